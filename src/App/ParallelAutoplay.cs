using System.Diagnostics;
using Analytics;
using Engine;
using Engine.Content;
using ZelvoGame.Autoplay;
using ZelvoLib.DataManagement;

namespace Zelvo.App;

/// <summary>
/// --autoplay --jobs N, headless: every level from the first to the last is played by a bot of its own in an engine
/// context of its own, on a thread of its own, N levels at a time. Each level starts as the game starts (the start-up
/// scene, then the level behind the loading popup), so it plays as it does in one job's run of the list; the lines
/// are printed in level order. Each level keeps its progress in a folder of its own, which starts as a copy of the
/// data folder's save file; at the end what the levels saved is merged into the data folder as one run of the levels
/// in order would have left it.
/// </summary>
internal static class ParallelAutoplay
{
    /// <summary>What one level's job brought back.</summary>
    private sealed class LevelRun
    {
        public readonly List<string> Diagnostics = new();
        public AutoplayResult? Result;
        public float Played;
        public long PlayTicks;
        public int Errors;

        /// <summary>The level's store as it saved it last; null when it saved nothing.</summary>
        public SerializableData? Saved;

        /// <summary>The analytics lines the level wrote, in order.</summary>
        public string[] Events = [];
    }

    public static int Run(EngineContext context, AppOptions options, string contentRoot, int first, int count, int jobs, TextWriter output, TextWriter errors, LogFile log)
    {
        var clock = Stopwatch.StartNew();
        // The store as a run's start-up finds it (an unreadable file is moved aside and logged here, once).
        DataManager.LoadOrRecover();
        var initial = new Data(DataManager.Data.Serialize());
        string storeFile = DataManager.FilePath;
        byte[]? stored = File.Exists(storeFile) ? File.ReadAllBytes(storeFile) : null;

        var results = new List<AutoplayResult>();
        float simulated = 0f;
        long playTicks = 0;
        int levelErrors = 0;
        // Each level's best run is one file of the data folder's ghosts, named after its scene.
        string ghosts = ZelvoGame.GhostStore.Folder;
        var levels = Game.CustomSceneManager.LoadLevelList()?.levels ?? [];
        string? GhostFileOf(int level) =>
            level < levels.Length && levels[level]?.scenePath is { Length: > 0 } scene ? ZelvoGame.GhostStore.FileNameOf(scene) : null;
        var runs = AutoplayJobs.Run(count - first, jobs, i => PlayLevel(context.Options, options, contentRoot, first + i, stored, ghosts, GhostFileOf(first + i), log), (_, run) =>
        {
            foreach (var line in run.Diagnostics)
                errors.WriteLine(line);
            if (run.Result is { } result)
            {
                output.WriteLine(result);
                results.Add(result);
            }
            simulated += run.Played;
            playTicks += run.PlayTicks;
            levelErrors += run.Errors;
        });

        MergeProgress(runs, initial);
        double wall = clock.Elapsed.TotalSeconds;
        int won = results.Count(r => r.Won);
        output.WriteLine(AutoplayRun.Summary(won, results.Count, simulated, wall, Math.Min(jobs, runs.Length), playTicks / (double)Stopwatch.Frequency));
        bool allPlayed = results.Count == runs.Length;
        if (!allPlayed)
            errors.WriteLine($"zelvo: --autoplay stopped after {results.Count} of {runs.Length} level(s)");
        return allPlayed && won == results.Count && levelErrors == 0 && context.Log.ErrorCount == 0 ? Program.Ok : Program.Failed;
    }

