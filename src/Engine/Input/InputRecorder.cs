using System.Globalization;

namespace Engine.Input;

/// <summary>
/// Records the input of a run to a text writer while passing it on: an input source that lets another source (the
/// window's devices, a test script, or none) fill each frame's sample, then writes that frame's real seconds and what
/// changed in the sample as one line of an <see cref="InputRecording"/>. Dispose it when the run ends, so the closing
/// line is written; a file without it is refused as cut short.
/// </summary>
/// <remarks>Writing a frame allocates nothing once the line buffer has grown to fit.</remarks>
public sealed class InputRecorder : IInputSource, IDisposable
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "The context records through this; it belongs to its creator.")]
    private readonly EngineContext context;
    private readonly IInputSource? inner;
    private readonly TextWriter writer;
    private readonly bool ownsWriter;
    private readonly InputSnapshot last = new();
    private char[] line = new char[256];
    private int length;
    private int frames;
    private bool disposed;

    /// <summary>Writes the header at once; from then on every sample of <paramref name="context"/>'s frames is recorded.</summary>
    /// <param name="context">The context whose frames are recorded (for their real seconds).</param>
    /// <param name="inner">The source that reads the devices; null records a run without devices.</param>
    /// <param name="writer">Where the recording goes.</param>
    /// <param name="seed">Seed of the context's shared generator.</param>
    /// <param name="scene">Resource name of the run's first scene.</param>
    /// <param name="ownsWriter">Whether disposing the recorder disposes <paramref name="writer"/>.</param>
    /// <param name="properties">More of what the run started with, as named lines of the header (see <see cref="InputRecording.Properties"/>).</param>
    /// <exception cref="ArgumentException">A property's name is not a lower-case word (or one of the header's own), or a value holds a line break.</exception>
    public InputRecorder(EngineContext context, IInputSource? inner, TextWriter writer, int seed, string scene, bool ownsWriter = true,
        IEnumerable<KeyValuePair<string, string>>? properties = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentException.ThrowIfNullOrWhiteSpace(scene);
        if (scene.AsSpan().ContainsAny('\n', '\r'))
            throw new ArgumentException("A scene name cannot hold a line break.", nameof(scene));
        this.context = context;
        this.inner = inner;
        this.writer = writer;
        this.ownsWriter = ownsWriter;
        var inv = CultureInfo.InvariantCulture;
        writer.Write(InputRecording.HeaderLine + "\n");
        writer.Write("seed " + seed.ToString(inv) + "\n");
        writer.Write("scene " + scene + "\n");
        writer.Write("step " + context.Time.FixedDeltaTime.ToString(inv) + "\n");
        foreach (var (name, value) in properties ?? [])
        {
            if (!InputRecording.IsPropertyName(name) || name is "seed" or "scene" or "step" or "end")
                throw new ArgumentException($"'{name}' cannot name a property of a recording: use a lower-case word other than seed, scene, step and end.", nameof(properties));
            if (string.IsNullOrEmpty(value) || value.AsSpan().ContainsAny('\n', '\r'))
                throw new ArgumentException($"The recording's property '{name}' needs a value on one line.", nameof(properties));
            writer.Write(name + " " + value + "\n");
        }
    }

    /// <summary>Records the run of <paramref name="context"/> to a new file at <paramref name="path"/>, reading devices through the context's current source.</summary>
    public static InputRecorder Install(EngineContext context, string path, int seed, string scene)
    {
        var state = InputState.Of(context);
        var recorder = new InputRecorder(context, state.Source, new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)), seed, scene);
        state.Source = recorder;
        return recorder;
    }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => frames;

    /// <summary>The source that reads the devices.</summary>
    public IInputSource? Inner => inner;

    /// <inheritdoc />
    public void Sample(InputSample sample)
    {
        inner?.Sample(sample);
        if (disposed)
            return;
        length = 0;
        Append("f ");
        // Written within the format's range: a frame of more than a second counts as one (game time is capped far
        // below that, so the replay's poses are the same).
        AppendFloat(MathF.Min(context.Time.UnscaledDeltaTime, InputRecording.MaxFrameTime));
        WriteChanges(sample);
        Append('\n');
        writer.Write(line.AsSpan(0, length));
        frames++;
        last.CopyFrom(sample);
    }

    /// <summary>Writes the closing line and flushes (and disposes the writer when it owns it). Later frames are not recorded.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        writer.Write("end " + frames.ToString(CultureInfo.InvariantCulture) + "\n");
        writer.Flush();
        if (ownsWriter)
            writer.Dispose();
    }

    private void WriteChanges(InputSample s)
    {
        if (ScreenSize(s.screenWidth) != ScreenSize(last.screenWidth) || ScreenSize(s.screenHeight) != ScreenSize(last.screenHeight))
        {
            Append(" w");
            AppendInt(ScreenSize(s.screenWidth));
            Append('x');
            AppendInt(ScreenSize(s.screenHeight));
        }
        // The density the engine goes by: an unknown one (0 or less) is written as the one the engine then assumes.
        if (!SameBits(Density(s.dpi), Density(last.dpi)))
        {
            Append(" d");
            AppendFloat(Density(s.dpi));
        }
        if (s.mousePresent != last.mousePresent)
            Append(s.mousePresent ? " c1" : " c0");
        if (s.focused is { } focused && focused != last.focused)
            Append(focused ? " o1" : " o0");
        if (!SameBits(s.mousePosition.X, last.mousePosition.X) || !SameBits(s.mousePosition.Y, last.mousePosition.Y))
        {
            Append(" m");
            AppendPair(s.mousePosition);
        }
        int held = Mask(s.mouseHeld), pressed = Mask(s.mousePressed), released = Mask(s.mouseReleased);
        if (held != Mask(last.mouseHeld) || pressed != 0 || released != 0)
        {
            Append(" b");
            AppendInt(held);
            Append(',');
            AppendInt(pressed);
            Append(',');
            AppendInt(released);
        }
        if (s.scroll != Vec2.Zero)
        {
            Append(" s");
            AppendPair(s.scroll);
        }
        for (int k = 1; k < s.keyHeld.Length; k++)
            Flags(" k", InputNames.Keys[k], s.keyHeld[k], last.keyHeld[k], s.keyPressed[k], s.keyReleased[k]);
        int touches = Math.Min(s.touchCount, s.touches.Length);
        for (int i = 0; i < touches; i++)
        {
            var t = s.touches[i];
            Append(" t");
            AppendInt(t.FingerId);
            Append(',');
            AppendPair(t.Position);
            Append(',');
            AppendPair(t.DeltaPosition);
            Append(',');
            Append(InputNames.Phases[(int)t.Phase]);
        }
        if (s.gamepadConnected != last.gamepadConnected)
            Append(s.gamepadConnected ? " g1" : " g0");
        if (!SameBits(s.gamepadLeftStick.X, last.gamepadLeftStick.X) || !SameBits(s.gamepadLeftStick.Y, last.gamepadLeftStick.Y))
        {
            Append(" j");
            AppendPair(Vec2.Clamp(s.gamepadLeftStick, -Vec2.One, Vec2.One));
        }
        for (int b = 0; b < s.gamepadHeld.Length; b++)
            Flags(" n", InputNames.Buttons[b], s.gamepadHeld[b], last.gamepadHeld[b], s.gamepadPressed[b], s.gamepadReleased[b]);
    }

    private void Flags(string prefix, string name, bool held, bool wasHeld, bool pressed, bool released)
    {
        if (held == wasHeld && !pressed && !released)
            return;
        Append(prefix);
        Append(name);
        Append(':');
        if (held)
            Append('h');
        if (pressed)
            Append('p');
        if (released)
            Append('r');
    }

    private static int Mask(bool[] buttons)
    {
        int mask = 0;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i])
                mask |= 1 << i;
        }
        return mask;
    }

    private static float Density(float dpi) => MathF.Min(InputState.DensityOf(dpi), InputRecording.MaxDpi);

    // The engine counts a size below 1 (a minimised window) as 1.
    private static int ScreenSize(int pixels) => Math.Clamp(pixels, 1, InputRecording.MaxScreenSize);

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private void AppendPair(Vec2 v)
    {
        AppendFloat(v.X);
        Append(',');
        AppendFloat(v.Y);
    }

    private void AppendFloat(float value)
    {
        // Written so that it reads back to the same bits; a value no text can carry (NaN, infinity) goes as 0.
        if (!float.IsFinite(value))
            value = 0f;
        Span<char> scratch = stackalloc char[32];
        value.TryFormat(scratch, out int n, "R", CultureInfo.InvariantCulture);
        Append(scratch[..n]);
    }

    private void AppendInt(int value)
    {
        Span<char> scratch = stackalloc char[12];
        value.TryFormat(scratch, out int n, default, CultureInfo.InvariantCulture);
        Append(scratch[..n]);
    }

    private void Append(char c)
    {
        if (length == line.Length)
            Array.Resize(ref line, line.Length * 2);
        line[length++] = c;
    }

    private void Append(ReadOnlySpan<char> text)
    {
        if (length + text.Length > line.Length)
            Array.Resize(ref line, Math.Max(line.Length * 2, length + text.Length));
        text.CopyTo(line.AsSpan(length));
        length += text.Length;
    }
}
