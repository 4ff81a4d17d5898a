using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Physics;
using Splines;
using ZelvoGame;

namespace Zelvo.Bench.Game;

/// <summary>
/// A measured run of the game's levels, headless: each level scene file is loaded as the app loads it and driven to
/// its goal by scripted pointer drags, and every frame (all sixteen systems, the physics steps, the cylinder's and
/// the candy blobs' mesh refresh, the camera) is timed and its managed allocation counted. The levels are played
/// in turn in one engine until the frames asked for have been measured; each level's first round, and the first
/// second after every load, warm up unmeasured.
/// Not a BenchmarkDotNet benchmark: what matters here is the spread of single frames (the 99th percentile), which
/// an average over many calls hides.
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench/Zelvo.Bench -- level-frames [FRAMES] [--inspector] [--no-ghost] [--watch] [--systems] [LEVEL ...]</c>;
/// 3,000 frames of levels/Level1 and levels/Level2 by default. With <c>--inspector</c> the debug overlay is on and the
/// inspector shows the level with the player picked: the frames then include its refresh (reading the world, the
/// systems' pass times, formatting every row), but not the window's drawing of it. The warm-up rounds win their
/// levels, so the measured rounds play with a ghost of the same line, drawn at full opacity all the way (where a
/// player would see it fade out, as it overlaps the player); <c>--no-ghost</c> switches ghosts off in the settings
/// (the run is still recorded). With <c>--watch</c> the content folder is watched as the app's --watch does (its
/// frames then carry the watcher's check; nothing is saved meanwhile).
/// With <c>--systems</c> each
/// system's passes are timed over the measured frames (the timing is in the frame figures) and the report adds each
/// system's mean time per frame and each filter's largest member count: where filter loops could matter at all.
/// </remarks>
public static class LevelFrameRun
{
    public const string Command = "level-frames";

    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 60;

    private static bool inspector;
    private static bool ghost = true;
    private static bool watch;
    private static readonly List<double> ghostTimes = new();
    private static bool systems;

    // With --systems: ticks per system over the measured frames, and the most members each filter had.
    private static readonly Dictionary<string, long> systemTicks = new();
    private static readonly Dictionary<string, int> filterRows = new();

    public static int Run(string[] args)
    {
        int frames = 3000;
        var levels = new List<string>();
        foreach (var a in args)
        {
            if (a == "--inspector")
                inspector = true;
            else if (a == "--no-ghost")
                ghost = false;
            else if (a == "--watch")
                watch = true;
            else if (a == "--systems")
                systems = true;
            else if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
                frames = n;
            else
                levels.Add(a);
        }
        if (levels.Count == 0)
            levels.AddRange(["levels/Level1", "levels/Level2"]);
        var content = ContentFolder();
        if (content is null)
        {
            Console.Error.WriteLine("level-frames: run it inside the repository (no Zelvo.slnx above the working folder).");
            return 2;
        }

        var times = new List<double>(frames);
        var bytes = new List<long>(frames);
        var events = new List<bool>(frames);
        var where = new List<string>(frames);
        var data = Path.Combine(Path.GetTempPath(), "zelvo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // One engine for every round, as in the game, where one level follows another: the physics world and
            // its pools outlive a level. The first round of each level warms up; the later rounds are measured.
            using var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = data, ContentRoot = content });
            GameContent.Register(context);
            using var watcher = watch ? new Engine.Content.ContentWatcher(context) : null;
            var input = ScriptedInput.Install(context);
            input.Dpi = 128f;
            for (int round = 0; times.Count < frames; round++)
            {
                string level = levels[round % levels.Count];
                bool measured = round >= levels.Count;
                if (!Play(context, input, level, measured ? frames : 0, times, bytes, events, where, out string? problem))
                {
                    Console.Error.WriteLine($"level-frames: {level}: {problem}");
                    return 1;
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        Report(times, bytes, events, where);
        if (systems)
            ReportSystems(times.Count);
        return 0;
    }

    private static string? ContentFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }

