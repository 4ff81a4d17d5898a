using System.Globalization;
using System.Text;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>Writes, once per frame, everything the input state reports, so two runs can be compared line by line.</summary>
internal sealed class InputJournal : Behaviour
{
    public readonly List<string> lines = new();

    protected override void Update()
    {
        var s = InputState.Of(Context);
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{Time.UnscaledDeltaTime:R} {s.ScreenWidth}x{s.ScreenHeight} dpi{s.Dpi:R} m{s.MousePosition.X:R},{s.MousePosition.Y:R} d{s.MouseDelta.X:R} s{s.ScrollDelta.Y:R}");
        for (int b = 0; b < 3; b++)
            line.Append(s.GetMouseButton(b) ? 'H' : '.').Append(s.GetMouseButtonDown(b) ? 'D' : '.').Append(s.GetMouseButtonUp(b) ? 'U' : '.');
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
        line.Append(CultureInfo.InvariantCulture, $" focus{(Context.IsFocused ? 1 : 0)} pad{(s.GamepadConnected ? 1 : 0)} stick{s.GamepadLeftStick.X:R},{s.GamepadLeftStick.Y:R} axis{s.GetAxis(InputAxis.Horizontal):R}");
        foreach (var t in s.Touches)
            line.Append(CultureInfo.InvariantCulture, $" t{t.FingerId}:{t.Phase}@{t.Position.X:R},{t.Position.Y:R}");
        lines.Add(line.ToString());
    }
}

