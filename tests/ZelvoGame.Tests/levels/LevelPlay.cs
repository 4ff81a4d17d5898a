using Engine;
using Engine.Input;
using Engine.Physics;
using Game;
using Splines;
using ZelvoEcsIntegration;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Levels;

/// <summary>
/// One of the game's level scene files, loaded the way the app loads it, in a headless engine with scripted input,
/// the repository's content and a data folder of its own; and a driver that steers the player as a person would,
/// by dragging the pointer left and right, along a chosen line across the road.
/// </summary>
public sealed class LevelPlay : IDisposable
{
    /// <summary>A window's frame: about one physics step of 0.02 s every 1.2 frames.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>How far ahead along the road the driver aims (world units), as a player looks ahead.</summary>
    public const float LookAhead = 2.5f;

    public static readonly string[] Names = ["levels/Level1", "levels/Level2"];

    public static TheoryData<string> Levels => new(Names);

    private readonly string dataDir;
    private float pointerX = Centre.X;
    private bool pressed;

    private static readonly Vec2 Centre = new(640f, 360f);

    public LevelPlay(string scene)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "zelvo-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Context = GameContexts.New(seed: 5, dataDir, contentRoot: Repository.Content);
        Input = ScriptedInput.Install(Context);
        Input.Dpi = 128f;
        DataManager.Reset();
        CustomSceneManager.currentLevel = 0;
        Load(scene);
    }

    /// <summary>Loads <paramref name="scene"/> again from its file, as the restart button does, with the pointer lifted at the middle.</summary>
    public void Load(string scene)
    {
        if (pressed)
            Input.Release();
        pressed = false;
        pointerX = Centre.X;
        Scene = SceneManager.LoadScene(scene) ?? throw new InvalidOperationException($"{scene} did not load: {Errors()}");
        Player = SceneObject.FindWithTag("Player") ?? throw new InvalidOperationException($"{scene} has no object tagged Player.");
        Body = Player.GetComponent<Rigidbody>()!;
        Cylinder = Player.GetComponentInChildren<DynamicCylinderMono>()!;
        Ragdoll = Player.GetComponentInChildren<ZelvoEcsIntegration.RagdollMono>()!;
        Road = SceneObject.FindWithTag(Tags.MainRoad)!.GetComponent<SplinePath>()!;
        Controller = SceneObject.FindFirstObjectByType<LevelController>()!;
        Input.MoveMouse(Centre.X, Centre.Y);
    }

    public EngineContext Context { get; }
    public ScriptedInput Input { get; }
    public Scene Scene { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public DynamicCylinderMono Cylinder { get; private set; } = null!;
    public ZelvoEcsIntegration.RagdollMono Ragdoll { get; private set; } = null!;
    public SplinePath Road { get; private set; } = null!;
    public LevelController Controller { get; private set; } = null!;

    /// <summary>The data folder of this play (the save file and the ghosts).</summary>
    public string DataDir => dataDir;
    public LevelState State => Controller.levelState;

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    public void Dispose()
    {
        DataManager.Reset();
        Context.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    public string Errors() => string.Join("\n", Context.Log.Entries().Where(e => e.Level == LogLevel.Error).Select(e => e.Message));

    /// <summary>Distance along the road (world units from its start) of the place nearest <paramref name="p"/>.</summary>
    public float Along(Vec3 p) => Road.CalculateLength(0.0, Road.Project(p).percent);

    /// <summary>Offset of <paramref name="p"/> to the right of the road's centre line at its nearest place (negative: left).</summary>
    public float Across(Vec3 p)
    {
        var s = Road.Project(p);
        return Vec3.Dot(p - s.position, s.Right);
    }

    /// <summary>The level's root objects named <paramref name="name"/>, with where they stand along and across the road.</summary>
    public List<(SceneObject thing, float along, float across)> Placed(string name) =>
        Scene.RootObjects.Where(o => o.Name == name).Select(o => (o, Along(o.Transform.Position), Across(o.Transform.Position))).ToList();

    /// <summary>A line across the road through (distance along, offset across) key points, straight between them, 0 before the first.</summary>
    public static Func<float, float> Line(IEnumerable<(float along, float across)> keys)
    {
        var k = keys.OrderBy(p => p.along).ToArray();
        return d =>
        {
            if (k.Length == 0 || d <= k[0].along)
                return k.Length == 0 ? 0f : k[0].across;
            for (int i = 1; i < k.Length; i++)
            {
                if (d <= k[i].along)
                    return MathX.Lerp(k[i - 1].across, k[i].across, (d - k[i - 1].along) / MathF.Max(k[i].along - k[i - 1].along, 1e-3f));
            }
            return k[^1].across;
        };
    }

    /// <summary>
    /// The centre line, swerving round every obstacle and hazard of the level to the wider side of the road at
    /// <paramref name="dodge"/> units from the centre, from a few units before each until just after it.
    /// </summary>
    public Func<float, float> CleanLine(float dodge = 0.95f)
    {
        var keys = new List<(float, float)> { (0f, 0f) };
        foreach (var (_, along, across) in Placed("Obstacle").Concat(Placed("Hazard")))
        {
            float side = -MathF.Sign(across) * dodge;
            keys.AddRange([(along - 9f, 0f), (along - 4f, side), (along + 2.5f, side), (along + 7f, 0f)]);
        }
        return Line(keys);
    }

    /// <summary>
    /// Runs frames while steering by pointer drags towards the line <paramref name="across"/> (offset across the road
    /// at each distance along it), until <paramref name="until"/> holds or <paramref name="frames"/> have run. Like a
    /// player's finger, the pointer is lifted and put down again near the middle of the screen when it nears an edge.
    /// Returns the frames run.
    /// </summary>
    public int Drive(Func<float, float> across, int frames, Func<bool> until)
    {
        for (int i = 0; i < frames; i++)
        {
            if (until())
                return i;
            if (!State.IsLevelOver && !Body.IsDestroyed)
                Steer(across);
            RunFrame();
        }
        return frames;
    }

    /// <summary>Frames with the pointer lifted.</summary>
    public void Coast(int frames)
    {
        if (pressed)
        {
            Input.Release();
            pressed = false;
        }
        for (int i = 0; i < frames; i++)
            RunFrame();
    }

    private void RunFrame()
    {
        Context.RunFrame(Frame);
        FramesRun++;
    }

    private void Steer(Func<float, float> across)
    {
        var position = Body.Position;
        var here = Road.Project(position);
        var ahead = Road.Evaluate(Road.Travel(here.percent, LookAhead));
        float along = Road.CalculateLength(0.0, here.percent) + LookAhead;
        var target = ahead.position + ahead.Right * across(along) - position;
        var forward = Player.Transform.Forward;
        // Degrees to turn right (positive) to face the target, on the ground plane.
        float error = MathF.Atan2(forward.Z * target.X - forward.X * target.Z, forward.X * target.X + forward.Z * target.Z) * 57.29578f;
        if (!pressed)
        {
            Input.MoveMouse(Centre.X, Centre.Y);
            Input.Press();
            pressed = true;
            return;
        }
        if (MathF.Abs(pointerX - Centre.X) > 500f)
        {
            // Lift the finger; it comes down at the middle on the next frame.
            Input.Release();
            pressed = false;
            pointerX = Centre.X;
            return;
        }
        // A quarter of the error per frame, at most 4 degrees: a firm but human drag.
        float degrees = Math.Clamp(error * 0.25f, -4f, 4f);
        pointerX += degrees / InputSystem.SlideInputMultiplier * Input.Dpi;
        Input.MoveMouse(pointerX, Centre.Y);
    }

    /// <summary>Every transform in the loaded scenes, with any that holds a NaN or infinite value.</summary>
    public static List<string> BrokenTransforms()
    {
        var broken = new List<string>();
        foreach (var t in SceneObject.FindObjectsByType<Transform>(includeInactive: true))
        {
            var p = t.Position;
            var r = t.Rotation;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) &&
                  float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W)))
                broken.Add($"{t.SceneObject.Name} at {p}, {r}");
        }
        return broken;
    }

    /// <summary>The result popups shown so far.</summary>
    public static List<string> Popups() =>
    [
        .. SceneObject.FindObjectsByType<ZelvoGame.Mono.LevelCompletedPopup>().Select(p => p.Name),
        .. SceneObject.FindObjectsByType<ZelvoGame.Mono.LevelFailedPopup>().Select(p => p.Name),
    ];

    /// <summary>Mean height of the rider's limbs.</summary>
    public float LimbHeight() => Ragdoll.bodies.Average(b => b.Transform.Position.Y);
}
