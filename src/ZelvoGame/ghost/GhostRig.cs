using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>
/// The moving parts of a player's figure as a ghost sees them: the nodes whose poses a <see cref="GhostTrack"/> keeps
/// (the player object, its cylinder, the rider's seat and the rider's humanoid bones, parents before children) and
/// every mesh drawn below them. Built once from the live player when the level starts; it then reads the live poses
/// into samples (<see cref="Capture"/>) and draws a sample as the ghost (<see cref="Draw"/>), which is only a
/// drawing: no object, collider or body, so it touches nothing and nothing touches it.
/// </summary>
/// <remarks>
/// What lies between two kept nodes (the rider's root, the shapes on the bones) keeps the pose it had when the rig
/// was built. The ghost's cylinder is a plain tube of the cylinder's rest size, stretched to the sampled length and
/// radius, with stripes that turn as it rolls. Drawing allocates nothing.
/// </remarks>
public sealed class GhostRig
{
    private const int CylinderSegments = 24;

    // White copies of the figure's meshes, made once per mesh and thread: the ghost takes its tint's colour alone.
    [ThreadStatic] private static System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Mesh>? whiteCopies;
    [ThreadStatic] private static Dictionary<(float Radius, float Length), Mesh>? tubes;

    private readonly Transform root;
    private readonly Transform[] nodes;
    private readonly int[] parentNode;
    private readonly Matrix4x4[] between;
    private readonly Vec3[] scales;
    private readonly Part[] parts;
    private readonly Matrix4x4[] world;
    private readonly DynamicCylinderMono? cylinder;
    private readonly float restLength;
    private readonly float restRadius;

    private readonly record struct Part(int Node, Matrix4x4 Offset, Mesh Mesh, int Layer, bool IsCylinder);

    private GhostRig(SceneObject player)
    {
        root = player.Transform;
        cylinder = player.GetComponentInChildren<DynamicCylinderMono>();
        var kept = new HashSet<Transform> { root };
        if (cylinder is not null)
            kept.Add(cylinder.Transform);
        if (player.GetComponentInChildren<CharacterMono>() is { } seat)
            kept.Add(seat.Transform);
        foreach (var animator in player.GetComponentsInChildren<Animator>())
        {
            foreach (var bone in Enum.GetValues<HumanBodyBones>())
            {
                if (animator.GetBoneTransform(bone) is { } t && t.IsChildOf(root))
                    kept.Add(t);
            }
        }

        // Depth first, so that every node comes after the node it hangs from.
        var order = new List<Transform>();
        var paths = new List<string>();
        Visit(root, "", kept, order, paths);
        nodes = [.. order];
        NodePaths = [.. paths];
        HalfPrecision = new bool[nodes.Length];
        parentNode = new int[nodes.Length];
        between = new Matrix4x4[nodes.Length];
        scales = new Vec3[nodes.Length];
        scales[0] = root.LossyScale;
        for (int i = 1; i < nodes.Length; i++)
        {
            var t = nodes[i];
            int p = NearestNode(t.Parent!);
            parentNode[i] = p;
            between[i] = t.Parent!.LocalToWorldMatrix * Inverse(nodes[p].LocalToWorldMatrix);
            scales[i] = t.LocalScale;
            // The rider's bones only set the figure's attitude: half precision is finer than anything seen.
            HalfPrecision[i] = t != cylinder?.Transform && t.GetComponent<CharacterMono>() is null;
        }
        world = new Matrix4x4[nodes.Length];

        var drawn = new List<Part>();
        foreach (var renderer in player.GetComponentsInChildren<MeshRenderer>())
        {
            int node = NearestNode(renderer.Transform);
            if (cylinder is not null && renderer.Transform == cylinder.Transform)
                continue;
            if (renderer.DrawnMesh is not { } mesh)
                continue;
            var offset = renderer.Transform.LocalToWorldMatrix * Inverse(nodes[node].LocalToWorldMatrix);
            drawn.Add(new Part(node, offset, WhiteCopy(mesh), renderer.SceneObject.Layer, IsCylinder: false));
        }
        if (cylinder is not null)
        {
            restLength = cylinder.length > 0f ? cylinder.length : 1f;
            restRadius = cylinder.radius > 0f ? cylinder.radius : 0.05f;
            // The tube along local y, turned onto the cylinder's length axis (local x).
            tubes ??= new();
            if (!tubes.TryGetValue((restRadius, restLength), out var tube))
                tubes[(restRadius, restLength)] = tube = MeshPrimitives.Cylinder(restRadius, restLength, CylinderSegments, Color.White, "Ghost cylinder");
            drawn.Add(new Part(NearestNode(cylinder.Transform), Matrix4x4.CreateRotationZ(-MathF.PI / 2f), tube, cylinder.SceneObject.Layer, IsCylinder: true));
        }
        parts = [.. drawn];
        Stride = nodes.Length * GhostTrack.NodeStride + GhostTrack.ScalarCount;
    }

    /// <summary>Path of each node below the player object, in sample order ("" for the player object).</summary>
    public string[] NodePaths { get; }

    /// <summary>Per node: kept to half precision (the rider's bones).</summary>
    public bool[] HalfPrecision { get; }

    /// <summary>Floats per sample.</summary>
    public int Stride { get; }

    /// <summary>Meshes drawn for the ghost.</summary>
    public int PartCount => parts.Length;

    /// <summary>The player's cylinder, or null when the figure has none.</summary>
    public DynamicCylinderMono? Cylinder => cylinder;