[Collection(AllocationCollection.Name)]
public class InputRecordingTests
{
    /// <summary>A script of mouse, keys, taps, scrolls, touches, gamepad and screen changes over 40 frames.</summary>
    private static float Script(ScriptedInput input, int frame)
    {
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

    private static (List<string> Journal, string Text) Record(int seed = 5)
    {
        using var engine = new TestEngine(seed);
        var input = ScriptedInput.Install(engine.Context);
        var journal = new SceneObject("Journal").AddComponent<InputJournal>();
        var text = new StringWriter();
        using (var recorder = new InputRecorder(engine.Context, input, text, seed, "levels/Test", ownsWriter: false, [new("level", "2")]))
        {
            InputState.Of(engine.Context).Source = recorder;
            for (int f = 0; f < 40; f++)
                engine.Context.RunFrame(Script(input, f));
            Assert.Equal(40, recorder.FrameCount);
        }
        return (journal.lines, text.ToString());
    }

    [Fact]
    public void Replay_GivesEveryFrameTheRecordedInputAndFrameTime()
    {
        var (recorded, text) = Record();
        var recording = InputRecording.Parse(text);
        Assert.Equal((5, "levels/Test", 0.02f, 40), (recording.Seed, recording.Scene, recording.FixedStep, recording.FrameCount));
        Assert.Equal("2", recording.Properties["level"]);

        using var engine = new TestEngine(5);
        var replay = InputReplay.Install(engine.Context, recording);
        var journal = new SceneObject("Journal").AddComponent<InputJournal>();
        Assert.Equal(40, replay.RunToEnd(engine.Context));
        Assert.True(replay.Finished);
        Assert.Equal(0f, replay.NextFrameTime);
        Assert.Equal(recorded, journal.lines);
        // The script really reached the state: something of each kind was seen.
        Assert.Contains(recorded, l => l.Contains("Return:du", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("t3:Moved@15,20", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("A:du", StringComparison.Ordinal) && l.Contains("pad1", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("800x600 dpi96", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("axis-1", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("focus0", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("axis0.7", StringComparison.Ordinal));
    }

    [Fact]
    public void Recorder_WritesOneLinePerFrameOfChangesOnly_AndAClosingCount()
    {
        var (_, text) = Record();
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["input-recording 2", "seed 5", "scene levels/Test", "step 0.02", "level 2"], lines[..5]);
        Assert.Equal(5 + 40 + 1, lines.Length);
        Assert.Equal("end 40", lines[^1]);
        // A frame with nothing new is its time alone; a held key is written when it goes down and when it comes up.
        Assert.Equal("f 0.0125", lines[5]);
        Assert.Equal("f 0.0156000005 m100.25,200.125 b1,1,0", lines[6]);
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
        for (int i = 0; i < 300; i++)
            Frame(i);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
                Frame(i);
        }));
    }

    private const string Head = "input-recording 2\nseed 3\nscene levels/Level1\nstep 0.02\n";

    public static TheoryData<string, string, string> Broken() => new()
    {
        { "empty", "", "the file is empty, not an input recording" },
        { "foreign", "{ \"kind\": \"scene\" }\n", "line 1: this is not an input recording: it starts with '{ \"kind\": \"scene\" }'" },
        { "binary", "\u0089PNG\r\n\u001a\n", "line 1: this is not an input recording: it starts with '?PNG'" },
        { "newer version", "input-recording 3\nseed 3\n", "line 1: the recording is of version 3; this build reads version 2" },
        { "older version", "input-recording 1\nseed 3\n", "line 1: the recording is of version 1, made before the physics solved contacts in a fixed order, so it would not replay the same way; this build reads version 2 (record it again)" },
        { "bad version", "input-recording one\n", "line 1: the header's version 'one' is not a whole number" },
        { "no seed", "input-recording 2\nscene levels/Level1\nstep 0.02\nend 0\n", "line 4: the header has no 'seed' line (the shared generator's seed)" },
        { "bad seed", "input-recording 2\nseed 1.5\nscene S\nstep 0.02\nend 0\n", "line 5: the seed '1.5' is not a whole number" },
        { "seed twice", Head + "seed 4\nend 0\n", "line 5: the header names 'seed' twice" },
        { "bad header line", "input-recording 2\nSeed 3\n", "line 2: expected a named line of the header ('seed N', 'scene NAME', 'step SECONDS', ...) or the first frame, found 'Seed 3'" },
        { "header cut", "input-recording 2\nseed 3\n", "the recording is cut short: it ends in its header" },
        { "zero step", "input-recording 2\nseed 3\nscene S\nstep 0\n", "line 4: the physics step 0 is not a positive number of seconds" },
        { "no end", Head + "f 0.02\nf 0.02 kA:hp\n", "the recording is cut short: it ends after 2 frame(s) without its closing 'end' line" },
        { "cut mid-line", Head + "f 0.02\nf 0.0", "the recording is cut short: it ends after 2 frame(s)" },
        { "wrong count", Head + "f 0.02\nend 3\n", "line 6: the closing line counts 3 frame(s) but the file holds 1" },
        { "after end", Head + "end 0\nf 0.02\n", "line 6: there is more after the closing 'end' line: 'f 0.02'" },
        { "stray line", Head + "f 0.02\nhello\n", "line 6: expected a frame line ('f SECONDS ...') or the closing 'end N', found 'hello'" },
        { "bad time", Head + "f soon\nend 1\n", "line 5: the frame time 'soon' is not a number of seconds, 0 or more" },
        { "negative time", Head + "f -0.5\nend 1\n", "line 5: the frame time '-0.5' is not a number of seconds, 0 or more" },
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
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Parse_BrokenRecording_IsRefusedWithItsReason(string what, string text, string reason)
    {
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(text));
        Assert.True(e.Message.StartsWith(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Parse_AcceptsWindowsLineEnds_AndEveryItemKind()
    {
        string text = Head.Replace("\n", "\r\n", StringComparison.Ordinal)
            + "level 3\r\nf 0.02 w800x600 d96 c0 o0 m1.5,-2 b1,1,0 s0,-1 kA:hp t0,1,2,0,0,Began g1 j0.5,-0.25 nStart:hpr\r\nend 1\r\n";
        var recording = InputRecording.Parse(text);
        Assert.Equal(1, recording.FrameCount);
        Assert.Equal((800, 600), recording.ScreenSize);
        Assert.Equal("3", Assert.Single(recording.Properties, p => p.Key == "level").Value);
    }
}
