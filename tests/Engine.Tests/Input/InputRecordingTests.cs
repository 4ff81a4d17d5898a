/*
 * Tests that a recorded run can be replayed exactly, and that damaged recordings are refused with
 * a precise reason. ScriptedInput feeds an InputRecorder, which stands as the source of the
 * InputState and writes text; InputRecording parses that text and InputReplay plays it into a
 * second engine. InputJournal runs in both engines, and equal journals prove equal input. The
 * recorder has to be disposed before its text is read, as the closing count comes last. The
 * remaining tests pin the text format, its ranges and the reasons for refusal.
 */
using System.Globalization;
using System.Text;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>Writes, once per frame, everything the input state reports, so two runs can be compared line by line.</summary>
internal sealed class InputJournal : Behaviour
{
    /// <summary>
    /// One entry per frame, in order; the tests compare whole lists, so a missing or extra frame
    /// shows as well.
    /// </summary>
    public readonly List<string> lines = new();

    protected override void Update()
    {
        var s = InputState.Of(Context);
        // Numbers are written with "R" and the invariant culture, so two floats give the same text
        // only if they are the same value, and the machine's language settings play no part.
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{Time.UnscaledDeltaTime:R} {s.ScreenWidth}x{s.ScreenHeight} dpi{s.Dpi:R} m{s.MousePosition.X:R},{s.MousePosition.Y:R} d{s.MouseDelta.X:R} s{s.ScrollDelta.Y:R}");
        // Always nine characters, three per button: held, down, up, with a dot for no. A left
        // button that has just been pressed reads "HD.......".
        for (int b = 0; b < 3; b++)
            line.Append(s.GetMouseButton(b) ? 'H' : '.').Append(s.GetMouseButtonDown(b) ? 'D' : '.').Append(s.GetMouseButtonUp(b) ? 'U' : '.');
        // Keys at rest are left out to keep lines short. The letters follow in the order h, d, u,
        // so a key tapped within one frame reads "Return:du": down and up, but not held.
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            if (s.GetKey(key) || s.GetKeyDown(key) || s.GetKeyUp(key))
                line.Append(CultureInfo.InvariantCulture, $" {key}:{(s.GetKey(key) ? "h" : "")}{(s.GetKeyDown(key) ? "d" : "")}{(s.GetKeyUp(key) ? "u" : "")}");
        }
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            if (s.GetGamepadButton(button) || s.GetGamepadButtonDown(button) || s.GetGamepadButtonUp(button))
                line.Append(CultureInfo.InvariantCulture, $" {button}:{(s.GetGamepadButton(button) ? "h" : "")}{(s.GetGamepadButtonDown(button) ? "d" : "")}{(s.GetGamepadButtonUp(button) ? "u" : "")}");
        }
        // The axis is written next to the raw stick because the state works it out from both keys
        // and stick; a replay has to get the result right, not only the parts.
        line.Append(CultureInfo.InvariantCulture, $" focus{(Context.IsFocused ? 1 : 0)} pad{(s.GamepadConnected ? 1 : 0)} stick{s.GamepadLeftStick.X:R},{s.GamepadLeftStick.Y:R} axis{s.GetAxis(InputAxis.Horizontal):R}");
        foreach (var t in s.Touches)
            line.Append(CultureInfo.InvariantCulture, $" t{t.FingerId}:{t.Phase}@{t.Position.X:R},{t.Position.Y:R}");
        lines.Add(line.ToString());
    }
}