    /// <summary>True while the live player object exists.</summary>
    public bool IsLive => !root.IsDestroyed;

    /// <summary>World position of the live player object.</summary>
    public Vec3 LivePosition => root.Position;

    /// <summary>The rig of <paramref name="player"/>'s figure as it stands now.</summary>
    public static GhostRig Of(SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return new GhostRig(player);
    }

    /// <summary>A new empty track of this figure for the level scene <paramref name="scene"/>, with room for <paramref name="capacity"/> samples.</summary>
    public GhostTrack NewTrack(string scene, int capacity) => new(scene, NodePaths, HalfPrecision, capacity);

    /// <summary>Writes the live figure's pose into <paramref name="sample"/> (<see cref="Stride"/> floats).</summary>
    public void Capture(Span<float> sample)
    {
        Put(sample, 0, root.Position, root.Rotation);
        for (int i = 1; i < nodes.Length; i++)
            Put(sample, i, nodes[i].LocalPosition, nodes[i].LocalRotation);
        int s = nodes.Length * GhostTrack.NodeStride;
        sample[s] = cylinder?.currentLength ?? restLength;
        sample[s + 1] = cylinder?.currentRadius ?? restRadius;
    }

    /// <summary>The world position of the player object in <paramref name="sample"/>.</summary>
    public static Vec3 PositionIn(ReadOnlySpan<float> sample) => new(sample[0], sample[1], sample[2]);

    /// <summary>
    /// Queues the figure in the pose <paramref name="sample"/> for this frame's drawing: the rider's meshes with
    /// <paramref name="body"/>, the cylinder with <paramref name="tube"/>.
    /// </summary>
    public void Draw(ReadOnlySpan<float> sample, Material body, Material tube)
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            var o = i * GhostTrack.NodeStride;
            var local = Matrix4x4.CreateScale(scales[i])
                * Matrix4x4.CreateFromQuaternion(new Quat(sample[o + 3], sample[o + 4], sample[o + 5], sample[o + 6]))
                * Matrix4x4.CreateTranslation(sample[o], sample[o + 1], sample[o + 2]);
            world[i] = i == 0 ? local : local * between[i] * world[parentNode[i]];
        }
        int s = nodes.Length * GhostTrack.NodeStride;
        var stretch = Matrix4x4.CreateScale(sample[s] / restLength, sample[s + 1] / restRadius, sample[s + 1] / restRadius);
        foreach (ref readonly var part in parts.AsSpan())
        {
            if (part.IsCylinder)
                Graphics.DrawMesh(part.Mesh, part.Offset * stretch * world[part.Node], tube, part.Layer);
            else
                Graphics.DrawMesh(part.Mesh, part.Offset * world[part.Node], body, part.Layer);
        }
    }

    /// <summary>
    /// <paramref name="into"/> = the pose a fraction <paramref name="f"/> (0..1) of the way from <paramref name="a"/>
    /// to <paramref name="b"/>: positions and sizes straight, rotations the short way round.
    /// </summary>
    public static void Blend(ReadOnlySpan<float> a, ReadOnlySpan<float> b, float f, Span<float> into)
    {
        int nodeValues = a.Length - GhostTrack.ScalarCount;
        for (int o = 0; o < nodeValues; o += GhostTrack.NodeStride)
        {
            for (int i = 0; i < 3; i++)
                into[o + i] = a[o + i] + (b[o + i] - a[o + i]) * f;
            var qa = new Quat(a[o + 3], a[o + 4], a[o + 5], a[o + 6]);
            var qb = new Quat(b[o + 3], b[o + 4], b[o + 5], b[o + 6]);
            var q = Quat.Normalize(Quat.Lerp(qa, Quat.Dot(qa, qb) < 0f ? Quat.Negate(qb) : qb, f));
            into[o + 3] = q.X;
            into[o + 4] = q.Y;
            into[o + 5] = q.Z;
            into[o + 6] = q.W;
        }
        for (int i = nodeValues; i < a.Length; i++)
            into[i] = a[i] + (b[i] - a[i]) * f;
    }

    private static void Put(Span<float> sample, int node, Vec3 p, Quat q)
    {
        var o = node * GhostTrack.NodeStride;
        sample[o] = p.X;
        sample[o + 1] = p.Y;
        sample[o + 2] = p.Z;
        sample[o + 3] = q.X;
        sample[o + 4] = q.Y;
        sample[o + 5] = q.Z;
        sample[o + 6] = q.W;
    }

    private int NearestNode(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            int i = Array.IndexOf(nodes, at);
            if (i >= 0)
                return i;
        }
        return 0;
    }

    private static Mesh WhiteCopy(Mesh mesh)
    {
        whiteCopies ??= new();
        return whiteCopies.GetValue(mesh, static m =>
        {
            var copy = m.Clone(m.Name + " (ghost)");
            if (!copy.Colors.IsEmpty)
            {
                copy.EditColors().Fill(Color.White);
                copy.MarkModified(MeshChannels.Colors);
            }
            return copy;
        });
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    private static void Visit(Transform t, string path, HashSet<Transform> kept, List<Transform> order, List<string> paths)
    {
        if (kept.Contains(t))
        {
            order.Add(t);
            paths.Add(path);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Visit(child, path.Length == 0 ? child.SceneObject.Name : path + "/" + child.SceneObject.Name, kept, order, paths);
        }
    }
}