    /// <summary>
    /// Plays <paramref name="level"/> to its end, adding each frame after the first <see cref="WarmupFrames"/> while
    /// fewer than <paramref name="wanted"/> are measured (none when it is 0).
    /// </summary>
    private static bool Play(EngineContext context, ScriptedInput input, string level, int wanted, List<double> times, List<long> bytes, List<bool> events, List<string> where, out string? problem)
    {
        input.Release();
        if (SceneManager.LoadScene(level) is null)
        {
            problem = "the scene did not load";
            return false;
        }
        context.RunFrame(Frame);
        ZelvoGame.Mono.SettingsMono.GhostOn = ghost;
        // The ghost is taken off the controller and run after each frame, so that its own time can be read too; the
        // frame's time includes it.
        var controller = SceneObject.FindFirstObjectByType<LevelController>()!;
        var levelGhost = controller.ghost;
        controller.ghost = null;
        if (levelGhost is not null)
        {
            levelGhost.Fades = false;
            if (wanted > 0 && ghost && levelGhost.Best is null)
                Console.Error.WriteLine($"level-frames: {level}: measured without a ghost (the warm-up round left none)");
        }
        var driver = new Driver(input);
        context.DebugOverlay = inspector;
        if (inspector)
        {
            var entity = SceneObject.FindWithTag("Player")!.GetComponent<ZelvoEcsIntegration.SceneObjectEntity>()!.entity;
            Engine.Diagnostics.Inspector.Of(context).PickedKey = ZelvoLib.DebugUtils.EcsInspector.KeyOf(entity.idx, entity.generationId);
        }
        var state = controller.levelState;
        var group = controller.systemManager!.systemUpdateGroup;
        group.MeasurePasses = systems;
        var cylinder = SceneObject.FindWithTag("Player")!.GetComponentInChildren<DynamicCylinderMono>()!;
        long perSecond = Stopwatch.Frequency;
        for (int f = 0; !state.IsLevelOver; f++)
        {
            if (f > 60 * 60)
            {
                problem = "the driver did not reach the end in a minute of play";
                return false;
            }
            driver.Steer();
            float length = cylinder.currentLength;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            context.RunFrame(Frame);
            long ghostStart = Stopwatch.GetTimestamp();
            levelGhost?.LateFrame(Frame);
            long end = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (f < WarmupFrames || times.Count >= wanted)
                continue;
            times.Add((end - start) * 1000.0 / perSecond);
            if (ghost && levelGhost?.Best is not null)
                ghostTimes.Add((end - ghostStart) * 1000.0 / perSecond);
            if (systems)
                CountSystems(group, controller.gameWorld!);
            bytes.Add(allocated);
            // A cut (the only thing that shortens the cylinder) makes a new object and mesh for the piece:
            // allocation that belongs to the event, not to the frame loop.
            events.Add(cylinder.currentLength < length - 1e-4f || state.IsLevelOver);
            where.Add(string.Create(CultureInfo.InvariantCulture, $"{level} frame {f}, {driver.Along:0.0} units along"));
        }
        levelGhost?.End();
        if (!state.levelCompleted)
        {
            var p = cylinder.Transform.Position;
            problem = string.Create(CultureInfo.InvariantCulture, $"the driver did not reach the goal (the level was lost at {p:F1})");
            return false;
        }
        if (context.Log.ErrorCount > 0)
        {
            problem = $"{context.Log.ErrorCount} error(s) logged";
            return false;
        }
        problem = null;
        return true;
    }

    private static void CountSystems(Zelvo.Ecs.SystemUpdateGroup group, Zelvo.Ecs.World world)
    {
        for (int i = 0; i < group.systems.Count; i++)
        {
            string name = group.systems[i].GetType().Name;
            long ticks = 0;
            foreach (var pass in new[] { Zelvo.Ecs.SystemPass.Update, Zelvo.Ecs.SystemPass.FixedUpdate, Zelvo.Ecs.SystemPass.LateUpdate })
                ticks += Math.Max(0, group.GetLastPassTicks(i, pass));
            systemTicks[name] = systemTicks.GetValueOrDefault(name) + ticks;
        }
        foreach (var filter in world.Filters)
        {
            string name = filter.ToString();
            filterRows[name] = Math.Max(filterRows.GetValueOrDefault(name), filter.NumberOfEntities);
        }
    }