    /// <summary>Plays level <paramref name="level"/> alone, in a context of its own on this thread.</summary>
    /// <remarks>
    /// The level's job sees its best run kept in <paramref name="ghosts"/> (the data folder's), the file
    /// <paramref name="ghostFile"/>, and brings it back when it kept a better one; levels are different files, so jobs
    /// never write the same one.
    /// </remarks>
    private static LevelRun PlayLevel(EngineOptions main, AppOptions options, string contentRoot, int level, byte[]? stored, string ghosts, string? ghostFile, LogFile log)
    {
        var run = new LevelRun();
        string data = Directory.CreateTempSubdirectory("zelvo-autoplay-level-").FullName;
        try
        {
            string storeFile = Path.Combine(data, DataManager.FILE_NAME);
            if (stored is not null)
                File.WriteAllBytes(storeFile, stored);
            string jobGhosts = Path.Combine(data, ZelvoGame.GhostStore.FolderName);
            CopyGhost(ghostFile, ghosts, jobGhosts, changedOnly: false);
            using (var context = new EngineContext(new EngineOptions
            {
                ProductName = main.ProductName,
                WindowTitle = main.WindowTitle,
                DataDirectoryVariable = main.DataDirectoryVariable,
                RandomSeed = main.RandomSeed,
                FixedDeltaTime = main.FixedDeltaTime,
                ContentRoot = contentRoot,
                LogCapacity = main.LogCapacity,
                PersistentDataPath = data,
            }))
            {
                context.Log.Message += e =>
                {
                    log.Write(e.Level, $"level {level}: {e.Message}");
                    if (e.Level != LogLevel.Info)
                        run.Diagnostics.Add($"[{e.Level}] {e.Message}");
                };
                ContentService.Of(context).Root = contentRoot;
                ZelvoGame.GameContent.Register(context);
                var bot = AutoplayBot.Install(context);
                var director = AutoplayDirector.Create(bot, lastLevel: level, AutoplayRun.LevelTimeLimit);
                if (GameStartup.Build(context, options, null, level) is { } problem)
                {
                    run.Diagnostics.Add($"zelvo: {problem}");
                    run.Errors++;
                    return run;
                }
                run.PlayTicks = AutoplayRun.PlayHeadless(context, bot, director, 0);
                run.Result = director.Results.Count > 0 ? director.Results[0] : null;
                run.Played = director.PlayedSeconds;
                run.Errors = context.Log.ErrorCount;
                // What the level saved last is what its store held then; a level that was not won saved nothing.
                if (File.Exists(storeFile) && (stored is null || !File.ReadAllBytes(storeFile).AsSpan().SequenceEqual(stored)))
                    run.Saved = DataManager.Data.Serialize();
            }
            string events = Path.Combine(data, AnalyticsSdk.FileName);
            if (File.Exists(events))
                run.Events = File.ReadAllLines(events);
            CopyGhost(ghostFile, jobGhosts, ghosts, changedOnly: true);
            return run;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder left in the temporary folder harms nothing.
            }
        }
    }

    /// <summary>Copies the ghost file <paramref name="name"/> from the folder <paramref name="from"/> into <paramref name="to"/> (made when needed), if there is one (and, with <paramref name="changedOnly"/>, if it differs).</summary>
    private static void CopyGhost(string? name, string from, string to, bool changedOnly)
    {
        string? file = name is null ? null : Path.Combine(from, name);
        if (file is null || !File.Exists(file))
            return;
        string target = Path.Combine(to, name!);
        if (changedOnly && File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
            return;
        Directory.CreateDirectory(to);
        File.Copy(file, target, overwrite: true);
    }

    /// <summary>
    /// Writes into the data folder of the current context what one run of the levels in order would have left there:
    /// the events of every level in level order after those already there, and, when a level saved, the store at its
    /// start with every value a level saved changed or added, taken level after level (each level saved the values
    /// it changed on top of the same start, so the last level to change one holds what the run in order ends with:
    /// the level reached only grows with the levels won).
    /// </summary>
    private static void MergeProgress(LevelRun[] runs, Data initial)
    {
        var lines = runs.SelectMany(r => r.Events).ToList();
        if (lines.Count > 0)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(AnalyticsSdk.FilePath)!);
                File.AppendAllLines(AnalyticsSdk.FilePath, lines);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Analytics: the events of the levels could not be written to '{AnalyticsSdk.FilePath}': {e.Message}");
            }
        }
        bool saved = false;
        var store = DataManager.Data;
        foreach (var run in runs)
        {
            if (run.Saved is null)
                continue;
            saved = true;
            var after = new Data(run.Saved);
            Take(store.intTable, initial.intTable, after.intTable, EqualityComparer<int>.Default);
            Take(store.longTable, initial.longTable, after.longTable, EqualityComparer<long>.Default);
            Take(store.boolTable, initial.boolTable, after.boolTable, EqualityComparer<bool>.Default);
            Take(store.stringTable, initial.stringTable, after.stringTable, EqualityComparer<string?>.Default);
            Take(store.floatTable, initial.floatTable, after.floatTable, EqualityComparer<float>.Default);
            Take(store.intListTable, initial.intListTable, after.intListTable, ListComparer<int>.Instance);
            Take(store.stringListTable, initial.stringListTable, after.stringListTable, ListComparer<string?>.Instance);
            Take(store.floatListTable, initial.floatListTable, after.floatListTable, ListComparer<float>.Instance);
        }
        if (!saved)
            return;
        try
        {
            DataManager.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The progress of the levels could not be saved to '{DataManager.FilePath}': {e.Message}");
        }
    }

    private static void Take<T>(OrderedDictionary<string, T> into, OrderedDictionary<string, T> before, OrderedDictionary<string, T> after, IEqualityComparer<T> same)
    {
        foreach (var (key, value) in after)
        {
            if (!before.TryGetValue(key, out var old) || !same.Equals(old, value))
                into[key] = value;
        }
    }

    private sealed class ListComparer<T> : IEqualityComparer<List<T>>
    {
        public static readonly ListComparer<T> Instance = new();

        public bool Equals(List<T>? x, List<T>? y) => x is null ? y is null : y is not null && x.SequenceEqual(y);

        public int GetHashCode(List<T> list) => list.Count;
    }
}