/// <summary>
/// xUnit does not run the classes of one collection at the same time as each other, which keeps the
/// allocation test below apart from others of its kind.
/// </summary>
[Collection(AllocationCollection.Name)]
public class InputRecordingTests
{
    /// <summary>A script of mouse, keys, taps, scrolls, touches, gamepad and screen changes over 40 frames.</summary>
    private static float Script(ScriptedInput input, int frame)
    {
        // Frames without a case change nothing and only pass time. Frame 3 uses 1/3 and 7e-5 to
        // test that floats survive being written as text. Frame 4 releases one button and taps
        // another at once, and frame 21 pulls the gamepad while Start is still held. The frame
        // time goes round every seven frames: 0.0125 for frame 0, about 0.0156 for frame 1, about
        // 0.0311 for frame 6, then 0.0125 again.
        switch (frame)
        {
            case 1: input.MoveMouse(100.25f, 200.125f); input.Press(); break;
            case 3: input.MoveMouse(1f / 3f, 7e-5f); break;
            case 4: input.Release(); input.Tap(1); break;
            case 6: input.HoldKey(KeyCode.LeftArrow); input.HoldKey(KeyCode.Space); break;
            case 8: input.ReleaseKey(KeyCode.LeftArrow); input.TapKey(KeyCode.Return); break;
            case 9: input.Scroll(-1.5f); input.ScreenWidth = 800; input.ScreenHeight = 600; input.Dpi = 96f; break;
            case 11: input.AddTouch(3, new Vec2(10, 20), TouchPhase.Began); break;
            case 12: input.AddTouch(3, new Vec2(15, 20), TouchPhase.Moved, new Vec2(5, 0)); break;
            case 13: input.AddTouch(3, new Vec2(15, 20), TouchPhase.Ended); break;
            case 15: input.LeftStick = new Vec2(0.8f, -0.1f); input.HoldButton(GamepadButton.DpadUp); break;
            case 17: input.ReleaseButton(GamepadButton.DpadUp); input.TapButton(GamepadButton.A); input.LeftStick = Vec2.Zero; break;
            case 19: input.HoldButton(GamepadButton.Start); break;
            case 21: input.GamepadConnected = false; input.ReleaseKey(KeyCode.Space); input.Focused = false; break;
            case 23: input.Focused = true; break;
        }
        // Uneven frame times, as a window gives them.
        return 0.0125f + (frame % 7 * 0.0031f);
    }

    /// <summary>
    /// Runs the script once through a recorder and returns what the engine saw along with what was
    /// written, so that a test can compare either with a replay.
    /// </summary>
    private static (List<string> Journal, string Text) Record(int seed = 5)
    {
        using var engine = new TestEngine(seed);
        var input = ScriptedInput.Install(engine.Context);
        var journal = new SceneObject("Journal").AddComponent<InputJournal>();
        var text = new StringWriter();
        using (var recorder = new InputRecorder(engine.Context, input, text, seed, "levels/Test", ownsWriter: false, [new("level", "2")]))
        {
            // From here on the state takes its input through the recorder, which passes on what
            // the script sets and writes it down.
            InputState.Of(engine.Context).Source = recorder;
            for (int f = 0; f < 40; f++)
                engine.Context.RunFrame(Script(input, f));
            Assert.Equal(40, recorder.FrameCount);
        }
        // Read after the recorder's block has ended, so that the text holds its closing line.
        return (journal.lines, text.ToString());
    }

