using System.Diagnostics;
using System.Text.Json;
using Analytics;
using Game;
using ZelvoGame.Mono;
using ZelvoLib.DataManagement;

namespace Engine.Raylib.Tests;

/// <summary>
/// Window runs that listen to the sound server's virtual sink or read the saved progress: they play sounds into the
/// one sink and use the process's one store, so they run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundSinkCollection
{
    public const string Name = "Sound sink";
}

/// <summary>The game played in a window as a player would, with the mouse and the keys.</summary>
[Collection(SoundSinkCollection.Name)]
public class GameWindowTests
{
    private const string SinkName = "zv";

    private static string TempPath(string name) => Path.Combine(Path.GetTempPath(), "zelvo-window-tests", $"{name}-{Environment.ProcessId}");

    private static string? RunTool(string tool, string args)
    {
        if (WindowRun.OnPath(tool) is null)
            return null;
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return p.ExitCode == 0 ? output : null;
    }

    /// <summary>Why the sink cannot be listened to here, or null.</summary>
    private static string? SinkUnavailable()
    {
        if (WindowRun.OnPath("parec") is null)
            return "parec (pulseaudio-utils) is not installed";
        if (RunTool("pactl", "info") is null)
            return "no PulseAudio server answers (bash .ci/run starts one)";
        var sinks = RunTool("pactl", "list short sinks") ?? "";
        return sinks.Split('\n').Any(l => l.Split('\t').ElementAtOrDefault(1) == SinkName) ? null : $"the PulseAudio server has no sink '{SinkName}'";
    }

    /// <summary>
    /// A shell fragment that starts recording the app's own stream into <paramref name="capture"/> (raw 16-bit mono
    /// samples) as soon as the app has opened its sound device; the recorder's pid is left in <c>$rec</c>. Only the
    /// app's stream is heard, so other programs playing into the sink at the same time cannot spoil the result.
    /// </summary>
    private static string StartRecording(string capture) =>
        "idx=; for i in $(seq 1 100); do " +
        "idx=$(pactl list sink-inputs | awk -v pid=\"$app\" '/^Sink Input #/ { n = substr($3, 2) } " +
        "/application.process.id = / { gsub(/\"/, \"\", $3); if ($3 == pid) print n }' | head -n 1); " +
        "[ -n \"$idx\" ] && break; sleep 0.1; done; " +
        $"parec --monitor-stream=\"$idx\" --latency-msec=20 --raw --format=s16le --rate=44100 --channels=1 > '{capture}' & rec=$!";

    private const string StopRecording = "sleep 0.5; kill -INT $rec; wait $rec";

    /// <summary>The loudest sample (0..1) of a recording; the capture does not line up with wall-clock time, so only whether anything was heard counts.</summary>
    private static float Loudest(string capture)
    {
        Assert.True(File.Exists(capture), "nothing was recorded: the app's sound stream was not found");
        var bytes = File.ReadAllBytes(capture);
        Assert.True(bytes.Length > 44100, $"only {bytes.Length} bytes were recorded");
        int loudest = 0;
        for (int i = 0; i + 1 < bytes.Length; i += 2)
            loudest = Math.Max(loudest, Math.Abs((int)(short)(bytes[i] | bytes[i + 1] << 8)));
        return loudest / 32768f;
    }

    /// <summary>Writes the player's settings into <paramref name="dataDir"/>'s save file, as an earlier run would have.</summary>
    private static void Store(string dataDir, Action write)
    {
        using var context = WindowContexts.New(seed: null, dataDir);
        DataManager.Unload();
        write();
        DataManager.Save();
        DataManager.Unload();
    }

    /// <summary>Reads <paramref name="read"/> from the save file in <paramref name="dataDir"/>.</summary>
    private static T Stored<T>(string dataDir, Func<T> read)
    {
        using var context = WindowContexts.New(seed: null, dataDir);
        DataManager.Unload();
        DataManager.Load();
        var value = read();
        DataManager.Unload();
        return value;
    }

    private static string Click((int X, int Y) at) => $"xdotool mousemove {at.X} {at.Y} mousedown 1; sleep 0.3; xdotool mouseup 1";

    private const string Escape = "xdotool keydown Escape; sleep 0.3; xdotool keyup Escape";

    /// <summary>
    /// Ends the app once the player is done (the script runs beside it in the same shell). The game has no quit key;
    /// what a run must show is checked in its output and files, not in its exit code.
    /// </summary>
    private const string Quit = "kill -TERM $app";

