using Engine;
using Engine.Physics;
using Game;
using Splines;
using Zelvo.Ecs;
using ZelvoEcsIntegration;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Level;

/// <summary>The persistent store is process-wide: every test that may save progress runs in this one serial collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StoreCollection
{
    public const string Name = "Store";
}

/// <summary>Adds what the player's own descriptions would: its cylinder and its rider's ragdoll.</summary>
public sealed class TestPlayerSerialized : SerializedComponent
{
    public DynamicCylinderMono? cylinder;
    public RagdollMono? ragdoll;

    public override void AddComponent(Entity entity, World world)
    {
        ref var player = ref entity.AddComponent<PlayerComp>();
        player.dynamicCylinderMono = cylinder!;
        player.capsuleCollider = SceneObject.GetComponent<CapsuleCollider>()!;
        player.innerCylinders = new List<PlayerComp.Duplicate>();
        entity.AddComponent<RagdollComp>().ragdollMono = ragdoll!;
    }
}

/// <summary>
/// A level built in code from the game's real content: an engine context with its own data folder, the content
/// folder of the repository, an empty store and level 0. Build the scene's objects first, then <see cref="Start"/>
/// the level controller, which turns them into entities.
/// </summary>
public sealed class LevelKit : IDisposable
{
    public const float Frame = 0.02f;

    /// <summary>
    /// Height of everything the kit places: the body's origin rests a hair below the road's surface, and a level
    /// fails below height 0, so roads are authored above it.
    /// </summary>
    public const float Lift = 1f;

    /// <summary>Radius and length of the test player's cylinder (and capsule).</summary>
    public const float Radius = 0.3f, Length = 1.2f;

    public readonly EngineContext context;
    public readonly string dataDir;

    public LevelKit()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "zelvo-rules-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        context = GameContexts.New(seed: null, dataDir, contentRoot: Repository.Content);
        DataManager.Reset();
        CustomSceneManager.currentLevel = 0;
    }

    public LevelController? Controller { get; private set; }

    public LevelState State => Controller!.levelState;

    public void Dispose()
    {
        DataManager.Reset();
        context.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>A copy of the content template <paramref name="name"/> ("templates/goal") at <paramref name="position"/>.</summary>
    public static SceneObject Place(string name, Vec3 position, Quat? rotation = null) =>
        GameScenes.Instance(name, position + new Vec3(0f, Lift, 0f), rotation ?? Quat.Identity);

    /// <summary>The road template along <paramref name="points"/> (world space), rebuilt at once.</summary>
    public static RoadMeshGenerator Road(params Vec3[] points)
    {
        var road = Place("templates/road", -new Vec3(0f, Lift, 0f)).GetComponent<RoadMeshGenerator>()!;
        road.Spline!.SetPoints(points.Select(p => new SplinePoint(p + new Vec3(0f, Lift, 0f))));
        road.Rebuild();
        return road;
    }

    /// <summary>
    /// The player as the level rules see it: a capsule across its heading on the layer "Player", kept upright, bound
    /// to an entity with its cylinder, its rider's ragdoll, its body and a trigger listener.
    /// </summary>
    public static Rigidbody Player(Vec3 position)
    {
        var o = new SceneObject("Player") { Layer = Layers.NameToLayer(PhysicsLayers.Player), Tag = "Player" };
        o.SetActive(false);
        o.Transform.Position = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Length;
        capsule.Direction = 0;
        var body = o.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // Under the inactive player, so the cylinder builds its mesh with these sizes when the player comes up.
        var cylinderObject = new SceneObject("Cylinder");
        cylinderObject.Transform.SetParent(o.Transform, false);
        var cylinder = cylinderObject.AddComponent<DynamicCylinderMono>();
        cylinder.meshFilter = cylinderObject.AddComponent<Engine.Rendering.MeshFilter>();
        cylinder.meshRenderer = cylinderObject.AddComponent<Engine.Rendering.MeshRenderer>();
        cylinder.radius = Radius;
        cylinder.length = Length;
        var riderObject = new SceneObject("Rider");
        riderObject.Transform.SetParent(o.Transform, false);
        var ragdoll = riderObject.AddComponent<RagdollMono>();
        o.AddComponent<SceneObjectEntity>();
        var description = o.AddComponent<TestPlayerSerialized>();
        description.cylinder = cylinder;
        description.ragdoll = ragdoll;
        o.AddComponent<RigidBodySerialized>();
        o.AddComponent<TriggerSerialized>();
        o.SetActive(true);
        return body;
    }

    /// <summary>
    /// Starts the level: its controller with the game's systems and the result popups of the content;
    /// <paramref name="configure"/> sees the controller before it comes up.
    /// </summary>
    public LevelController Start(Action<LevelController>? configure = null) => Controller = GameScenes.Level(popups: true, configure);

    /// <summary>
    /// Runs frames while steering <paramref name="body"/> at <paramref name="velocity"/> (keeping its fall), until
    /// <paramref name="until"/> holds or <paramref name="frames"/> have run; steering stops with the level's end, as
    /// the game's does. Returns the frames run.
    /// </summary>
    public int Drive(Rigidbody body, Vec3 velocity, int frames, Func<bool> until)
    {
        for (int i = 0; i < frames; i++)
        {
            if (until())
                return i;
            if (!body.IsDestroyed && !State.IsLevelOver)
                body.Velocity = new Vec3(velocity.X, body.Velocity.Y, velocity.Z);
            context.RunFrame(Frame);
        }
        return frames;
    }

    /// <summary>The result popups shown so far.</summary>
    public static List<Behaviour> Popups() =>
        [.. SceneObject.FindObjectsByType<ZelvoGame.Mono.LevelCompletedPopup>(), .. SceneObject.FindObjectsByType<ZelvoGame.Mono.LevelFailedPopup>()];

    /// <summary>The analytics lines written so far (none when there is no file).</summary>
    public string[] AnalyticsLines()
    {
        var path = Path.Combine(dataDir, Analytics.AnalyticsSdk.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>The save file's bytes as text (its JSON document stands in it as written); null when there is no file.</summary>
    public string? SavedText()
    {
        var path = Path.Combine(dataDir, DataManager.FILE_NAME);
        return File.Exists(path) ? System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(path)) : null;
    }
}