    [Fact]
    public void Replay_GivesEveryFrameTheRecordedInputAndFrameTime()
    {
        var (recorded, text) = Record();
        var recording = InputRecording.Parse(text);
        // The scene and the seed come from the recorder's arguments and the step from the engine;
        // all of them are read back from the header.
        Assert.Equal((5, "levels/Test", 0.02f, 40), (recording.Seed, recording.Scene, recording.FixedStep, recording.FrameCount));
        Assert.Equal("2", recording.Properties["level"]);

        // The same seed as the recorded run, in an engine that has no scripted input at all.
        using var engine = new TestEngine(5);
        var replay = InputReplay.Install(engine.Context, recording);
        var journal = new SceneObject("Journal").AddComponent<InputJournal>();
        Assert.Equal(40, replay.RunToEnd(engine.Context));
        Assert.True(replay.Finished);
        // Once finished there is no next frame, and the time reads 0. A recorded frame can also
        // last 0 seconds, so Finished is the thing to ask.
        Assert.Equal(0f, replay.NextFrameTime);
        Assert.Equal(recorded, journal.lines);
        // The script really reached the state: something of each kind was seen.
        Assert.Contains(recorded, l => l.Contains("Return:du", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("t3:Moved@15,20", StringComparison.Ordinal));
        // The script never touches the key A, so this entry can only be the gamepad button.
        Assert.Contains(recorded, l => l.Contains("A:du", StringComparison.Ordinal) && l.Contains("pad1", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("800x600 dpi96", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("axis-1", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("focus0", StringComparison.Ordinal));
        // The stick stands at 0.8 with no arrow key held, yet the axis reads 0.7 and something:
        // the state adjusts the raw position, and the replay has to end up at the same value.
        Assert.Contains(recorded, l => l.Contains("axis0.7", StringComparison.Ordinal));
    }

    [Fact]
    public void Recorder_WritesOneLinePerFrameOfChangesOnly_AndAClosingCount()
    {
        var (_, text) = Record();
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Version, seed, scene and step come in this order, followed by the caller's own
        // properties, here "level 2".
        Assert.Equal(["input-recording 2", "seed 5", "scene levels/Test", "step 0.02", "level 2"], lines[..5]);
        // Five header lines, one line for each of the 40 frames and the closing line make 46.
        Assert.Equal(5 + 40 + 1, lines.Length);
        Assert.Equal("end 40", lines[^1]);
        // A frame with nothing new is its time alone; a held key is written when it goes down and when it comes up.
        Assert.Equal("f 0.0125", lines[5]);
        // Frame 1 is at index 6, after the five header lines and frame 0. Its time is 0.0125 +
        // 0.0031 in float arithmetic, written with all the digits needed to read the same float
        // back. The button item lists held, pressed and released.
        Assert.Equal("f 0.0156000005 m100.25,200.125 b1,1,0", lines[6]);
        // The arrow goes down in frame 6 and up in frame 8. Frame 7 must not mention it, or the
        // file would grow with every key that is held.
        Assert.Equal(1, lines.Count(l => l.Contains("kLeftArrow:hp", StringComparison.Ordinal)));
        Assert.Equal(1, lines.Count(l => l.Contains("kLeftArrow:r", StringComparison.Ordinal)));
    }

    [Fact]
    public void Recorder_OnceWarm_WritesFramesWithoutAllocating()
    {
        using var engine = new TestEngine();
        var input = ScriptedInput.Install(engine.Context);
        using var writer = new StreamWriter(Stream.Null);
        using var recorder = new InputRecorder(engine.Context, input, writer, 1, "Scene", ownsWriter: false);
        InputState.Of(engine.Context).Source = recorder;
        // Changes the mouse, a key and the stick from frame to frame, so the recorder has items to
        // write and is not measured on idle frames.
        void Frame(int i)
        {
            input.MoveMouse(i % 100, 50);
            if (i % 2 == 0)
                input.HoldKey(KeyCode.RightArrow);
            else
                input.ReleaseKey(KeyCode.RightArrow);
            input.LeftStick = new Vec2((i % 10) / 10f, 0f);
            engine.Context.RunFrame(0.016f);
        }
        // Lets buffers grow and code be compiled before anything is counted; what happens once at
        // the start is not the concern here.
        for (int i = 0; i < 300; i++)
            Frame(i);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
                Frame(i);
        }));
    }

    private const string Head = "input-recording 2\nseed 3\nscene levels/Level1\nstep 0.02\n";

    /// <summary>
    /// Each row holds a name for failure messages, the text, and the start of the expected reason.
    /// Lines and columns count from 1: in "f 0.02 m1,2" the last digit is column 11, so a NUL after
    /// it is at column 12. In "cut mid-line" the remnant "f 0.0" is itself a readable frame of no
    /// time, so it counts as the second frame and only the missing closing line gives the cut away.
    /// The "numeric key" row is there because .NET's enum parsing also accepts numbers.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "empty", "", "the file is empty, not an input recording" },
        { "foreign", "{ \"kind\": \"scene\" }\n", "line 1: this is not an input recording: it starts with '{ \"kind\": \"scene\" }'" },
        { "binary", "\u0089PNG\r\n\u001a\n", "line 1: this is not an input recording: it starts with '?PNG'" },
        { "newer version", "input-recording 3\nseed 3\n", "line 1: the recording is of version 3; this build reads version 2" },
        { "older version", "input-recording 1\nseed 3\n", "line 1: the recording is of version 1, made before the physics solved contacts in a fixed order, so it would not replay the same way; this build reads version 2 (record it again)" },
        { "bad version", "input-recording one\n", "line 1: the header's version 'one' is not a whole number" },
        { "no seed", "input-recording 2\nscene levels/Level1\nstep 0.02\nend 0\n", "line 4: the header has no 'seed' line (the shared generator's seed)" },
        { "bad seed", "input-recording 2\nseed 1.5\nscene S\nstep 0.02\nend 0\n", "line 2: the seed '1.5' is not a whole number" },
        { "seed twice", Head + "seed 4\nend 0\n", "line 5: the header names 'seed' twice" },
        { "bad header line", "input-recording 2\nSeed 3\n", "line 2: expected a named line of the header ('seed N', 'scene NAME', 'step SECONDS', ...) or the first frame, found 'Seed 3'" },
        { "header cut", "input-recording 2\nseed 3\n", "the recording is cut short: it ends in its header" },
        { "zero step", "input-recording 2\nseed 3\nscene S\nstep 0\n", "line 4: the physics step 0 is not a number of seconds from 0.001 to 0.1" },
        { "no end", Head + "f 0.02\nf 0.02 kA:hp\n", "the recording is cut short: it ends after 2 frame(s) without its closing 'end' line" },
        { "cut mid-line", Head + "f 0.02\nf 0.0", "the recording is cut short: it ends after 2 frame(s)" },
        { "wrong count", Head + "f 0.02\nend 3\n", "line 6: the closing line counts 3 frame(s) but the file holds 1" },
        { "after end", Head + "end 0\nf 0.02\n", "line 6: there is more after the closing 'end' line: 'f 0.02'" },
        { "stray line", Head + "f 0.02\nhello\n", "line 6: expected a frame line ('f SECONDS ...') or the closing 'end N', found 'hello'" },
        { "bad time", Head + "f soon\nend 1\n", "line 5: the frame time 'soon' is not a number of seconds from 0.000001 to 1 (or 0, a frame in which no time passed)" },
        { "negative time", Head + "f -0.5\nend 1\n", "line 5: the frame time '-0.5' is not a number of seconds from 0.000001 to 1" },
        { "infinite time", Head + "f Infinity\nend 1\n", "line 5: the frame time 'Infinity' is not a number of seconds" },
        { "unknown key", Head + "f 0.02 kSuper:hp\nend 1\n", "line 5: 'kSuper:hp': there is no key named 'Super'" },
        { "numeric key", Head + "f 0.02 k5:h\nend 1\n", "line 5: 'k5:h': there is no key named '5'" },
        { "bad flags", Head + "f 0.02 kA:x\nend 1\n", "line 5: 'kA:x': 'x' is not a flag" },
        { "mouse", Head + "f 0.02 m12\nend 1\n", "line 5: 'm12': a mouse position is 'mX,Y' in pixels" },
        { "mouse nan", Head + "f 0.02 mNaN,3\nend 1\n", "line 5: 'mNaN,3': a mouse position is 'mX,Y' in pixels" },
        { "buttons", Head + "f 0.02 b9,0,0\nend 1\n", "line 5: 'b9,0,0': mouse buttons are 'bHELD,PRESSED,RELEASED'" },
        { "screen", Head + "f 0.02 w0x600\nend 1\n", "line 5: 'w0x600': a screen size is 'wWIDTHxHEIGHT' in whole pixels" },
        { "stick", Head + "f 0.02 j2,0\nend 1\n", "line 5: 'j2,0': a stick position is 'jX,Y', each −1 to 1" },
        { "button", Head + "f 0.02 nTurbo:p\nend 1\n", "line 5: 'nTurbo:p': there is no gamepad button named 'Turbo'" },
        { "touch", Head + "f 0.02 t1,2,3\nend 1\n", "line 5: 't1,2,3': a touch is 'tFINGER,X,Y,DX,DY,PHASE'" },
        { "unknown item", Head + "f 0.02 q1\nend 1\n", "line 5: 'q1': items start with w, d, c, o, m, b, s, k, t, g, j or n" },
        { "two spaces", Head + "f 0.02  m1,2\nend 1\n", "line 5: the frame line has two spaces in a row" },
        { "tiny time", Head + "f 1e-30\nend 1\n", "line 5: the frame time '1e-30' is not a number of seconds from 0.000001 to 1" },
        { "huge time", Head + "f 1e30\nend 1\n", "line 5: the frame time '1e30' is not a number of seconds from 0.000001 to 1" },
        { "time over a second", Head + "f 0.02\nf 1.5\nend 2\n", "line 6: the frame time '1.5' is not a number of seconds" },
        { "NUL after a number", Head + "f 0.02 m1,2\0\nend 1\n", "line 5: the line holds the control character U+0000 at column 12" },
        { "NUL after the count", Head + "f 0.02\nend 1\0\0\n", "line 6: the line holds the control character U+0000 at column 6" },
        { "NUL after the version", "input-recording 2\0\nseed 3\n", "line 1: the line holds the control character U+0000 at column 18" },
        { "NUL after the seed", "input-recording 2\nseed 3\0\nscene S\nstep 0.02\nend 0\n", "line 2: the line holds the control character U+0000" },
        { "tab in a line", Head + "f 0.02\tm1,2\nend 1\n", "line 5: the line holds the control character U+0009 at column 7" },
        { "junk after a number", Head + "f 0.02 m1,2x\nend 1\n", "line 5: 'm1,2x': a mouse position is 'mX,Y' in pixels" },
        { "junk after the count", Head + "f 0.02\nend 1 2\n", "line 6: the frame count of the closing line '1 2' is not a whole number" },
        { "tiny step", "input-recording 2\nseed 3\nscene S\nstep 1e-30\nend 0\n", "line 4: the physics step 1e-30 is not a number of seconds from 0.001 to 0.1" },
        { "huge step", "input-recording 2\nseed 3\nscene S\nstep 5\nend 0\n", "line 4: the physics step 5 is not a number of seconds from 0.001 to 0.1" },
        { "scene outside", "input-recording 2\nseed 3\nscene ../../etc/passwd\nstep 0.02\nend 0\n", "line 3: the scene is not a resource name: '../../etc/passwd' leaves the content folder" },
        { "zero density", Head + "f 0.02 d0\nend 1\n", "line 5: 'd0': a density is 'dDOTS_PER_INCH', more than 0 and at most 10000" },
        { "negative density", Head + "f 0.02 d-96\nend 1\n", "line 5: 'd-96': a density is 'dDOTS_PER_INCH', more than 0" },
        { "huge density", Head + "f 0.02 d1e9\nend 1\n", "line 5: 'd1e9': a density is 'dDOTS_PER_INCH', more than 0 and at most 10000" },
        { "huge screen", Head + "f 0.02 w100000x600\nend 1\n", "line 5: 'w100000x600': a screen size is 'wWIDTHxHEIGHT' in whole pixels, each 1 to 65536" },
        { "mouse far away", Head + "f 0.02 m1e30,0\nend 1\n", "line 5: 'm1e30,0': a mouse position is 'mX,Y' in pixels, each within ±100000" },
        { "huge scroll", Head + "f 0.02 s0,1e9\nend 1\n", "line 5: 's0,1e9': a scroll is 'sX,Y' in steps of the wheel, each within ±1000" },
        { "touch far away", Head + "f 0.02 t0,1e9,0,0,0,Began\nend 1\n", "line 5: 't0,1e9,0,0,0,Began': a touch is 'tFINGER,X,Y,DX,DY,PHASE' in pixels, each within ±100000" },
        { "negative finger", Head + "f 0.02 t-1,1,2,0,0,Began\nend 1\n", "line 5: 't-1,1,2,0,0,Began': a touch is 'tFINGER,X,Y,DX,DY,PHASE'" },
        { "huge finger", Head + "f 0.02 t5000,1,2,0,0,Began\nend 1\n", "line 5: 't5000,1,2,0,0,Began': a touch is 'tFINGER,X,Y,DX,DY,PHASE'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Parse_BrokenRecording_IsRefusedWithItsReason(string what, string text, string reason)
    {
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(text));
        // Only the start has to match, so rows may leave out the tail of a long reason. The row's
        // name and the real message are shown on failure.
        Assert.True(e.Message.StartsWith(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
        // Reasons quote the text they refuse, and must still fit on one line whatever that text
        // holds.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The wording is that of RegularFile with "the file" in front. Oversized is again one byte
    /// more than 64 MiB.
    /// </summary>
    public static TheoryData<string, string> NotFiles() => new()
    {
        { SpecialFiles.Fifo, "the file is a named pipe (FIFO), not a regular file" },
        { SpecialFiles.Folder, "the file is a folder, not a regular file" },
        { SpecialFiles.LinkToZero, "the file is a device, not a regular file" },
        { SpecialFiles.Oversized, "the file is 67,108,865 bytes, more than the 64 MiB such a file may be" },
        { SpecialFiles.DanglingLink, "the file does not exist" },
    };

    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public void Load_SomethingThatIsNotAFile_IsRefusedWithItsReason(string kind, string reason)
    {
        Skip.IfNot(SpecialFiles.Supported, "named pipes and devices are Unix files");
        var dir = Directory.CreateTempSubdirectory("zelvo-recording-").FullName;
        // The special file is removed by its own `using` first; the folder goes afterwards, even
        // when the assertion fails.
        try
        {
            string path = Path.Combine(dir, "run.txt");
            using (SpecialFiles.Make(kind, path, InputRecording.MaxFileBytes))
                Assert.Equal(reason, Assert.Throws<InputRecordingException>(() => InputRecording.Load(path)).Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Load_BytesThatAreNotUtf8_AreRefusedOnTheirLine()
    {
        var path = Path.GetTempFileName();
        try
        {
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. The bytes are
            // built by hand because a string written as UTF-8 could not hold this.
            File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(Head + "f 0.02\nlevel "), 0xC3, 0x28, .. "\nend 1\n"u8]);
            // "f 0.02", its newline and "level " are 6 + 1 + 6 = 13 bytes, so the bad sequence
            // starts 13 bytes after the header. Head is plain ASCII, so its length in characters
            // is also its length in bytes.
            Assert.Equal($"line 6: the line is not UTF-8 text (byte {Head.Length + 13} of the file)", Assert.Throws<InputRecordingException>(() => InputRecording.Load(path)).Message);
            // A frame of 0 seconds is valid and is counted like any other.
            File.WriteAllText(path, Head + "f 0\nf 0.02\nend 2\n");
            Assert.Equal(2, InputRecording.Load(path).FrameCount);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Recorder_WritesWhatTheEngineGoesBy_WithinTheFormatsRanges()
    {
        // A long stall, a density that becomes unknown and a minimised window: all readable again, and the replay
        // sees what the run saw.
        using var engine = new TestEngine();
        var input = ScriptedInput.Install(engine.Context);
        var text = new StringWriter();
        var seen = new List<(float Dpi, int Width, float GameTime)>();
        (float, int, float) Now() => (InputState.Of(engine.Context).Dpi, InputState.Of(engine.Context).ScreenWidth, engine.Context.Time.FrameDeltaTime);
        using (var recorder = new InputRecorder(engine.Context, input, text, 1, "S", ownsWriter: false))
        {
            InputState.Of(engine.Context).Source = recorder;
            // The 5 is beyond the one second that a frame line may hold. It is expected back as 1
            // below, while the 0 stays as it is.
            float[] times = [0f, 0.02f, 5f, 0.02f, 0.02f];
            for (int f = 0; f < times.Length; f++)
            {
                // The density is unknown, known for frames 1 and 2, then unknown again. The parser
                // refuses "d0", so the recorder cannot simply write the raw value.
                input.Dpi = f is 1 or 2 ? 96f : 0f;
                // A width of 0 in frame 3 stands for the minimised window; a "w0x..." item would
                // be refused on reading as well.
                input.ScreenWidth = f == 3 ? 0 : 1280;
                engine.Context.RunFrame(times[f]);
                seen.Add(Now());
            }
        }
        // Parsing throws on any value out of range, so getting past this line already shows that
        // all the lines are readable.
        var recording = InputRecording.Parse(text.ToString());
        Assert.Equal([0f, 0.02f, 1f, 0.02f, 0.02f], Enumerable.Range(0, recording.FrameCount).Select(recording.FrameTime));

        using var again = new TestEngine();
        var replay = InputReplay.Install(again.Context, recording);
        var replayed = new List<(float, int, float)>();
        while (!replay.Finished)
        {
            // The replay provides the time as well as the input, so the loop asks for it before
            // each frame.
            again.Context.RunFrame(replay.NextFrameTime);
            replayed.Add((InputState.Of(again.Context).Dpi, InputState.Of(again.Context).ScreenWidth, again.Context.Time.FrameDeltaTime));
        }
        // Compares density, width and frame time as the engine reported them, frame by frame. A
        // value that was limited only in the file and not in the recorded run would show up here.
        Assert.Equal(seen, replayed);
    }

    [Fact]
    public void Parse_AcceptsWindowsLineEnds_AndEveryItemKind()
    {
        // The carriage return is itself a control character, which the parser refuses inside a
        // line; at the end of a line it has to pass. The frame line holds one item for each of the
        // twelve letters that the "unknown item" reason lists.
        string text = Head.Replace("\n", "\r\n", StringComparison.Ordinal)
            + "level 3\r\nf 0.02 w800x600 d96 c0 o0 m1.5,-2 b1,1,0 s0,-1 kA:hp t0,1,2,0,0,Began g1 j0.5,-0.25 nStart:hpr\r\nend 1\r\n";
        var recording = InputRecording.Parse(text);
        Assert.Equal(1, recording.FrameCount);
        // Comes from the "w800x600" item of the frame, as the header has no line for the screen.
        Assert.Equal((800, 600), recording.ScreenSize);
        // A named header line that the format does not know itself is kept as a property under its
        // name.
        Assert.Equal("3", Assert.Single(recording.Properties, p => p.Key == "level").Value);
    }
}