    private static void ReportSystems(int frames)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("systems, mean per measured frame (a physics-step pass counts in the frame it last ran):");
        foreach (var (name, ticks) in systemTicks.OrderByDescending(p => p.Value))
            Console.WriteLine(string.Create(c, $"  {ticks * 1e6 / Stopwatch.Frequency / frames,9:0.0} us  {name}"));
        Console.WriteLine("filters, most members seen:");
        foreach (var (name, rows) in filterRows.OrderByDescending(p => p.Value))
            Console.WriteLine(string.Create(c, $"  {rows,6}  {name}"));
    }

    private static void Report(List<double> times, List<long> bytes, List<bool> events, List<string> where)
    {
        var sorted = times.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        int n = times.Count;
        int eventFrames = events.Count(e => e);
        long steadyBytes = 0, eventBytes = 0;
        int steadyAllocating = 0;
        for (int i = 0; i < n; i++)
        {
            if (events[i])
            {
                eventBytes += bytes[i];
                continue;
            }
            steadyBytes += bytes[i];
            if (bytes[i] > 0)
                steadyAllocating++;
        }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"frames measured: {n} ({eventFrames} with a cut or the level's end)"));
        Console.WriteLine(string.Create(c, $"frame ms: mean {times.Average():0.000}, median {P(0.5):0.000}, p99 {P(0.99):0.000}, max {sorted[^1]:0.000}"));
        if (ghostTimes.Count > 0)
        {
            var g = ghostTimes.Order().ToArray();
            Console.WriteLine(string.Create(c, $"ghost ms per frame (in the frame's time): mean {ghostTimes.Average():0.0000}, median {g[g.Length / 2]:0.0000}, p99 {g[Math.Min(g.Length - 1, (int)Math.Ceiling(0.99 * g.Length) - 1)]:0.0000}, max {g[^1]:0.0000} over {g.Length} frames"));
        }
        Console.WriteLine(string.Create(c, $"managed bytes per frame, steady frames: {(double)steadyBytes / Math.Max(1, n - eventFrames):0.0} ({steadyAllocating} of {n - eventFrames} frames allocated, {steadyBytes} B in all)"));
        Console.WriteLine(string.Create(c, $"managed bytes in frames with a cut or the end: {eventBytes} B over {eventFrames} frames"));
        foreach (int i in Enumerable.Range(0, n).Where(i => !events[i] && bytes[i] > 0).OrderByDescending(i => bytes[i]).Take(8))
            Console.WriteLine(string.Create(c, $"  {bytes[i],8} B in {where[i]}"));
    }

    /// <summary>Steers the player by pointer drags along the road's centre line, swerving round obstacles and hazards.</summary>
    internal sealed class Driver
    {
        private const float LookAhead = 2.5f;
        private readonly ScriptedInput input;
        private readonly SplinePath road;
        private readonly Rigidbody body;
        private readonly (float along, float across)[] swerves;
        private float pointerX = 640f;
        private bool pressed;

        public Driver(ScriptedInput input)
        {
            this.input = input;
            road = SceneObject.FindWithTag(Tags.MainRoad)!.GetComponent<SplinePath>()!;
            body = SceneObject.FindWithTag("Player")!.GetComponent<Rigidbody>()!;
            swerves = SceneManager.ActiveScene.RootObjects.Where(o => o.Name is "Obstacle" or "Hazard").Select(o =>
            {
                var s = road.Project(o.Transform.Position);
                return (road.CalculateLength(0.0, s.percent), Vec3.Dot(o.Transform.Position - s.position, s.Right));
            }).ToArray();
        }

        private float Across(float d)
        {
            foreach (var (along, across) in swerves)
            {
                float side = -MathF.Sign(across) * 0.95f;
                if (d > along - 9f && d < along + 7f)
                    return d < along - 4f ? side * (d - along + 9f) / 5f : d <= along + 2.5f ? side : side * (along + 7f - d) / 4.5f;
            }
            return 0f;
        }

        /// <summary>Distance along the road at the player's last steering.</summary>
        public float Along { get; private set; }

        public void Steer()
        {
            if (body.IsDestroyed)
                return;
            var p = body.Position;
            var here = road.Project(p);
            var ahead = road.Evaluate(road.Travel(here.percent, LookAhead));
            Along = road.CalculateLength(0.0, here.percent);
            var target = ahead.position + ahead.Right * Across(Along + LookAhead) - p;
            var forward = body.Transform.Forward;
            float error = MathF.Atan2(forward.Z * target.X - forward.X * target.Z, forward.X * target.X + forward.Z * target.Z) * 57.29578f;
            // A press and a release in one frame are no slide: lift the finger in one frame, put it down in the next.
            if (!pressed)
            {
                pointerX = 640f;
                input.MoveMouse(pointerX, 360f);
                input.Press();
                pressed = true;
                return;
            }
            if (MathF.Abs(pointerX - 640f) > 500f)
            {
                input.Release();
                pressed = false;
                return;
            }
            pointerX += Math.Clamp(error * 0.25f, -4f, 4f) / InputSystem.SlideInputMultiplier * input.Dpi;
            input.MoveMouse(pointerX, 360f);
        }
    }
}
