using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Physics;
using Game;
using Splines;
using ZelvoGame.Autoplay;
using ZelvoGame.Mono;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Autoplay;

/// <summary>How one level went when the bot played it headless, with what was seen on the way.</summary>
public sealed record LevelPlayReport(
    string Scene,
    AutoplayOutcome Outcome,
    float Seconds,
    float TimeBound,
    int Frames,
    IReadOnlyList<string> Broken,
    int WarmFrames,
    IReadOnlyList<(int frame, long bytes)> Allocations,
    long BotBytes,
    string Errors)
{
    /// <summary>Most warm frames in a row that allocated.</summary>
    public int LongestAllocatingRun
    {
        get
        {
            int longest = 0, run = 0, last = int.MinValue;
            foreach (var (frame, _) in Allocations)
            {
                run = frame == last + 1 ? run + 1 : 1;
                last = frame;
                longest = Math.Max(longest, run);
            }
            return longest;
        }
    }

    public override string ToString() =>
        $"{Scene}: {Outcome} in {Seconds:0.00} s (bound {TimeBound:0.0} s, {Frames} frames); {Allocations.Count} of {WarmFrames} warm frames allocated" +
        $" (at most {LongestAllocatingRun} in a row: {string.Join(", ", Allocations.Take(6).Select(a => $"#{a.frame} {a.bytes} B"))}); the bot {BotBytes} B" +
        (Broken.Count > 0 ? $"; broken transforms: {string.Join(", ", Broken.Take(3))}" : "") +
        (Errors.Length > 0 ? $"; errors: {Errors}" : "");
}

/// <summary>
/// Plays level scenes headless with the autoplay bot, each in an engine context of its own on a thread of its own,
/// several at once (<see cref="AutoplayJobs"/>, as the app's --autoplay --jobs). The store in memory is per thread, so
/// each level reads its own from one empty data folder; no level runs on to where progress is saved.
/// </summary>
internal static class AutoplayKit
{
    /// <summary>Frame time of the headless runs: one physics step per frame, as the app's headless autoplay.</summary>
    public const float Frame = 0.02f;

    /// <summary>Frames after the level's start that warm it up: first contacts, first sounds, first cuts of their kind.</summary>
    public const int WarmFrames = 150;

    /// <summary>Every 10th frame the transforms of the whole scene are looked at.</summary>
    public const int CheckEvery = 10;

    /// <summary>The scene paths of the level list, in playing order.</summary>
    public static IReadOnlyList<string> ListedLevels()
    {
        using var context = NewContext(Path.GetTempPath());
        var list = CustomSceneManager.LoadLevelList() ?? throw new InvalidOperationException("The content has no level list.");
        return list.levels.Select(l => l.scenePath).ToList();
    }

    /// <summary>Plays every scene of <paramref name="scenes"/>, at most <paramref name="parallel"/> at once; the reports in the same order.</summary>
    public static LevelPlayReport[] PlayAll(IReadOnlyList<string> scenes, int parallel)
    {
        var data = Directory.CreateTempSubdirectory("zelvo-autoplay-tests-").FullName;
        try
        {
            // Side by side as the app's --autoplay --jobs plays them: each level on a fresh thread in a context of its own.
            var reports = AutoplayJobs.Run(scenes.Count, parallel, i => Play(scenes[i], data));
            return reports;
        }
        finally
        {
            using (NewContext(data))
                DataManager.Reset();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Plays <paramref name="scene"/> in a new context on this thread until the level is won or lost, or its time bound has passed twice over.</summary>
    public static LevelPlayReport Play(string scene, string dataDir)
    {
        using var context = NewContext(dataDir);
        var meter = new MeteredInput(AutoplayBot.Install(context));
        InputState.Of(context).Source = meter;
        if (SceneLoader.Of(context).LoadNow(scene) is null)
            throw new InvalidOperationException($"{scene} did not load: {Errors(context)}");
        var controller = SceneObject.FindFirstObjectByType<LevelController>() ?? throw new InvalidOperationException($"{scene} has no level controller.");
        var road = SceneObject.FindWithTag(Tags.MainRoad)?.GetComponent<SplinePath>() ?? throw new InvalidOperationException($"{scene} has no road.");
        var level = controller.SceneObject.Scene;
        float bound = TimeBound(road.CalculateLength());
        var broken = new List<string>();
        var allocations = new List<(int, long)>();
        int frames = 0, warm = 0;
        long botBytes = 0;
        var state = controller.levelState;
        while (!state.IsLevelOver && frames * Frame < 2f * bound)
        {
            int roots = level.RootObjects.Count;
            meter.Bytes = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            context.RunFrame(Frame);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            // Warm: past the level's first seconds, and not a frame in which something came into the scene or left it
            // (a cut piece, the falling rider, a piece whose time is up), nor the last one, which ends the level.
            if (frames > WarmFrames && level.RootObjects.Count == roots && !state.IsLevelOver)
            {
                warm++;
                botBytes += meter.Bytes;
                if (allocated > 0)
                    allocations.Add((frames, allocated));
            }
            if (frames % CheckEvery == 0)
                broken.AddRange(BrokenTransforms());
        }
        broken.AddRange(BrokenTransforms());
        var outcome = state.levelCompleted ? AutoplayOutcome.Won : state.levelFailed ? AutoplayOutcome.Failed : AutoplayOutcome.TimedOut;
        return new LevelPlayReport(scene, outcome, frames * Frame, bound, frames, broken, warm, allocations, botBytes, Errors(context));
    }

    /// <summary>
    /// The most a level of this road length may take: the whole road at the player's speed, a quarter more for the
    /// stretches a saw holds it at half speed, and a few seconds for the start and the goal.
    /// </summary>
    public static float TimeBound(float roadLength) => roadLength / Constants.PlayerSpeed * 1.25f + 3f;

    /// <summary>The context every autoplay run starts in: seed 3, the repository's content, its data in <paramref name="dataDir"/>.</summary>
    public static EngineContext NewContext(string dataDir) => GameContexts.New(seed: 3, dataDir, contentRoot: Repository.Content);

    /// <summary>The bot as the input source, with what it allocated while it looked and steered this frame.</summary>
    private sealed class MeteredInput(IInputSource bot) : IInputSource
    {
        public long Bytes;

        public void Sample(InputSample sample)
        {
            // Bodies and colliders made since the last step (a cut piece) join the physics world when it is next
            // asked: here, not in the bot's first ray, so that only the bot's own allocations are counted.
            Physics.SyncTransforms();
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Sample(sample);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private static string Errors(EngineContext context) =>
        string.Join("; ", context.Log.Entries().Where(e => e.Level == LogLevel.Error).Select(e => e.Message));

    /// <summary>Every transform of the loaded scenes that holds a NaN or an infinite value.</summary>
    private static IEnumerable<string> BrokenTransforms()
    {
        foreach (var t in SceneObject.FindObjectsByType<Transform>(includeInactive: true))
        {
            var p = t.Position;
            var r = t.Rotation;
            var s = t.LocalScale;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
                  && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W)
                  && float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z)))
                yield return $"{t.SceneObject.Name} at {p}, {r}, {s}";
        }
    }
}
