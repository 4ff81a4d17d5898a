using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Input;
using Game;
using ZelvoGame;

namespace Zelvo.Bench.Game;

/// <summary>
/// Recordings of driven level runs and whether their replays in other processes land on the same poses:
/// <c>record-level LEVEL FILE [SEED]</c> drives a level scene to its end by scripted drags (as <see cref="LevelFrameRun"/>
/// does) and records its input; <c>replay-poses FILE OUT</c> replays a recording headless, as the app's --replay does,
/// and writes every object's final pose to OUT; <c>replay-drift FILE [RUNS]</c> replays it twice in this process and
/// then once in each of RUNS fresh processes, and prints how far the final poses lie apart.
/// </summary>
/// <remarks>
/// The physics solves contacts in the order of their shapes' ids, so a replay should be identical in every process;
/// this is the check that it is (with Jitter2's regular solve mode, whose order follows a hash seeded afresh in every
/// process, the poses drifted apart).
/// </remarks>
public static class ReplayRuns
{
    public const string RecordCommand = "record-level";
    public const string PosesCommand = "replay-poses";
    public const string DriftCommand = "replay-drift";

    private const float Frame = 1f / 60f;

    public static int Record(string[] args)
    {
        if (args.Length < 2)
            return Usage($"{RecordCommand} LEVEL FILE [SEED]");
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var content = ContentFolder();
        using var run = new Run(content, seed, 0.02f);
        if (SceneManager.LoadScene(args[0]) is null)
            return Fail($"{args[0]} did not load: {run.Errors()}");
        var input = ScriptedInput.Install(run.Context);
        input.Dpi = 128f;
        var driver = new LevelFrameRun.Driver(input);
        var state = SceneObject.FindFirstObjectByType<LevelController>()!.levelState;
        int frames = 0;
        using (var recorder = new InputRecorder(run.Context, input, new StreamWriter(args[1]), seed, args[0],
            properties: [new("level", CustomSceneManager.currentLevel.ToString(CultureInfo.InvariantCulture))]))
        {
            InputState.Of(run.Context).Source = recorder;
            // To the level's end, then a second more: the player turning at the goal, or the ragdoll settling.
            for (int after = 0; after < 60 && frames < 60 * 60; frames++)
            {
                if (state.IsLevelOver)
                    after++;
                driver.Steer();
                run.Context.RunFrame(Frame);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{args[1]}: {frames} frames of {args[0]}, {(state.levelCompleted ? "completed" : state.levelFailed ? "failed" : "not over")}, poses {PoseSnapshot.Capture(run.Context).HashText}"));
        return 0;
    }

    public static int Poses(string[] args)
    {
        if (args.Length < 2)
            return Usage($"{PosesCommand} FILE OUT");
        var snapshot = Replay(ContentFolder(), InputRecording.Load(args[0]), out string outcome);
        File.WriteAllText(args[1], snapshot.ToText());
        Console.WriteLine($"{snapshot.HashText} {outcome}");
        return 0;
    }

    public static int Drift(string[] args)
    {
        if (args.Length < 1)
            return Usage($"{DriftCommand} FILE [RUNS]");
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var recording = InputRecording.Load(args[0]);
        var content = ContentFolder();
        var first = Replay(content, recording, out string outcome);
        var second = Replay(content, recording, out _);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"{recording.FrameCount} frames of {recording.Scene}, {first.Count} objects; in this process: {first.HashText} {outcome}, again {second.HashText} ({(first.Hash == second.Hash ? "identical" : "DIFFERENT")})"));
        string self = typeof(ReplayRuns).Assembly.Location;
        for (int i = 0; i < runs; i++)
        {
            string output = Path.Combine(Path.GetTempPath(), $"zelvo-poses-{Guid.NewGuid():N}.txt");
            var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet", [self, PosesCommand, Path.GetFullPath(args[0]), output])
            {
                RedirectStandardOutput = true,
                WorkingDirectory = Environment.CurrentDirectory,
            };
            using var child = Process.Start(psi)!;
            string line = child.StandardOutput.ReadToEnd().Trim();
            child.WaitForExit();
            if (child.ExitCode != 0)
                return Fail($"the replay in process {i + 1} failed (exit {child.ExitCode})");
            var other = PoseSnapshot.FromText(File.ReadAllText(output));
            File.Delete(output);
            var (distance, degrees, where) = first.Drift(other, out int mismatched);
            // The player's own body, apart from what it cut off and its rider's limbs.
            var (player, playerDegrees, _) = first.Drift(other, out _, path => path.EndsWith(":Player", StringComparison.Ordinal));
            Console.WriteLine(string.Create(inv,
                $"process {i + 1}: {line}; {(other.Hash == first.Hash ? "identical" : $"player {player:0.######} units, {playerDegrees:0.###} degrees; largest drift {distance:0.######} units ({where}), {degrees:0.###} degrees, {mismatched} objects unpaired")}"));
        }
        return 0;
    }

    /// <summary>Replays <paramref name="recording"/> headless as the app's --replay does, with a fresh data folder; returns the final poses.</summary>
    private static PoseSnapshot Replay(string content, InputRecording recording, out string outcome)
    {
        using var run = new Run(content, recording.Seed, recording.FixedStep);
        int? level = recording.Properties.TryGetValue("level", out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : null;
        Preload.StartLevel = level;
        if (SceneLoader.Of(run.Context).LoadNow(recording.Scene) is null)
            throw new InvalidOperationException($"{recording.Scene} did not load: {run.Errors()}");
        if (level is { } l)
            CustomSceneManager.currentLevel = l;
        InputReplay.Install(run.Context, recording).RunToEnd(run.Context);
        var state = SceneObject.FindFirstObjectByType<LevelController>()?.levelState;
        outcome = state is null ? "no level" : state.levelCompleted ? "completed" : state.levelFailed ? "failed" : "running";
        return PoseSnapshot.Capture(run.Context);
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Run it inside the repository (no Zelvo.slnx above the working folder).");
    }

    private static int Usage(string form)
    {
        Console.Error.WriteLine($"usage: Zelvo.Bench {form}");
        return 2;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }

    /// <summary>An engine context set up as the app sets up its own, with a data folder of its own.</summary>
    private sealed class Run : IDisposable
    {
        private readonly string data = Directory.CreateTempSubdirectory("zelvo-replay-bench-").FullName;

        public Run(string content, int seed, float step)
        {
            Context = new EngineContext(new EngineOptions
            {
                ProductName = "zelvo",
                RandomSeed = seed,
                FixedDeltaTime = step,
                PersistentDataPath = data,
                ContentRoot = content,
            });
            ContentService.Of(Context).Root = content;
            GameContent.Register(Context);
            CustomSceneManager.currentLevel = 0;
            CustomSceneManager.randomLevels = null;
        }

        public EngineContext Context { get; }

        public string Errors() => string.Join(" | ", Context.Log.Entries().Where(e => e.Level == LogLevel.Error).Select(e => e.Message));

        public void Dispose()
        {
            Context.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }
}
