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
/// the game's rules run in: roads, content templates (the player, the camera), soft blobs and a stand-in player, and
/// a host that runs chosen systems.
/// </summary>
internal sealed class GameScenes : IDisposable
{
    public const float Dt = 0.02f;

    public GameScenes(float dpi = 128f, int seed = 7)
    {
        Context = GameContexts.New(seed, contentRoot: Repository.Content);
        Input = ScriptedInput.Install(Context);
        Input.Dpi = dpi;
    }

    public EngineContext Context { get; }

    public ScriptedInput Input { get; }

    public void Frames(int n, float dt = Dt) => Context.RunFrames(n, dt);

    public void Dispose() => Context.Dispose();

    /// <summary>A copy of the content template <paramref name="name"/> ("templates/goal") at a pose.</summary>
    public static SceneObject Instance(string name, Vec3 position, Quat rotation) =>
        EngineObject.Instantiate(Template(name), position, rotation);

    /// <summary>The content template <paramref name="name"/>, loaded.</summary>
    public static SceneObject Template(string name) =>
        Resources.Load<SceneObject>(name) ?? throw new InvalidOperationException($"Template '{name}' did not load.");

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

    /// <summary>
    /// The real level frame over the objects made so far: a level controller running the game's system list, with the
    /// content's result popups when <paramref name="popups"/> is set. <paramref name="configure"/> sees the controller
    /// before it comes up (to give it the in-game bar or other systems).
    /// </summary>
    public static LevelController Level(bool popups = false, Action<LevelController>? configure = null)
    {
        var o = new SceneObject("Level");
        o.SetActive(false);
        var templates = o.AddComponent<TemplateReferences>();
        if (popups)
        {
            templates.levelCompletePopupTemplate = Template("templates/popupLevelComplete");
            templates.levelFailedPopupTemplate = Template("templates/popupLevelFailed");
        }
        var controller = o.AddComponent<LevelController>();
        controller.templateReferences = templates;
        configure?.Invoke(controller);
        o.SetActive(true);
        return controller;
    }

    /// <summary>The player template, placed at <paramref name="position"/> facing +z.</summary>
    public static SceneObject Player(Vec3 position)
    {
        var player = Instance("templates/Player", position, Quat.Identity);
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
        var template = Template("templates/FollowerCamera");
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
        var road = new SceneObject("Road") { Tag = Tags.MainRoad };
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

    /// <summary>A bound object that the rules of soft scenery see as the player (a <see cref="PlayerComp"/> and no body).</summary>
    public static SceneObject PlayerStandIn(Vec3 position)
    {
        var o = new SceneObject("Player");
        o.Transform.Position = position;
        o.AddComponent<SceneObjectEntity>();
        o.AddComponent<PlayerMark>();
        return o;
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

/// <summary>Adds a bare <see cref="PlayerComp"/>: enough for rules that only look where the player is.</summary>
internal sealed class PlayerMark : SerializedComponent
{
    public override void AddComponent(Entity entity, World world) => entity.AddComponent<PlayerComp>();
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
