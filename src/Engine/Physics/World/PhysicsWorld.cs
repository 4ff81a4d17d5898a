using System.Text;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// The physics simulation of one engine context, on a Jitter2 world stepped single-threaded (so two runs in one
/// process are bit-identical). It is created as a context service when the first body, collider or joint goes live,
/// or when <see cref="Physics"/> is first used, and sets itself as <see cref="EngineContext.Physics"/> so that the
/// frame loop steps it. Game code talks to it through <see cref="Physics"/> and the components.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    /// <summary>Smallest extent a shape is given; zero and negative sizes (from a zero scale) are raised to it.</summary>
    internal const float MinimumSize = 1e-4f;

    private static readonly Func<EngineContext, PhysicsWorld> Create = static ctx => new PhysicsWorld(ctx);

    private readonly EngineContext context;
    private readonly World world;
    private readonly uint[] layerCollisionMasks = new uint[Layers.Count];
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> pairFilter;
    private readonly List<Collider> layerMoves = new();
    private readonly List<bool> proxyActivity = new();
    private readonly List<(ulong, ulong)> forbiddenContacts = new();
    private bool pairsStale;
    private bool disposed;

    /// <summary>The buffers and kept geometry of this world's mesh collider builds.</summary>
    internal MeshColliderBuilder MeshBuilds { get; } = new();

    private PhysicsWorld(EngineContext context)
    {
        this.context = context;
        // Deterministic: contacts are solved in the order of their shapes' ids instead of a hash seeded afresh in
        // every process, so a recording replays bit for bit in any later run of the app, not only in its own.
        world = new World
        {
            SubstepCount = 2,
            SolverIterations = (8, 4),
            SolveMode = SolveMode.Deterministic,
        };
        // The layer matrix is applied where the broad phase records overlapping pairs, so pairs that can never touch
        // (a candy blob's bodies among themselves: thousands of them) never enter its pair list at all.
        contactReports = new ContactReports(context, world, shapeOwners);
        pairFilter = PairFilter;
        world.DynamicTree.Filter = pairFilter;
        world.BroadPhaseFilter = new JointFilter();
        world.NarrowPhaseFilter = new ContactFilter(this, world.NarrowPhaseFilter);
        Array.Fill(layerCollisionMasks, uint.MaxValue);
        StepSeconds = context.Time.FixedDeltaTime;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        WorldLists.Reserve(world);
        context.Physics = this;
    }

    /// <summary>The physics world of <paramref name="context"/>, created on first use.</summary>
    public static PhysicsWorld Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ObjectDisposedException.ThrowIf(context.IsDisposed, context);
        return context.GetService(Create);
    }

    /// <summary>Acceleration of gravity in world units per second² (default (0, −9.81, 0)).</summary>
    public Vec3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (!Rigidbody.Finite(value))
                throw new ArgumentException($"Gravity must be a finite vector, got {value}.", nameof(value));
            world.Gravity = value;
        }
    }

    /// <summary>Sub-steps per fixed step (default 2): more is stiffer joints and stacks for more time per step.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "At least one sub-step is needed.");
            world.SubstepCount = value;
        }
    }

    /// <summary>Solver and relaxation iterations per sub-step (default (8, 4)).</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set
        {
            if (value.solver < 1 || value.relaxation < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The solver needs at least one iteration and no negative relaxation count.");
            world.SolverIterations = value;
        }
    }

    /// <summary>Whether ray casts hit trigger colliders when the caller does not say (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// When true (the default) every query first takes transforms edited by code into the bodies, so a ray cast sees
    /// objects where the code just put them; when false, queries see the poses of the last step.
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Number of live rigid bodies.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Number of live colliders without a body.</summary>
    public int StaticColliderCount => staticColliders.Count;

    /// <summary>Number of physics steps simulated so far.</summary>
    public int StepCount => stepIndex;

    /// <summary>The fixed step the drag and spring settings are computed for (the last simulated step).</summary>
    internal float StepSeconds { get; private set; }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> collide (both 0 to 31).</summary>
    public bool LayersCollide(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return Collide(layerCollisionMasks, a, b);
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> collide in <paramref name="masks"/> (unchecked).</summary>
    private static bool Collide(uint[] masks, int a, int b) => (masks[a] & (1u << b)) != 0;

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        uint before = layerCollisionMasks[a];
        if (collide)
        {
            layerCollisionMasks[a] |= 1u << b;
            layerCollisionMasks[b] |= 1u << a;
        }
        else
        {
            layerCollisionMasks[a] &= ~(1u << b);
            layerCollisionMasks[b] &= ~(1u << a);
        }
        if (layerCollisionMasks[a] == before)
            return;
        // The broad phase's pair list is rebuilt for the new matrix before the next step or query.
        pairsStale = true;
        dirty = true;
        // Pairs already touching are re-tested against the new matrix.
        WakeAll();
    }

    /// <summary>The mask of layers that layer <paramref name="layer"/> collides with.</summary>
    public LayerMask CollisionMaskOf(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return new LayerMask(unchecked((int)layerCollisionMasks[layer]));
    }

    /// <summary>Releases the Jitter2 world; components that outlive it (there should be none) stop simulating.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (ReferenceEquals(context.Physics, this))
            context.Physics = null;
        world.Dispose();
    }

    // Shapes enter the broad-phase tree one by one, and Jitter2 balances the tree at each insertion: a whole-tree
    // regrouping after a batch gave a tree of the same cost and took as long as the insertions themselves.
    internal void RegisterShape(RigidBodyShape shape, Collider owner) => shapeOwners[shape.ShapeId] = owner;

    internal void UnregisterShape(RigidBodyShape shape) => shapeOwners.Remove(shape.ShapeId);

    /// <summary>The transform whose non-finite pose was reported last when a body was made, so its subtree is reported once.</summary>
    internal Transform? LastBrokenPose { get; set; }

    /// <summary>"Root/Child/Object": the object's place in its hierarchy, for error messages.</summary>
    internal static string PathOf(SceneObject o)
    {
        if (o.Transform.Parent is null)
            return o.Name;
        var sb = new StringBuilder(o.Name);
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            sb.Insert(0, '/').Insert(0, t.SceneObject.Name);
        return sb.ToString();
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.Count)
            throw new ArgumentOutOfRangeException(name, layer, "A layer number must be between 0 and 31.");
    }

    /// <summary>True when two colliders may touch: their layers collide and no joint between their bodies forbids it.</summary>
    internal static bool MayTouch(Collider a, Collider b, uint[] masks)
    {
        return Collide(masks, a.SceneObject.Layer, b.SceneObject.Layer) && !Jointed(a, b);
    }

    private static bool Jointed(Collider a, Collider b)
    {
        var ba = a.Body;
        var bb = b.Body;
        return ba is not null && bb is not null && !ReferenceEquals(ba, bb) && (ba.JointCount <= bb.JointCount ? ba.IsJointedTo(bb) : bb.IsJointedTo(ba));
    }

    /// <summary>
    /// The broad phase's own test of a pair of proxies, run as pairs enter its list and again each step: Jitter2's
    /// rule (no two shapes of one body) and the layer matrix, by the layers the colliders' proxies were entered with.
    /// </summary>
    private bool PairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A static mesh's entry is there for ray casts; its triangles near bodies pair on their own.
        if (proxyA is StaticMeshProxy || proxyB is StaticMeshProxy || !World.DefaultDynamicTreeFilter(proxyA, proxyB))
            return false;
        return proxyA is not IColliderShape a || proxyB is not IColliderShape b
            || Collide(layerCollisionMasks, a.Owner.PairLayer, b.Owner.PairLayer);
    }

    /// <summary>Queues a collider whose object moved to another layer, so its pairs are entered anew.</summary>
    internal void MarkLayerChanged(Collider c)
    {
        dirty = true;
        if (c.TryQueueLayerMove())
            layerMoves.Add(c);
    }

    /// <summary>
    /// Brings the broad phase's pair list in line with the layers: after a matrix change the whole list is rebuilt
    /// (Jitter2 does that when its filter is set); a collider that changed layer has its proxies taken out under the
    /// old layer and put back under the new one, which enters exactly its pairs that the new layer allows.
    /// </summary>
    private void ApplyLayerChanges()
    {
        bool rebuild = pairsStale;
        pairsStale = false;
        var tree = world.DynamicTree;
        for (int i = 0; i < layerMoves.Count; i++)
        {
            var c = layerMoves[i];
            c.LayerMoveDone();
            int layer = c.SceneObject.Layer;
            if (c.PairLayer == layer)
                continue;
            int count = rebuild ? 0 : c.ProxyCount;
            proxyActivity.Clear();
            for (int s = 0; s < count; s++)
            {
                var shape = c.ProxyAt(s);
                proxyActivity.Add(tree.IsActive(shape));
                tree.RemoveProxy(shape);
            }
            c.PairLayer = layer;
            for (int s = 0; s < count; s++)
                tree.AddProxy(c.ProxyAt(s), proxyActivity[s]);
            // Bodies resting against the collider (or, for a static one, against anything) must notice the change.
            if (c.Body?.Body is { } body)
                body.SetActivationState(true);
            else
                WakeAll();
        }
        layerMoves.Clear();
        if (rebuild)
            tree.Filter = pairFilter;
        DropForbiddenContacts();
    }

    private void WakeAll()
    {
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].Body?.SetActivationState(true);
    }

    /// <summary>
    /// Jitter2 keeps a contact while its two shapes stay close, without asking the filters again, so a body resting on
    /// a floor would stay on it after their layers stopped colliding; such contacts are removed.
    /// </summary>
    private void DropForbiddenContacts()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (shapeOwners.TryGetValue(cd.Key.Key1, out var c1) && shapeOwners.TryGetValue(cd.Key.Key2, out var c2)
                && !ReferenceEquals(c1, c2) && !Collide(layerCollisionMasks, c1.SceneObject.Layer, c2.SceneObject.Layer))
                forbiddenContacts.Add((cd.Key.Key1, cd.Key.Key2));
        }
        for (int i = 0; i < forbiddenContacts.Count; i++)
            if (world.GetArbiter(forbiddenContacts[i].Item1, forbiddenContacts[i].Item2, out var arbiter))
                world.Remove(arbiter);
        forbiddenContacts.Clear();
    }

    /// <summary>Keeps jointed bodies apart (joints come and go, so this is tested for each candidate pair).</summary>
    private sealed class JointFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            return proxyA is not IColliderShape a || proxyB is not IColliderShape b || !Jointed(a.Owner, b.Owner);
        }
    }
}
