using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// The navigation of one engine context: the navigation meshes agents walk on and the live agents, which it moves
/// once per frame in the animation phase (after the per-frame callbacks and routines, before the late callbacks).
/// Created on first use; <see cref="NavMeshSurface"/> components add their baked meshes, code may add its own.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavMesh> meshes = new();
    private readonly List<NavMeshQuery> queries = new();
    private readonly List<NavMeshSurface> pendingSurfaces = new();
    internal readonly LiveList<NavMeshAgent> agents = new(preserveOrder: true);

    private NavigationWorld(EngineContext context) => context.Animating += Advance;

    /// <summary>The navigation of <paramref name="context"/>, created on first use.</summary>
    public static NavigationWorld Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ObjectDisposedException.ThrowIf(context.IsDisposed, context);
        return context.GetService(static c => new NavigationWorld(c));
    }

    /// <summary>Number of meshes agents may walk on (surfaces waiting for their bake not counted).</summary>
    public int MeshCount => meshes.Count;

    /// <summary>Number of live agents.</summary>
    public int AgentCount => agents.Count;

    /// <summary>Changes whenever a mesh is added or removed; agents then find their place again.</summary>
    internal int Version { get; private set; }

    /// <summary>Mesh number <paramref name="index"/>, in the order they were added.</summary>
    public NavMesh GetMesh(int index)
    {
        BakePending();
        return meshes[index];
    }

    /// <summary>Lets agents walk on <paramref name="mesh"/>.</summary>
    /// <exception cref="InvalidOperationException">The mesh was already added.</exception>
    public void Add(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (meshes.Contains(mesh))
            throw new InvalidOperationException("The navigation mesh was already added to this context's navigation.");
        meshes.Add(mesh);
        queries.Add(new NavMeshQuery(mesh));
        Version++;
    }

    /// <summary>Takes <paramref name="mesh"/> away; agents on it are off any mesh until they find another. False when it was not added.</summary>
    public bool Remove(NavMesh mesh)
    {
        int i = meshes.IndexOf(mesh);
        if (i < 0)
            return false;
        meshes.RemoveAt(i);
        queries.RemoveAt(i);
        Version++;
        return true;
    }

    /// <summary>
    /// The point nearest to <paramref name="point"/> over every mesh, within <paramref name="horizontalRange"/>
    /// sideways and <paramref name="verticalRange"/> up or down (world units); <paramref name="mesh"/> is the mesh it
    /// lies on. False when no mesh has such a point.
    /// </summary>
    /// <exception cref="ArgumentException">The point is not finite or a range is negative.</exception>
    public bool FindNearestPoint(Vec3 point, float horizontalRange, float verticalRange, out NavMeshHit hit, out NavMesh? mesh)
    {
        if (!MathX.IsFinite(point))
            throw new ArgumentException($"The point {point} is not finite.", nameof(point));
        if (!(horizontalRange >= 0f) || !(verticalRange >= 0f))
            throw new ArgumentException($"The ranges must not be negative (got {horizontalRange} and {verticalRange}).", nameof(horizontalRange));
        return Nearest(point, horizontalRange, verticalRange, out hit, out mesh, out _);
    }

    internal bool Nearest(Vec3 point, float horizontalRange, float verticalRange, out NavMeshHit hit, out NavMesh? mesh, out NavMeshQuery? query)
    {
        BakePending();
        hit = default;
        mesh = null;
        query = null;
        for (int i = 0; i < queries.Count; i++)
        {
            if (queries[i].Nearest(point, horizontalRange, verticalRange, -1, out var h) && (mesh is null || h.Distance < hit.Distance))
            {
                hit = h;
                mesh = meshes[i];
                query = queries[i];
            }
        }
        return mesh is not null;
    }

    /// <summary>The query kept for <paramref name="mesh"/>, or null when the mesh is not added.</summary>
    internal NavMeshQuery? QueryOf(NavMesh mesh)
    {
        int i = meshes.IndexOf(mesh);
        return i < 0 ? null : queries[i];
    }

    internal void AddSurface(NavMeshSurface surface)
    {
        if (!pendingSurfaces.Contains(surface))
            pendingSurfaces.Add(surface);
    }

    internal void RemoveSurface(NavMeshSurface surface) => pendingSurfaces.Remove(surface);

    /// <summary>Bakes the surfaces that became live since the last frame, so that their scenes are complete first.</summary>
    internal void BakePending()
    {
        while (pendingSurfaces.Count > 0)
        {
            var surface = pendingSurfaces[^1];
            pendingSurfaces.RemoveAt(pendingSurfaces.Count - 1);
            surface.BakeIfNeeded();
        }
    }

    private void Advance(float dt)
    {
        BakePending();
        if (dt <= 0f)
            return;
        // By index: an agent's update never adds or removes agents, but stay safe if a mesh change re-places them.
        for (int i = 0; i < agents.Count; i++)
            agents[i].Step(dt);
    }
}
