using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Splines;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests;

using Zelvo.Ecs;

/// <summary>
/// A headless engine for one test with scripted input, the repository's content folder, and builders for the scenes
/// the game's rules run in: roads, the player and camera from their templates, and a host that runs chosen systems.
/// </summary>
internal sealed class GameScenes : IDisposable
{
    public const float Dt = 0.02f;

    public GameScenes(float dpi = 128f)
    {
        Context = new EngineContext(new EngineOptions { RandomSeed = 7, RethrowCallbackExceptions = true, PersistentDataPath = Path.GetTempPath() });
        GameContent.Register(Context);
        Input = ScriptedInput.Install(Context);
        Input.Dpi = dpi;
        Resources.Root = RepositoryContent();
    }

    public EngineContext Context { get; }

    public ScriptedInput Input { get; }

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

    /// <summary>Starts a world running <paramref name="systems"/> in this order, after the level's objects became entities.</summary>
    public SystemsHost Host(params Zelvo.Ecs.System[] systems)
    {
        var o = new SceneObject("Systems");
        o.SetActive(false);
        var host = o.AddComponent<SystemsHost>();
        host.systems = systems;
        o.SetActive(true);
        return host;
    }

    /// <summary>The real level frame: a level controller running the game's system list.</summary>
    public LevelController Level()
    {
        var o = new SceneObject("LevelController");
        o.SetActive(false);
        var templates = o.AddComponent<TemplateReferences>();
        var controller = o.AddComponent<LevelController>();
        controller.templateReferences = templates;
        o.SetActive(true);
        return controller;
    }

    /// <summary>The player template, placed at <paramref name="position"/> facing +z.</summary>
    public static SceneObject Player(Vec3 position)
    {
        var template = Resources.Load<SceneObject>("templates/Player") ?? throw new InvalidOperationException("templates/Player did not load.");
        var player = EngineObject.Instantiate(template, position, Quat.Identity);
        // The cylinder takes its working radius from its rest radius when it is created.
        var cylinder = player.GetComponentInChildren<DynamicCylinderMono>()!;
        if (!(cylinder.currentRadius > 0f))
            cylinder.currentRadius = cylinder.radius;
        if (!(cylinder.currentLength > 0f))
            cylinder.currentLength = cylinder.length;
        return player;
    }

    /// <summary>The follower camera template at its authored pose shifted by <paramref name="by"/>.</summary>
    public static SceneObject Camera(Vec3 by = default)
    {
        var template = Resources.Load<SceneObject>("templates/FollowerCamera") ?? throw new InvalidOperationException("templates/FollowerCamera did not load.");
        return EngineObject.Instantiate(template, template.Transform.Position + by, template.Transform.Rotation);
    }

    /// <summary>
    /// A static triangle-mesh road along +z from z = 0 to <paramref name="length"/>, tagged "MainRoad" and carrying its
    /// spline, with its surface at height <paramref name="height"/>(z). Triangles face up (their solid side).
    /// </summary>
    public static SceneObject Road(float length, float width = 3f, int segments = 100, Func<float, float>? height = null)
    {
        height ??= _ => Ground;
        var vertices = new Vec3[(segments + 1) * 2];
        for (int i = 0; i <= segments; i++)
        {
            float z = length * i / segments;
            vertices[2 * i] = new Vec3(-width / 2f, height(z), z);
            vertices[2 * i + 1] = new Vec3(width / 2f, height(z), z);
        }
        var indices = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            int l0 = 2 * i, r0 = 2 * i + 1, l1 = 2 * i + 2, r1 = 2 * i + 3;
            indices[6 * i] = l0;
            indices[6 * i + 1] = l1;
            indices[6 * i + 2] = r1;
            indices[6 * i + 3] = l0;
            indices[6 * i + 4] = r1;
            indices[6 * i + 5] = r0;
        }
        var mesh = new Mesh("road");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices);
        var road = new SceneObject("Road") { Tag = LevelController.RoadTag };
        road.AddComponent<MeshCollider>().SharedMesh = mesh;
        road.AddComponent<SplinePath>().SetPoints([new SplinePoint(new Vec3(0f, height(0f), 0f)), new SplinePoint(new Vec3(0f, height(length), length))]);
        return road;
    }

    /// <summary>
    /// Height of the test roads: a level is lost below height 0, and a body resting on a road at 0 sits a hair below it.
    /// </summary>
    public const float Ground = 2f;

    /// <summary>Heading of a rotation in degrees, in (−180, 180].</summary>
    public static float Yaw(Quat q)
    {
        float y = Rotations.ToEuler(q).Y;
        return y > 180f ? y - 360f : y;
    }

    /// <summary>
    /// The entity of the first <typeparamref name="T"/> in <paramref name="world"/>, through the filter of that one type
    /// (a filter made after its entities does not see them: a system of the world must declare it).
    /// </summary>
    public static Entity First<T>(World world)
        where T : struct
    {
        var filter = world.GetFilter<Filter<T>>();
        Assert.False(filter.IsEmpty(), $"no entity has a {typeof(T).Name}");
        return filter.GetEntity(0);
    }
}

/// <summary>Runs a world with chosen systems the way the level controller does: loading first, then every pass.</summary>
internal sealed class SystemsHost : Behaviour
{
    public Zelvo.Ecs.System[] systems = [];
    public World world = null!;
    public SystemManager manager = null!;
    public readonly LevelState levelState = new();

    protected override void Awake()
    {
        world = new World();
        manager = new SystemManager(world);
        manager.AddSystem(new LevelLoadingSystem());
        foreach (var s in systems)
            manager.AddSystem(s);
        manager.Inject(levelState);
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

    protected override void LateUpdate()
    {
        EcsTime.DeltaTime = Time.DeltaTime;
        manager.LateUpdate();
    }

    protected override void OnDestroy() => world.Destroy();
}
