using System.Text.Json.Nodes;
using Engine;
using Engine.Content;
using Xunit.Abstractions;
using Zelvo.App;

namespace App.Tests;

/// <summary>
/// --watch in a headless run: the level file edited while it plays. The operating system reports a save when it
/// likes; each test waits for the report, then counts frames, which the reload goes by from there.
/// </summary>
[Collection(ReplayCollection.Name)]
public sealed class WatchTests : IDisposable
{
    private const string Level = "WatchTest";
    private const float Frame = 1f / 60f;

    /// <summary>Frames from the report to the level playing again: the quiet time (12), the loading popup and the load.</summary>
    private const int ReloadFrames = 40;

    private readonly ReplayContent content = new();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();
    private readonly EngineContext context;
    private readonly LiveReload live;

    private readonly ITestOutputHelper log;

    public WatchTests(ITestOutputHelper log)
    {
        this.log = log;
        content.Level(Level, length: 40, goalZ: 30);
        context = AppContexts.New(seed: 5, content.Data, contentRoot: content.Content);
        Assert.NotNull(SceneLoader.Of(context).LoadNow(Level));
        live = new LiveReload(context, output, errors);
        context.RunFrames(10, Frame);
    }

    public void Dispose()
    {
        live.Dispose();
        context.Dispose();
        content.Dispose();
        output.Dispose();
        errors.Dispose();
    }

    private static JsonObject Marker(string name) => (JsonObject)JsonNode.Parse($$"""{ "name": "{{name}}" }""")!;

    private static ZelvoGame.LevelController? Controller() => SceneObject.FindFirstObjectByType<ZelvoGame.LevelController>();

    /// <summary>Waits (at most a minute) for the system's report of a save, and a little longer for the rest of that save's reports.</summary>
    private void AwaitReport()
    {
        Assert.True(SpinWait.SpinUntil(() => live.Watcher.Arrived > 0, TimeSpan.FromMinutes(1)), "the system never reported the save");
        Thread.Sleep(300);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the number run, or -1 when it did not within <paramref name="limit"/>.</summary>
    private int FramesUntil(Func<bool> done, int limit)
    {
        for (int i = 0; i <= limit; i++)
        {
            if (done())
                return i;
            context.RunFrame(Frame);
        }
        return -1;
    }

    [Fact]
    public void ChangedLevel_StartsAgainFromTheTop_WithTheNewContent_WithinABoundedNumberOfFrames()
    {
        var before = Controller();
        var player = SceneObject.FindWithTag("Player")!;
        float startZ = player.Transform.Position.Z;
        context.RunFrames(60, Frame);
        Assert.True(player.Transform.Position.Z > startZ + 5f);

        content.Level(Level, length: 40, goalZ: 30, Marker("Marker"));
        AwaitReport();
        int frames = FramesUntil(() => SceneObject.Find("Marker") is not null && Controller() is { } c && c != before, ReloadFrames);

        log.WriteLine($"the changed level played again {frames} frames after the save was reported");
        Assert.InRange(frames, 1, ReloadFrames);
        Assert.True(before!.IsDestroyed);
        context.RunFrames(2, Frame);
        // From the top: the new level's player is back at the start, behind where the old one was ten frames in.
        Assert.InRange(SceneObject.FindWithTag("Player")!.Transform.Position.Z, 0f, startZ);
        Assert.Equal(1, live.Reloads);
        Assert.Equal($"Reloaded {Level}: it starts again from the top", live.Note);
        Assert.Contains($"watch: Reloaded {Level}", output.ToString(), StringComparison.Ordinal);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void BrokenChange_KeepsTheRunningLevel_AndShowsItsProblemUntilItIsFixed_ThenTheFixReloads()
    {
        var before = Controller()!;
        File.WriteAllText(Path.Combine(content.Content, Level + ".json"), """{ "kind": "scene", "objects": [ { "name": "Broken", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        AwaitReport();
        int frames = FramesUntil(() => live.Problem is not null, ReloadFrames);

        Assert.InRange(frames, 1, ReloadFrames);
        Assert.Contains("NoSuchThing", live.Problem, StringComparison.Ordinal);
        Assert.StartsWith(Level, live.Problem, StringComparison.Ordinal);
        // On screen the line is cut to what the note holds.
        string onScreen = live.Note!.Length > 3 && live.Note.EndsWith("...", StringComparison.Ordinal) ? live.Note[..^3] : live.Note;
        Assert.StartsWith(onScreen, live.Problem, StringComparison.Ordinal);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"zelvo: --watch: {live.Problem}", line.TrimEnd());
        // The level plays on, and the problem stays on screen.
        context.RunFrames(300, Frame);
        Assert.False(before.IsDestroyed);
        Assert.Same(before, Controller());
        Assert.StartsWith(onScreen, live.Note, StringComparison.Ordinal);
        Assert.Equal(0, live.Reloads);

        while (live.Watcher.Arrived > 0)
            context.RunFrame(Frame);
        content.Level(Level, length: 40, goalZ: 30, Marker("Fixed"));
        AwaitReport();
        frames = FramesUntil(() => SceneObject.Find("Fixed") is not null, ReloadFrames);

        Assert.InRange(frames, 1, ReloadFrames);
        Assert.Null(live.Problem);
        Assert.Equal(1, live.Reloads);
        Assert.True(before.IsDestroyed);
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
