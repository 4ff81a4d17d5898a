using System.Runtime;
using Engine;
using Engine.Content;
using Engine.Input;
using Game;
using ZelvoGame.Autoplay;
using ZelvoGame.Mono;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Autoplay;

/// <summary>
/// Every level of the list allocates nothing in its steady frames (past its first seconds, and not a frame in which an
/// object comes or goes, a cut piece or the falling rider, nor the last) once the engine has played the list, as the
/// game plays one level after another in one engine: the physics library's pools of contacts and islands keep the
/// most any level needed, and a fresh engine's first levels still grow them. A few engines, each on a thread of its
/// own, play the whole list once, then play their share of it again, one level each at a time, all inside one region in
/// which no garbage collection may start, so each thread's count is its own frames' alone.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SteadyFrameTests
{
    // Room for what the second plays of one round allocate at their events (cut pieces, the rider) and the test host.
    private const long Budget = 64L << 20;

    // Engines playing at once; each plays the whole list first.
    private const int Engines = 5;

    [Fact]
    public void EveryListedLevel_PlayedAgainAfterTheList_AllocatesNothingInItsSteadyFrames()
    {
        var scenes = AutoplayKit.ListedLevels();
        Assert.Equal(25, scenes.Count);
        var data = Directory.CreateTempSubdirectory("zelvo-steady-frames-").FullName;
        var results = new List<string>[Engines];
        try
        {
            using (AutoplayKit.NewContext(data))
            {
                DataManager.Reset();
                DataManager.LoadOrRecover();
                _ = SettingsMono.SoundOn;
                _ = VibrationManager.VibrationOn;
                _ = SettingsMono.GhostOn;
                _ = CustomSceneManager.LastUnlockedLevel;
            }
            int rounds = (scenes.Count + Engines - 1) / Engines;
            // Phases: each round's level loaded; go; played; region over.
            using var barrier = new Barrier(Engines + 1);
            var threads = new List<Thread>();
            for (int t = 0; t < Engines; t++)
            {
                int engine = t;
                results[engine] = new List<string>();
                var thread = new Thread(() => PlayList(scenes, engine, rounds, data, barrier, results[engine]));
                thread.Start();
                threads.Add(thread);
            }
            var refused = new List<string>();
            for (int round = 0; round < rounds; round++)
            {
                barrier.SignalAndWait();
                bool started = GC.TryStartNoGCRegion(Budget);
                barrier.SignalAndWait();
                barrier.SignalAndWait();
                bool held = started && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
                if (held)
                    GC.EndNoGCRegion();
                else
                    refused.Add($"round {round}: {(started ? "a garbage collection ran during the plays" : "the runtime refused a region without garbage collection")}");
                barrier.SignalAndWait();
            }
            foreach (var t in threads)
                t.Join();
            Assert.True(refused.Count == 0, string.Join("\n", refused));
        }
        finally
        {
            using (AutoplayKit.NewContext(data))
                DataManager.Reset();
            Directory.Delete(data, recursive: true);
        }
        var bad = results.SelectMany(r => r).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>
    /// In an engine of its own: plays the whole list, then, in round r, level engine + r × Engines again (loaded before the
    /// round's region begins); lines for the levels that allocated in a steady frame, were lost or failed.
    /// </summary>
    private static void PlayList(IReadOnlyList<string> scenes, int engine, int rounds, string data, Barrier barrier, List<string> problems)
    {
        int phasesLeft = rounds * 4;
        try
        {
            using var context = AutoplayKit.NewContext(data);
            InputState.Of(context).Source = AutoplayBot.Install(context);
            foreach (var scene in scenes)
            {
                if (PlayOnce(context, scene, null) is { } problem)
                    problems.Add($"first play: {problem}");
            }
            var frames = new List<(int frame, long bytes)>(4096);
            for (int round = 0; round < rounds; round++)
            {
                int index = engine + round * Engines;
                string? scene = index < scenes.Count ? scenes[index] : null;
                if (scene is not null && SceneLoader.Of(context).LoadNow(scene) is null)
                {
                    problems.Add($"{scene}: did not load a second time");
                    scene = null;
                }
                frames.Clear();
                barrier.SignalAndWait();
                barrier.SignalAndWait();
                string? outcome = scene is null ? null : PlayOnce(context, scene, frames);
                barrier.SignalAndWait();
                barrier.SignalAndWait();
                phasesLeft -= 4;
                if (outcome is not null)
                    problems.Add(outcome);
                else if (frames.Count > 0)
                    problems.Add($"{scene}: {frames.Count} steady frames allocated: {string.Join(", ", frames.Take(8).Select(f => $"#{f.frame} {f.bytes} B"))}");
            }
        }
        catch (Exception e)
        {
            problems.Add($"engine {engine}: {e}");
        }
        finally
        {
            if (phasesLeft > 0)
                barrier.RemoveParticipant();
        }
    }

    /// <summary>
    /// Plays the loaded <paramref name="scene"/> (loading it first when <paramref name="allocating"/> is null) until it
    /// ends, adding each steady frame that allocated to <paramref name="allocating"/>; null when the bot won.
    /// </summary>
    private static string? PlayOnce(EngineContext context, string scene, List<(int frame, long bytes)>? allocating)
    {
        if (allocating is null && SceneLoader.Of(context).LoadNow(scene) is null)
            return $"{scene}: did not load";
        var controller = SceneObject.FindFirstObjectByType<LevelController>();
        if (controller is null)
            return $"{scene}: no level controller";
        var level = controller.SceneObject.Scene;
        var state = controller.levelState;
        for (int frame = 1; !state.IsLevelOver; frame++)
        {
            if (frame > 60 * 60 * 3)
                return $"{scene}: not over after three minutes";
            int roots = level.RootObjects.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            context.RunFrame(AutoplayKit.Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocating is not null && bytes > 0 && frame > AutoplayKit.WarmFrames && level.RootObjects.Count == roots && !state.IsLevelOver)
                allocating.Add((frame, bytes));
        }
        return state.levelCompleted ? null : $"{scene}: the bot lost";
    }
}
