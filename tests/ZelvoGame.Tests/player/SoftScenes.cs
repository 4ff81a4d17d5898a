using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests.Player;

using Zelvo.Ecs;

/// <summary>
/// A headless engine for the soft-scenery and rider tests, reading the repository's content, with builders for
/// blobs, a stand-in player and a host that runs chosen systems the way the level controller does.
/// </summary>
internal sealed class SoftScenes : IDisposable
{
    public const float Dt = 0.02f;

    public SoftScenes()
    {
        Context = new EngineContext(new EngineOptions { RandomSeed = 11, RethrowCallbackExceptions = true, PersistentDataPath = Path.GetTempPath() });
        GameContent.Register(Context);
        Resources.Root = RepositoryContent();
    }

    public EngineContext Context { get; }

    public void Frames(int n, float dt = Dt) => Context.RunFrames(n, dt);

    public void Dispose() => Context.Dispose();

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("The repository root (Zelvo.slnx) is not above the test binaries.");
    }

    /// <summary>
    /// A bound blob at <paramref name="position"/>: a sphere mesh of <paramref name="radius"/> on a child squashed to
    /// 60 % height, with its bodies made by Setup.
    /// </summary>
    public static JiggleMeshSerialized Blob(Vec3 position, float radius = 0.3f, int rings = 4, int segments = 6)
    {
        var root = new SceneObject("Blob");
        root.Transform.Position = position;
        root.AddComponent<SceneObjectEntity>();
        var meshObject = new SceneObject("Blob Mesh");
        meshObject.Transform.SetParent(root.Transform, false);
        meshObject.Transform.LocalScale = new Vec3(1f, 0.6f, 1f);
        var filter = meshObject.AddComponent<MeshFilter>();
        filter.sharedMesh = MeshPrimitives.Sphere(radius, rings, segments, new Color(1f, 0.5f, 0.75f));
        meshObject.AddComponent<MeshRenderer>();
        var jiggle = root.AddComponent<JiggleMeshSerialized>();
        jiggle.meshFilter = filter;
        jiggle.Setup();
        return jiggle;
    }

    /// <summary>A bound object that the jiggle rules see as the player (a <see cref="PlayerComp"/> and no body).</summary>
    public static SceneObject PlayerStandIn(Vec3 position)
    {
        var o = new SceneObject("Player");
        o.Transform.Position = position;
        o.AddComponent<SceneObjectEntity>();
        o.AddComponent<PlayerMark>();
        return o;
    }

    /// <summary>Starts a world that turns the scene's objects into entities and then runs <paramref name="systems"/>.</summary>
    public static SoftHost Host(params Zelvo.Ecs.System[] systems)
    {
        var o = new SceneObject("Systems");
        o.SetActive(false);
        var host = o.AddComponent<SoftHost>();
        host.systems = systems;
        o.SetActive(true);
        return host;
    }

    /// <summary>Largest distance of a body of <paramref name="jiggle"/> from where Setup put it.</summary>
    public static float LargestDrift(JiggleMeshSerialized jiggle)
    {
        float worst = 0f;
        var meshTransform = jiggle.meshFilter!.Transform;
        for (int i = 0; i < jiggle.rigidbodies.Length; i++)
        {
            var rest = meshTransform.TransformPoint(jiggle.vertexInitLocalPositions[i]);
            worst = MathF.Max(worst, Vec3.Distance(rest, jiggle.rigidbodies[i].Transform.Position));
        }
        return worst;
    }
}

/// <summary>Adds a bare <see cref="PlayerComp"/>: enough for rules that only look where the player is.</summary>
internal sealed class PlayerMark : SerializedComponent
{
    public override void AddComponent(Entity entity, World world) => entity.AddComponent<PlayerComp>();
}

/// <summary>Runs a world the way the level controller does: loading first, then the chosen systems in every pass.</summary>
internal sealed class SoftHost : Behaviour
{
    public Zelvo.Ecs.System[] systems = [];
    public World world = null!;
    public SystemManager manager = null!;

    protected override void Awake()
    {
        world = new World();
        manager = new SystemManager(world);
        manager.AddSystem(new LevelLoadingSystem());
        foreach (var s in systems)
            manager.AddSystem(s);
        EcsTime.DeltaTime = Time.DeltaTime;
        manager.Init();
    }

    protected override void Update()
    {
        EcsTime.DeltaTime = Time.DeltaTime;
        manager.Update();
    }

    protected override void FixedUpdate()
    {
        EcsTime.DeltaTime = Time.DeltaTime;
        manager.FixedUpdate();
    }

    protected override void OnDestroy() => world.Destroy();
}
