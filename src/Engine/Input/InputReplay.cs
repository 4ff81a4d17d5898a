namespace Engine.Input;

/// <summary>
/// Plays an <see cref="InputRecording"/> back as a context's input: each sample is the next recorded frame, and
/// <see cref="NextFrameTime"/> is the real seconds to hand that frame's <see cref="EngineContext.RunFrame"/>, so
/// the run sees what the recorded run saw. Replayed in the same process from the same start, a run repeats exactly;
/// after the last frame the devices report nothing new (held states stay as they were).
/// </summary>
/// <remarks>Sampling allocates nothing.</remarks>
public sealed class InputReplay : IInputSource
{
    private readonly InputRecording recording;
    private readonly InputSnapshot state = new();
    private int frame;

    public InputReplay(InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        this.recording = recording;
    }

    /// <summary>Makes a replay of <paramref name="recording"/> the input of <paramref name="context"/> and returns it.</summary>
    public static InputReplay Install(EngineContext context, InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(context);
        var replay = new InputReplay(recording);
        InputState.Of(context).Source = replay;
        return replay;
    }

    /// <summary>The recording played.</summary>
    public InputRecording Recording => recording;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => frame;

    /// <summary>True once every recorded frame was played.</summary>
    public bool Finished => frame >= recording.FrameCount;

    /// <summary>Real seconds of the frame to run next (the recorded frame's); 0 once finished.</summary>
    public float NextFrameTime => Finished ? 0f : recording.FrameTime(frame);

    /// <summary>Runs every remaining recorded frame of <paramref name="context"/> with its recorded time; returns the number run.</summary>
    public int RunToEnd(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        int run = 0;
        while (!Finished)
        {
            context.RunFrame(NextFrameTime);
            run++;
        }
        return run;
    }

    /// <inheritdoc />
    public void Sample(InputSample sample)
    {
        if (Finished)
        {
            state.CopyTo(sample);
            return;
        }
        var f = recording.frames[frame++];
        var changes = recording.changes;
        for (int i = f.First; i < f.First + f.Count; i++)
            Apply(changes[i], sample);
        state.CopyTo(sample);
    }

    private void Apply(InputChange c, InputSample sample)
    {
        switch (c.kind)
        {
            case InputChangeKind.Screen:
                state.screenWidth = c.code;
                state.screenHeight = c.flags;
                break;
            case InputChangeKind.Dpi:
                state.dpi = c.x;
                break;
            case InputChangeKind.MousePresent:
                state.mousePresent = c.code != 0;
                break;
            case InputChangeKind.Focus:
                state.focused = c.code != 0;
                break;
            case InputChangeKind.MousePosition:
                state.mousePosition = new Vec2(c.x, c.y);
                break;
            case InputChangeKind.MouseButtons:
                for (int b = 0; b < InputSample.MouseButtons; b++)
                {
                    state.mouseHeld[b] = (c.code & (1 << b)) != 0;
                    sample.mousePressed[b] = (c.flags & (1 << b)) != 0;
                    sample.mouseReleased[b] = (c.flags & (1 << (b + 4))) != 0;
                }
                break;
            case InputChangeKind.Scroll:
                sample.scroll = new Vec2(c.x, c.y);
                break;
            case InputChangeKind.Key:
                Flags(c, state.keyHeld, sample.keyPressed, sample.keyReleased);
                break;
            case InputChangeKind.Touch:
                if (sample.touchCount < sample.touches.Length)
                    sample.touches[sample.touchCount++] = new Touch(c.code, new Vec2(c.x, c.y), new Vec2(c.dx, c.dy), (TouchPhase)c.flags);
                break;
            case InputChangeKind.GamepadConnected:
                state.gamepadConnected = c.code != 0;
                break;
            case InputChangeKind.LeftStick:
                state.gamepadLeftStick = new Vec2(c.x, c.y);
                break;
            case InputChangeKind.GamepadButton:
                Flags(c, state.gamepadHeld, sample.gamepadPressed, sample.gamepadReleased);
                break;
        }
    }

    private static void Flags(InputChange c, bool[] held, bool[] pressed, bool[] released)
    {
        var flags = (InputFlags)c.flags;
        held[c.code] = (flags & InputFlags.Held) != 0;
        pressed[c.code] = (flags & InputFlags.Pressed) != 0;
        released[c.code] = (flags & InputFlags.Released) != 0;
    }
}
