using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Bakes a navigation mesh from the static colliders of its object's scene (see
/// <see cref="NavMeshBuilder.StaticColliders"/>) and lets agents walk on it while the surface is live. The bake runs
/// once, before the first navigation update after the surface became live (so the whole scene has loaded), or when
/// <see cref="NavMesh"/> is first read, or when <see cref="Bake"/> is called; colliders moved or added later are not
/// seen until the next <see cref="Bake"/>.
/// </summary>
/// <remarks>Settings that cannot be baked are logged as an error naming the object; the surface then has no mesh.</remarks>
public sealed class NavMeshSurface : Component
{
    [Authored] private float agentRadius = 0.5f;
    [Authored] private float agentHeight = 2f;
    [Authored] private float maxSlope = 45f;
    [Authored] private float stepHeight = 0.4f;
    [Authored] private float maxGap = 0.2f;
    [Authored] private float cellSize = 0.15f;
    [Authored] private float cellHeight = 0.05f;
    [Authored] private LayerMask layers = LayerMask.All;

    private NavMesh? mesh;
    private bool baked;

    /// <summary>The baked mesh (baked now if it was not yet), or null while the surface is not live or the bake failed.</summary>
    public NavMesh? NavMesh
    {
        get
        {
            if (IsActiveAndEnabled)
                BakeIfNeeded();
            return mesh;
        }
    }

    /// <summary>The settings the next bake uses (a new copy each call).</summary>
    public NavMeshBuildSettings GetBuildSettings() => new()
    {
        AgentRadius = agentRadius,
        AgentHeight = agentHeight,
        MaxSlope = maxSlope,
        StepHeight = stepHeight,
        MaxGap = maxGap,
        CellSize = cellSize,
        CellHeight = cellHeight,
        Layers = layers,
    };

    /// <summary>Sets the settings of the next bake; the mesh already baked stays until <see cref="Bake"/>.</summary>
    /// <exception cref="ArgumentException">A value is out of range.</exception>
    public void SetBuildSettings(NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        agentRadius = settings.AgentRadius;
        agentHeight = settings.AgentHeight;
        maxSlope = settings.MaxSlope;
        stepHeight = settings.StepHeight;
        maxGap = settings.MaxGap;
        cellSize = settings.CellSize;
        cellHeight = settings.CellHeight;
        layers = settings.Layers;
    }

    /// <summary>Bakes again from the scene as it is now and replaces the mesh agents walk on.</summary>
    /// <exception cref="InvalidOperationException">The surface is not live.</exception>
    public void Bake()
    {
        if (!IsActiveAndEnabled)
            throw new InvalidOperationException($"The navigation surface on '{PhysicsWorld.PathOf(SceneObject)}' is not live; activate it before baking.");
        baked = false;
        BakeIfNeeded();
    }

    internal void BakeIfNeeded()
    {
        if (baked || !IsActiveAndEnabled)
            return;
        baked = true;
        var world = NavigationWorld.Of(Context);
        if (mesh is not null)
            world.Remove(mesh);
        mesh = null;
        try
        {
            mesh = NavMeshBuilder.Bake(SceneObject.Scene, GetBuildSettings());
        }
        catch (ArgumentException e)
        {
            Log.Error($"NavMeshSurface on '{PhysicsWorld.PathOf(SceneObject)}': {e.Message}");
            return;
        }
        world.Add(mesh);
    }

    protected internal override void OnEnableInternal()
    {
        baked = false;
        NavigationWorld.Of(Context).AddSurface(this);
    }

    protected internal override void OnDisableInternal()
    {
        var world = NavigationWorld.Of(Context);
        world.RemoveSurface(this);
        if (mesh is not null)
            world.Remove(mesh);
        mesh = null;
        baked = false;
    }
}