    private static void AssertCleanRun((int Code, string Output) run)
    {
        Assert.True(run.Code is 0 or 143, $"exit {run.Code}\n{run.Output}");
        Assert.DoesNotContain("[Error]", run.Output, StringComparison.Ordinal);
        // Where a sound server runs, the sound device opened (the sound test's silence is then the switch's doing, not
        // a missing device); without one the game plays on silently, which is what it should do.
        if (SinkUnavailable() is null)
            Assert.DoesNotContain("No sound device could be opened", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Waits until the game has written <paramref name="lines"/> analytics lines (a level's start is one, its win
    /// another), then <paramref name="settle"/> seconds more: a busy machine may take a while to load a level.
    /// </summary>
    private static string AwaitEvents(string dataDir, int lines, float settle) =>
        $"while [ \"$(cat '{Path.Combine(dataDir, AnalyticsSdk.FileName)}' 2>/dev/null | wc -l)\" -lt {lines} ]; do sleep 0.1; done; " +
        $"sleep {settle.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ButtonClick_IsHeardOnTheSink_OnlyWithTheSoundSwitchOn(bool soundOn)
    {
        var why = WindowRun.Unavailable() ?? (WindowRun.OnPath("xdotool") is null ? "xdotool is not installed" : null) ?? SinkUnavailable();
        Skip.If(why is not null, why);
        var root = TempPath($"click-{soundOn}");
        var content = GameContent.Make(Path.Combine(root, "content"), 200f);
        var data = Path.Combine(root, "data");
        try
        {
            Store(data, () => SettingsMono.SoundOn = soundOn);
            var settingsButton = GameLayout.Centre(content, "templates/GameUI", "Settings");
            var capture = Path.Combine(root, "capture.raw");
            var run = WindowRun.App($"--content '{content}' --data-dir '{data}' --frames 1800",
                $"{StartRecording(capture)}; {AwaitEvents(data, 1, 1f)}; {Click(settingsButton)}; sleep 1; {StopRecording}; {Quit}");

            AssertCleanRun(run);
            float loudest = Loudest(capture);
            if (soundOn)
                Assert.True(loudest > 0.05f, $"loudest sample {loudest}: the click was not heard");
            else
                Assert.True(loudest < 0.002f, $"loudest sample {loudest}: something was heard with the sound off");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>As <see cref="AwaitEvents"/>, but gives up after <paramref name="seconds"/>, so a run that never gets there still ends.</summary>
    private static string AwaitEventsAtMost(string dataDir, int lines, int seconds) =>
        $"for i in $(seq 1 {seconds * 10}); do [ \"$(cat '{Path.Combine(dataDir, AnalyticsSdk.FileName)}' 2>/dev/null | wc -l)\" -ge {lines} ] && break; sleep 0.1; done";

    [SkippableFact]
    public void QuickClick_PressAndReleaseBetweenTwoFrames_OnRestart_RestartsTheLevelEveryTime()
    {
        var why = WindowRun.Unavailable() ?? (WindowRun.OnPath("xdotool") is null ? "xdotool is not installed" : null);
        Skip.If(why is not null, why);
        var root = TempPath("quick-click");
        var content = GameContent.Make(Path.Combine(root, "content"), 200f);
        var data = Path.Combine(root, "data");
        try
        {
            var restart = GameLayout.Centre(content, "templates/GameUI", "Restart");
            // xdotool's click sends the press and the release at once: both land between two frames.
            string click = $"xdotool mousemove {restart.X} {restart.Y} click 1";
            string player = string.Join("; ",
                AwaitEvents(data, 1, 1f),
                click, AwaitEventsAtMost(data, 2, 15), "sleep 1",
                click, AwaitEventsAtMost(data, 3, 15), "sleep 1",
                click, AwaitEventsAtMost(data, 4, 15), "sleep 0.5",
                Quit);
            var run = WindowRun.App($"--content '{content}' --data-dir '{data}' --frames 3600", player);

            AssertCleanRun(run);
            Assert.Equal(["game_started 0", "game_started 0", "game_started 0", "game_started 0"], Events(data));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The "outcome:" and "poses:" lines of a recorded or replayed run.</summary>
    private static (string Outcome, string Poses) Ending(string output)
    {
        string Line(string key) => output.Split('\n').FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal))?[key.Length..].Trim() ?? "";
        return (Line("outcome:"), Line("poses:"));
    }

    [SkippableFact]
    public void StartOnFirstTouch_InTheWindow_TheLevelWaitsWithItsHint_AKeyStartsIt_AndBothRecordingsReplayBitForBit()
    {
        var why = WindowRun.Unavailable() ?? (WindowRun.OnPath("xdotool") is null ? "xdotool is not installed" : null);
        Skip.If(why is not null, why);
        var root = TempPath("first-touch");
        // The goal stands 16 units down a straight road: two seconds of rolling for a level that starts at once.
        var content = GameContent.Make(Path.Combine(root, "content"), 16f);
        var data = Path.Combine(root, "data");
        var untouched = Path.Combine(root, "untouched.txt");
        var steered = Path.Combine(root, "steered.txt");
        var shot = Path.Combine(root, "waiting.png");
        try
        {
            // Nothing touched for four seconds: the level is still waiting at the end, its hint over the road.
            var still = WindowRun.App($"--content '{content}' --data-dir '{data}-1' --frames 240 --screenshot '{shot}' --record '{untouched}'");
            Assert.True(still.Code == 0, still.Output);
            Assert.Equal("running", Ending(still.Output).Outcome);
            Assert.Contains("level-start first-input", File.ReadAllLines(untouched));
            // The hint's dark lilac panel across the bottom middle of the screen.
            var px = WindowRun.Load(shot);
            int panel = 0;
            for (int y = (int)(px.Height * 0.8f); y < (int)(px.Height * 0.9f); y++)
                for (int x = (int)(px.Width * 0.35f); x < (int)(px.Width * 0.65f); x++)
                    if (px[x, y] is { R: < 140, G: < 110, B: > 70 } c && c.B > c.G + 20)
                        panel++;
            Assert.True(panel > 3000, $"{panel} pixels of the hint's panel");

            // A steering key two seconds after the level came up starts it; it then rolls to the goal and wins.
            var touched = WindowRun.App($"--content '{content}' --data-dir '{data}-2' --frames 720 --record '{steered}'",
                $"{AwaitEvents(data + "-2", 1, 2f)}; xdotool keydown Right; sleep 0.1; xdotool keyup Right");
            Assert.True(touched.Code == 0, touched.Output);
            Assert.Equal("completed", Ending(touched.Output).Outcome);

            foreach (var (file, run) in new[] { (untouched, still), (steered, touched) })
            {
                var replay = WindowRun.App($"--replay '{file}' --headless --content '{content}'");
                Assert.True(replay.Code == 0, replay.Output);
                Assert.Equal(Ending(run.Output), Ending(replay.Output));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string[] Events(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, AnalyticsSdk.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => $"{e.GetProperty("event").GetString()} {e.GetProperty("level").GetString()}").ToArray();

    [SkippableFact]
    public void Round_SettingsWithEscape_WinBySteering_Continue_ThenARestartResumesThere()
    {
        var why = WindowRun.Unavailable() ?? (WindowRun.OnPath("xdotool") is null ? "xdotool is not installed" : null);
        Skip.If(why is not null, why);
        var root = TempPath("round");
        // Level 0 has its goal 16 units down a straight road (two seconds of rolling); level 1's is far away.
        var content = GameContent.Make(Path.Combine(root, "content"), 16f, 200f);
        var data = Path.Combine(root, "data");
        try
        {
            var soundSwitch = GameLayout.Centre(content, "templates/SettingsMenu", "SoundSwitch");
            var continueButton = GameLayout.Centre(content, "templates/popupLevelComplete", "Continue");
            // Press the switch near its left end: off.
            var soundOff = (soundSwitch.X - 40, soundSwitch.Y);
            string player = string.Join("; ",
                AwaitEvents(data, 1, 1f),        // the start-up scene loads level 0 behind the loading popup
                Escape, "sleep 1",               // the settings menu opens and the level waits
                Click(soundOff), "sleep 0.5",    // the sound switch goes off
                Escape, "sleep 1",               // the menu closes; the level goes on half a second later
                "xdotool keydown Left; sleep 0.15; xdotool keyup Left; sleep 0.2; xdotool keydown Right; sleep 0.15; xdotool keyup Right",
                AwaitEvents(data, 2, 1f),        // the goal, the turn, and the popup springing open
                Click(continueButton),
                AwaitEvents(data, 3, 0.5f),      // level 1 starts
                Quit);
            var run = WindowRun.App($"--content '{content}' --data-dir '{data}' --frames 1800", player);

            AssertCleanRun(run);
            Assert.Equal(["game_started 0", "game_finished 0", "game_started 1"], Events(data));
            Assert.Equal(1, Stored(data, () => CustomSceneManager.LastUnlockedLevel));
            // The switch pressed in the menu was saved with the progress.
            Assert.False(Stored(data, () => SettingsMono.SoundOn));

            // The app started again plays on at the level reached.
            var again = WindowRun.App($"--headless --frames 60 --content '{content}' --data-dir '{data}'");
            Assert.True(again.Code == 0, again.Output);
            Assert.Equal("game_started 1", Events(data).Last());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
