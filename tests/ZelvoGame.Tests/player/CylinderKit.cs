using Engine;
using Engine.Physics;
using Engine.Rendering;
using Splines;
using ZelvoEcsIntegration;
using ZelvoGame;

namespace ZelvoGame.Tests.Player;

using Zelvo.Ecs;

/// <summary>
/// Builders for the cylinder, cutting and painting tests: an engine context reading the repository's content, a
/// candy cylinder, a player rig (kinematic body, capsule on "Player", cylinder and rider) and a level running the
/// cylinder's systems. Steering is not part of these tests: they move and roll the player by hand before each frame.
/// </summary>
public sealed class CylinderKit : IDisposable
{
    /// <summary>One physics step per frame.</summary>
    public const float Dt = 0.02f;

    public CylinderKit()
    {
        Context = GameContexts.New(seed: null, contentRoot: Repository.Content);
    }

    public EngineContext Context { get; }

    public LevelController? Level { get; private set; }

    public void Dispose() => Context.Dispose();

    /// <summary>A live cylinder with the given authored values, under <paramref name="parent"/> when one is given.</summary>
    public static DynamicCylinderMono Cylinder(int nLoops = 25, int vertexPerLoop = 50, Transform? parent = null)
    {
        var o = new SceneObject("Cylinder");
        o.SetActive(false);
        if (parent is not null)
            o.Transform.SetParent(parent, worldPositionStays: false);
        var m = o.AddComponent<DynamicCylinderMono>();
        m.meshFilter = o.AddComponent<MeshFilter>();
        m.meshRenderer = o.AddComponent<MeshRenderer>();
        m.meshRenderer.sharedMaterial = new Material(Color.White) { Name = "Candy" };
        m.nLoops = nLoops;
        m.vertexPerLoop = vertexPerLoop;
        o.SetActive(true);
        return m;
    }

    /// <summary>
    /// A player at <paramref name="position"/> facing +z: a kinematic body with a capsule along x on the "Player"
    /// layer, bound to an entity, with the default cylinder and a rider as children. Its <see cref="PlayerComp"/> is
    /// added when the level starts (see <see cref="StartLevel"/>).
    /// </summary>
    public static PlayerRig Player(Vec3 position)
    {
        var root = new SceneObject("Player") { Layer = Layers.NameToLayer(PhysicsLayers.Player) };
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Radius = 0.05f;
        capsule.Height = 1f;
        capsule.Center = new Vec3(0f, 0.05f, 0f);
        var binding = root.AddComponent<SceneObjectEntity>();
        var cylinder = Cylinder(parent: root.Transform);
        var rider = new SceneObject("Rider");
        rider.Transform.SetParent(root.Transform, worldPositionStays: false);
        return new PlayerRig(root, binding, cylinder, capsule, rider.Transform);
    }

    /// <summary>A flat static box on "Default" whose top is at height 0.</summary>
    public static SceneObject Floor(Vec3 centre, Vec3 size)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = centre - new Vec3(0f, size.Y / 2f, 0f);
        floor.AddComponent<BoxCollider>().Size = size;
        return floor;
    }

    /// <summary>An instance of a content template at a pose.</summary>
    public static SceneObject Instance(string template, Vec3 position, float yaw = 0f) =>
        GameScenes.Instance(template, position, Rotations.Euler(0f, yaw, 0f));

    /// <summary>
    /// Starts a level over the objects made so far, with the cylinder's systems in their order; the player rigs get
    /// their <see cref="PlayerComp"/> right after the objects became entities, as the player's description gives it.
    /// </summary>
    public void StartLevel(params PlayerRig[] players)
    {
        var road = new SceneObject("Road") { Tag = Tags.MainRoad };
        road.AddComponent<SplinePath>();
        // Only the systems under test, in the level's order: steering and the level rules would drive the player.
        Level = GameScenes.Level(configure: c => c.addSystems = m =>
        {
            m.AddSystem(new LevelLoadingSystem());
            m.AddSystem(new PlayerBinding(players));
            m.AddSystem(new CutSystem());
            m.AddSystem(new CylinderSystem());
        });
    }

    public World World => Level?.gameWorld ?? throw new InvalidOperationException("The level has not started.");

    public T System<T>() where T : System => Level!.systemManager!.systems.OfType<T>().Single();

    public void Frame() => Context.RunFrame(Dt);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    /// <summary>Gives each rig its player component at start-up, after the level's objects became entities.</summary>
    private sealed class PlayerBinding(PlayerRig[] players) : System
    {
        public override void Init()
        {
            foreach (var p in players)
            {
                ref var comp = ref p.Entity.AddComponent<PlayerComp>();
                comp.dynamicCylinderMono = p.Cylinder;
                comp.capsuleCollider = p.Capsule;
                comp.characterTransform = p.Rider;
                comp.currentCylinderDuplicated = true;
                comp.innerCylinders = new List<PlayerComp.Duplicate>();
            }
        }
    }
}

/// <summary>The parts of a test player.</summary>
public sealed record PlayerRig(SceneObject Root, SceneObjectEntity Binding, DynamicCylinderMono Cylinder, CapsuleCollider Capsule, Transform Rider)
{
    public Entity Entity => Binding.entity;

    public ref PlayerComp Comp => ref Binding.entity.GetComponent<PlayerComp>();

    /// <summary>Turns the cylinder forward about its axis, as rolling ahead does.</summary>
    public void Roll(float degrees) => Cylinder.Transform.LocalRotation *= Rotations.AngleAxis(degrees, Vec3.UnitX);
}
