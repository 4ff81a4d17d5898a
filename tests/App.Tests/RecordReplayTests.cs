/*
 * Records runs of the game to text files, replays them and compares the outcome and a hash of the
 * poses, which shows whether the simulation repeats exactly. Most tests record through ScriptedRun
 * with scripted keys or a driver, others through the app's own --record option; the Replay helper
 * or a direct call then plays the file back and reads the result from the printed lines. Several
 * tests edit a good recording to show what one part of it decides. The last ones feed in broken
 * files and expect exit code 2 with a single error line.
 */
using Engine.Input;

namespace App.Tests;

/// <summary>Runs that save progress share the game's process-wide store, so these run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReplayCollection
{
    /// <summary>
    /// Test classes join the collection by this constant, so the attribute and the definition
    /// cannot come to differ in spelling.
    /// </summary>
    public const string Name = "Replay";
}

/// <summary>--record and --replay: a recorded run played back headless, in this process and in a fresh one.</summary>
[Collection(ReplayCollection.Name)]
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// The recording stores this name as its scene, and a replay looks it up in the content folder
    /// it is given, so both runs must use the same content.
    /// </summary>
    private const string Level = "ReplayTest";
    private const int Frames = 300;
    private readonly ReplayContent content = new();

    /// <summary>
    /// Runs before every test, as xUnit creates the class anew for each one, so the level is in
    /// place before anything is recorded.
    /// </summary>
    public RecordReplayTests() =>
        // Straight on, the player runs into a pool of syrup on the left half of the road; it wins only if it steers round.
        content.Level(Level, length: 40, goalZ: 30, ReplayContent.Syrup(x: -0.75f, z: 12, width: 1.5f));

    public void Dispose() => content.Dispose();

    /// <summary>Right for a quarter of a second, straight for as long, left for as long: past the syrup on the right.</summary>
    private static void SteerRoundTheSyrup(int frame, ScriptedInput input)
    {
        // The tests compare frame numbers for equality, so each key event fires once. A caller
        // that shifts the numbers must still pass through 10, 25, 40 and 55, or a key is never
        // pressed or stays held.
        if (frame == 10)
            input.HoldKey(KeyCode.RightArrow);
        if (frame == 25)
            input.ReleaseKey(KeyCode.RightArrow);
        if (frame == 40)
            input.HoldKey(KeyCode.LeftArrow);
        if (frame == 55)
            input.ReleaseKey(KeyCode.LeftArrow);
    }

    /// <summary>
    /// Runs the app on a recording and picks its results out of the printed text. No data folder or
    /// level is passed, so the level played has to come from the recording.
    /// </summary>
    private (int Code, string Frames, string Outcome, string Poses, string[] Errors) Replay(string file, bool freshProcess = false)
    {
        string[] args = ["--replay", file, "--headless", "--content", content.Content];
        var run = freshProcess ? AppProcess.Run(args) : AppRun.Run(args);
        // Takes the first line that starts with the key and returns the rest of it trimmed. A
        // missing line gives an empty string, so a refused replay yields empty results here and no
        // exception.
        string Line(string key) => run.Output.Split('\n').FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal))?[key.Length..].Trim() ?? "";
        return (run.Code, Line("frames:"), Line("outcome:"), Line("poses:"), run.ErrorLines);
    }

    /// <summary>
    /// Replaying twice in this process shows that the first replay leaves nothing behind that
    /// alters the second; the fresh process shows that the result does not hang on this process's
    /// state.
    /// </summary>
    [Fact]
    public void Replay_OfARecordedWin_WinsAgainInTheRecordedPosesBitForBit_EveryTime()
    {
        string file = content.File("win.txt");
        var recorded = ScriptedRun.Record(content, Level, seed: 11, file, Frames, SteerRoundTheSyrup);
        Assert.True(recorded.State.levelCompleted, $"the scripted run did not win; it ended at {recorded.Player}");

        var first = Replay(file);
        var second = Replay(file);
        var fresh = Replay(file, freshProcess: true);

        Assert.True(first.Code == 0, string.Join(" | ", first.Errors));
        Assert.Equal((Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "completed"), (first.Frames, first.Outcome));
        Assert.Equal(first, second);
        // The hash from the recording side is compared too, since replays could agree with each
        // other and still differ from the run they came from.
        Assert.Equal(recorded.Poses.HashText, first.Poses);
        // Contacts are solved in a fixed order, so another process of the app plays the same run bit for bit.
        Assert.Equal(first, fresh);
    }

    [Fact]
    public void Replay_OfAWinOnTheFirstLevel_InAFreshProcess_WinsAgainInTheRecordedPoses()
    {
        string file = content.File("level1.txt");
        // The driver and the level are looked up inside the callback, because they can only be
        // found once the run has loaded its scene.
        LevelDriver? driver = null;
        int after = 0;
        ZelvoGame.LevelController? level = null;
        // The cap is 2400 frames. The counter moves only once the level is completed, because the
        // conditions before it short-circuit; the run then goes on until the counter reaches 60,
        // so the recording also covers what happens just after the win.
        var recorded = ScriptedRun.Record(Repository.Content, "levels/Level1", seed: 3, file, 60 * 40, (_, input) =>
        {
            driver ??= new LevelDriver();
            level ??= Engine.SceneObject.FindFirstObjectByType<ZelvoGame.LevelController>();
            driver.Step(input);
        }, more: () => level is null || !level.levelState.levelCompleted || ++after < 60);
        Assert.True(recorded.State.levelCompleted, $"the driven run did not win; it ended at {recorded.Player}");

        // Cut pieces, candy blobs and the rider's limbs all tumble here: every one of them lands the same in a new process.
        var run = AppProcess.Run("--replay", file, "--headless", "--content", Repository.Content);

        // The exit code is checked first so that a refused recording shows its error lines and not
        // just a missing outcome.
        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        Assert.Contains("outcome: completed", run.Output, StringComparison.Ordinal);
        Assert.Contains($"poses: {recorded.Poses.HashText}", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Replay_OfALevelThatWaitedForTheFirstInput_WaitsTooAndWinsInTheRecordedPosesBitForBit()
    {
        // As a window run: the level waits a second and a half before the first steering key starts it.
        const int wait = 90;
        string file = content.File("waited.txt");
        // The shift makes frame 90 count as 10, so the first key goes down just as the wait ends
        // and the other events follow at 105, 120 and 135. The run is longer by the same 90
        // frames, which leaves the level its usual time to be won.
        var recorded = ScriptedRun.Record(content.Content, Level, seed: 11, file, Frames + wait, (frame, input) => SteerRoundTheSyrup(frame - wait + 10, input), waits: true);
        Assert.True(recorded.State.levelCompleted, $"the scripted run did not win; it ended at {recorded.Player}");
        // Without this line in the file the second half of the test would replace nothing and
        // prove nothing.
        Assert.Contains("level-start first-input", File.ReadAllLines(file));

        var replay = Replay(file);
        Assert.True(replay.Code == 0, string.Join(" | ", replay.Errors));
        Assert.Equal("completed", replay.Outcome);
        Assert.Equal(recorded.Poses.HashText, replay.Poses);

        // The same input on a level that starts at once reaches the syrup before the first key: the header decides.
        string atOnce = content.File("at-once.txt");
        // Only the header line changes and every frame stays as recorded, so a different outcome
        // can come only from the way the level starts.
        File.WriteAllLines(atOnce, File.ReadAllLines(file).Select(l => l == "level-start first-input" ? "level-start at-once" : l));
        Assert.Equal("failed", Replay(atOnce).Outcome);
    }

    /// <summary>
    /// The level-start line is optional, and leaving it out must mean the same as at-once. The
    /// matching pose hash shows that the whole run is unchanged, not just its outcome.
    /// </summary>
    [Fact]
    public void Replay_OfARecordingWithoutItsStartLine_StartsAtOnce_AsRecordingsBeforeWaitingLevelsDid()
    {
        string file = content.File("win.txt");
        var recorded = ScriptedRun.Record(content, Level, seed: 11, file, Frames, SteerRoundTheSyrup);
        string old = content.File("old.txt");
        File.WriteAllLines(old, File.ReadAllLines(file).Where(l => !l.StartsWith("level-start ", StringComparison.Ordinal)));

        var replay = Replay(old);
        Assert.Equal(("completed", recorded.Poses.HashText), (replay.Outcome, replay.Poses));
    }

    /// <summary>
    /// Guards the other tests: if the level could be won without steering, a replay that ignored
    /// the recorded keys would still pass as a win.
    /// </summary>
    [Fact]
    public void Replay_WithoutTheSteeringKeys_RunsIntoTheSyrup()
    {
        string file = content.File("win.txt");
        ScriptedRun.Record(content, Level, seed: 11, file, Frames, SteerRoundTheSyrup);
        string stripped = content.File("straight.txt");
        // Key events are tokens that start with k on a frame line, so "f 0.02 kLeftArrow:h"
        // becomes "f 0.02". The frame times, header and end line stay, which keeps the file a
        // valid recording of the same length.
        File.WriteAllLines(stripped, File.ReadAllLines(file).Select(l => l.StartsWith("f ", StringComparison.Ordinal)
            ? string.Join(' ', l.Split(' ').Where(token => !token.StartsWith('k')))
            : l));

        var replay = Replay(stripped);

        // Losing the level is still a successful replay, so the exit code is 0 and only the
        // outcome line tells of the loss.
        Assert.Equal(0, replay.Code);
        Assert.Equal("failed", replay.Outcome);
    }

    [Fact]
    public void Record_FromTheCommandLine_WritesTheSeedSceneAndFrames_AndReplaysToTheSamePoses()
    {
        string file = content.File("headless.txt");
        var record = AppRun.Run("--record", file, "--headless", "--frames", "50", "--seed", "42", "--scene", Level, "--content", content.Content, "--data-dir", content.Data);
        Assert.True(record.Code == 0, string.Join(" | ", record.ErrorLines));
        var lines = File.ReadAllLines(file);
        // The header order is part of the format checked here: version, seed, scene and step. The
        // level number is matched only by its form, as this run does not ask for a level.
        Assert.Equal(["input-recording 2", "seed 42", $"scene {Level}", "step 0.02"], lines[..4]);
        Assert.Matches("^level [0-9]+$", lines[4]);
        Assert.Equal("end 50", lines[^1]);
        // A headless run without input writes bare frame lines, so all fifty are equal to the step
        // alone, and the end line repeats their count.
        Assert.Equal(50, lines.Count(l => l == "f 0.02"));

        var replay = Replay(file);
        Assert.Equal(0, replay.Code);
        Assert.Contains($"poses: {replay.Poses}", record.Output, StringComparison.Ordinal);
        // Fifty frames are too few to reach an end, so the outcome is neither completed nor
        // failed.
        Assert.Contains("outcome: running", record.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Record_OfTheGamesStart_NamesTheStartUpSceneAndTheLevelPlayed_AndReplaysThere()
    {
        string file = content.File("start.txt");
        var record = AppRun.Run("--record", file, "--headless", "--frames", "120", "--level", "1", "--seed", "9", "--data-dir", content.Data, "--content", content.Content);
        Assert.True(record.Code == 0, string.Join(" | ", record.ErrorLines));
        var lines = File.ReadAllLines(file);
        // No scene was asked for, so the recording names the start-up scene, and the level line
        // alone tells which level a replay must go on to.
        Assert.Equal(["input-recording 2", "seed 9", "scene Startup", "step 0.02", "level 1"], lines[..5]);

        // The replay keeps no saved progress, yet starts at the recorded level, through the start-up scene and the loading popup.
        var replay = Replay(file);
        Assert.True(replay.Code == 0, string.Join(" | ", replay.Errors));
        Assert.Equal("running", replay.Outcome);
        Assert.Contains($"poses: {replay.Poses}", record.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Replay_OfTheBotsRecordedRun_InAFreshProcess_PlaysEveryLevelToTheSameEndAndPoses()
    {
        // The folder's game has two levels, so level 0 is Level3 and level 1 is Level16, as the
        // result lines below confirm.
        using var folder = new CommandLineFolder().GameContent("levels/Level3", "levels/Level16").CopyLevels("levels/Level3", "levels/Level16");
        string file = Path.Combine(folder.Root, "autoplay.txt");
        // The doubled braces leave a literal {root} in the string, for folder.Args to fill in,
        // while {file} is filled in here.
        var record = AppRun.Run(folder.Args($"--autoplay --headless --level 0 --record {file} --content {{root}}/content"));
        Assert.True(record.Code == 0, string.Join(" | ", record.ErrorLines));
        // No seed was given, so its line is dropped from the first six and the remaining five are
        // compared exactly.
        Assert.Equal(["input-recording 2", "scene Startup", "step 0.02", "level 0", "autoplay 1"], File.ReadAllLines(file)[..6].Where(l => !l.StartsWith("seed ", StringComparison.Ordinal)));

        var replay = AppProcess.Run("--replay", file, "--headless", "--content", folder.Content);

        Assert.True(replay.Code == 0, string.Join(" | ", replay.ErrorLines));
        // Keeps the lines that a recording and its replay must share: one for each level, the
        // frame count and the pose hash. With two levels that makes the four lines expected below.
        static string[] Ends(string output) => output.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal) || l.StartsWith("frames:", StringComparison.Ordinal)
            || l.StartsWith("poses:", StringComparison.Ordinal)).Select(l => l.Trim()).ToArray();
        var recorded = Ends(record.Output);
        Assert.Equal(4, recorded.Length);
        Assert.Matches(@"^level 0 \(levels/Level3\): won in \d+\.\d\d s; closest ", recorded[0]);
        Assert.Matches(@"^level 1 \(levels/Level16\): won in \d+\.\d\d s; closest ", recorded[1]);
        // The closest calls are the bot's own measure; a replay has no bot, so its lines end before them.
        Assert.Equal(recorded.Select(l => l.Split("; closest ")[0]), Ends(replay.Output));
        Assert.Contains("outcome: completed", replay.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a file name, its text and the start of the expected error. A null text means
    /// that nothing is written: a .txt name then stays missing, and other names are made as special
    /// files. {root} and {file} are filled in by the test. In nul.txt the text "level 3" takes 7
    /// columns, so the NUL stands at column 8.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenRecordings() => new()
    {
        { "missing.txt", null, "zelvo: --replay: there is no file '{root}/missing.txt'" },
        { "empty.txt", "", "zelvo: --replay {file}: the file is empty, not an input recording" },
        { "scene.txt", "{ \"kind\": \"scene\", \"objects\": [] }\n", "zelvo: --replay {file}: line 1: this is not an input recording: it starts with '{ \"kind\": \"scene\", \"objects\": [] }'" },
        { "newer.txt", "input-recording 7\nseed 1\nscene ReplayTest\nstep 0.02\nend 0\n", "zelvo: --replay {file}: line 1: the recording is of version 7; this build reads version 2" },
        { "older.txt", "input-recording 1\nseed 1\nscene ReplayTest\nstep 0.02\nend 0\n", "zelvo: --replay {file}: line 1: the recording is of version 1, made before the physics solved contacts in a fixed order, so it would not replay the same way; this build reads version 2 (record it again)" },
        { "cut.txt", "input-recording 2\nseed 1\nscene ReplayTest\nstep 0.02\nf 0.02\nf 0.02 kLeftArrow:h", "zelvo: --replay {file}: the recording is cut short: it ends after 2 frame(s) without its closing 'end' line" },
        { "garbled.txt", "input-recording 2\nseed 1\nscene ReplayTest\nstep 0.02\nf 0.02 m3;4\nend 1\n", "zelvo: --replay {file}: line 5: 'm3;4': a mouse position is 'mX,Y' in pixels" },
        { "level.txt", "input-recording 2\nseed 1\nscene ReplayTest\nstep 0.02\nlevel first\nend 0\n", "zelvo: --replay {file}: the recording's level 'first' is not a level number" },
        { "start.txt", "input-recording 2\nseed 1\nscene ReplayTest\nstep 0.02\nlevel-start later\nend 0\n", "zelvo: --replay {file}: the recording's level-start 'later' is neither first-input nor at-once" },
        { "elsewhere.txt", "input-recording 2\nseed 1\nscene levels/NoSuchLevel\nstep 0.02\nend 0\n", "zelvo: --replay {file}: the recorded scene cannot be played: --scene levels/NoSuchLevel: no resource 'levels/NoSuchLevel'" },
        { "nul.txt", "input-recording 2\nseed 1\nscene ReplayTest\nstep 0.02\nlevel 3\0\nend 0\n", "zelvo: --replay {file}: line 5: the line holds the control character U+0000 at column 8" },
        { "stall.txt", "input-recording 2\nseed 1\nscene ReplayTest\nstep 0.02\nf 1e30\nend 1\n", "zelvo: --replay {file}: line 5: the frame time '1e30' is not a number of seconds" },
        { "density.txt", "input-recording 2\nseed 1\nscene ReplayTest\nstep 0.02\nf 0.02 d-1\nend 1\n", "zelvo: --replay {file}: line 5: 'd-1': a density is 'dDOTS_PER_INCH', more than 0" },
        { "far.txt", "input-recording 2\nseed 1\nscene ReplayTest\nstep 0.02\nf 0.02 m1e20,5\nend 1\n", "zelvo: --replay {file}: line 5: 'm1e20,5': a mouse position is 'mX,Y' in pixels, each within ±100000" },
        { "huge level.txt", "input-recording 2\nseed 1\nscene ReplayTest\nstep 0.02\nlevel 99999999999\nend 0\n", "zelvo: --replay {file}: the recording's level '99999999999' is not a level number" },
        { SpecialFiles.Fifo, null, "zelvo: --replay {file}: the file is a named pipe (FIFO), not a regular file" },
        { SpecialFiles.LinkToZero, null, "zelvo: --replay {file}: the file is a device, not a regular file" },
        { SpecialFiles.Oversized, null, "zelvo: --replay {file}: the file is 67,108,865 bytes, more than the 64 MiB such a file may be" },
        { SpecialFiles.Folder, null, "zelvo: --replay: '{file}' is a folder, not a recording" },
    };

    [SkippableTheory]
    [MemberData(nameof(BrokenRecordings))]
    public void Replay_BrokenRecording_IsRefusedInOneLineWithItsReason(string name, string? text, string message)
    {
        string file = content.File(name);
        if (text is not null)
            File.WriteAllText(file, text);
        // Tells the missing file, which is also null but ends in .txt, from the kinds that
        // SpecialFiles has to create.
        bool special = text is null && !name.EndsWith(".txt", StringComparison.Ordinal);
        Skip.If(special && !SpecialFiles.Supported, "named pipes and devices are Unix files");
        // The size limit is passed on for the oversized case, whose message gives 67,108,865
        // bytes: 64 MiB, or 67,108,864, plus one.
        using var made = special ? SpecialFiles.Make(name, file, InputRecording.MaxFileBytes) : null;

        var run = AppRun.Run("--replay", file, "--headless", "--content", content.Content);

        Assert.Equal(2, run.Code);
        var line = Assert.Single(run.ErrorLines);
        // Only the start is compared, so a message may go on after the expected text, while the
        // single error line and the empty output still show that nothing was played.
        Assert.StartsWith(message.Replace("{root}", content.Root, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal), line, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

    /// <summary>
    /// Complements the handwritten cut.txt row with a file from a real run whose last kept line is
    /// whole, so only the missing end line can give the cut away.
    /// </summary>
    [Fact]
    public void Replay_OfATruncatedRealRecording_IsRefused()
    {
        string file = content.File("win.txt");
        ScriptedRun.Record(content, Level, seed: 11, file, 60, SteerRoundTheSyrup);
        string cut = content.File("cut.txt");
        var bytes = File.ReadAllBytes(file);
        // Cut where a write would stop between two lines, two thirds in.
        int end = Array.LastIndexOf(bytes, (byte)'\n', bytes.Length * 2 / 3) + 1;
        File.WriteAllBytes(cut, bytes[..end]);

        var run = AppRun.Run("--replay", cut, "--headless", "--content", content.Content);

        Assert.Equal(2, run.Code);
        Assert.Contains("the recording is cut short", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }
}
