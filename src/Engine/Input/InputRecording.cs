using System.Globalization;

namespace Engine.Input;

/// <summary>
/// A recording of the input of a run, frame by frame, with what the run needs to start the same way: the seed of
/// the shared generator, the first scene and the fixed step. <see cref="InputRecorder"/> writes it while a run goes
/// on, <see cref="Parse(TextReader)"/> reads it back, and <see cref="InputReplay"/> feeds it to a context frame by frame.
/// </summary>
/// <remarks>
/// <para>The file is UTF-8 text, one item per line:</para>
/// <code>
/// input-recording 2          the header: the format's name and version
/// seed 1234                  the shared generator's seed
/// scene levels/Level1        the first scene (its resource name)
/// step 0.02                  seconds of game time per physics step
/// level 3                    any more named values the run started with (lower-case words), in any order
/// f 0.016666668 m640,360     one line per frame: "f", its real seconds, then what changed
/// end 1                      the number of frame lines; a file without it was cut short
/// </code>
/// <para>
/// After the frame time a frame line lists what changed since the frame before (a run starts from nothing held, the
/// mouse at 0, 0, the screen 1280 x 720 of unknown density): <c>w1280x720</c> screen size, <c>d96</c> density,
/// <c>c0</c>/<c>c1</c> mouse off/on the screen, <c>o0</c>/<c>o1</c> the window lost/has the focus, <c>m</c>x,y mouse position, <c>b</c>held,pressed,released mouse
/// button masks (1 left, 2 right, 4 middle), <c>s</c>x,y scroll, <c>k</c>Key:flags a key (flags among h held,
/// p pressed, r released), <c>t</c>finger,x,y,dx,dy,Phase a touch, <c>g0</c>/<c>g1</c> gamepad connected,
/// <c>j</c>x,y its left stick, <c>n</c>Button:flags a gamepad button. Numbers use the invariant culture and
/// floats are written so that they read back to the same bits; key and button names are those of
/// <see cref="KeyCode"/> and <see cref="GamepadButton"/>.
/// </para>
/// </remarks>
public sealed class InputRecording
{
    /// <summary>Name of the format, the first word of the header line.</summary>
    public const string FormatName = "input-recording";

    /// <summary>
    /// The version this build writes and reads. Version 2 is the first whose physics solves contacts in a fixed order,
    /// so it replays bit for bit in any process; a version 1 recording would play differently and is refused.
    /// </summary>
    public const int Version = 2;

    /// <summary>The header line this build writes.</summary>
    public static readonly string HeaderLine = FormatName + " " + Version.ToString(CultureInfo.InvariantCulture);

    internal readonly List<InputFrame> frames = new();
    internal readonly List<InputChange> changes = new();
    private readonly Dictionary<string, string> properties;

    internal InputRecording(int seed, string scene, float fixedStep, Dictionary<string, string> properties)
    {
        Seed = seed;
        Scene = scene;
        FixedStep = fixedStep;
        this.properties = properties;
    }

    /// <summary>
    /// The header's other named values (for example the game's start level), by name; the application that wrote
    /// them reads them back and checks them.
    /// </summary>
    public IReadOnlyDictionary<string, string> Properties => properties;

    /// <summary>True when <paramref name="name"/> can name a header line: a lower-case word of letters and dashes.</summary>
    public static bool IsPropertyName(string name) =>
        name.Length > 0 && name.Length <= 40 && name[0] is >= 'a' and <= 'z' && name.All(c => c is (>= 'a' and <= 'z') or '-');

    /// <summary>Seed of the shared generator when the run started.</summary>
    public int Seed { get; }

    /// <summary>Resource name of the first scene of the run.</summary>
    public string Scene { get; }

    /// <summary>Seconds of game time per physics step of the run.</summary>
    public float FixedStep { get; }

    /// <summary>Number of recorded frames.</summary>
    public int FrameCount => frames.Count;

    /// <summary>The screen size the first frame reports, or null when it reports none (the default 1280 x 720 then holds).</summary>
    public (int Width, int Height)? ScreenSize
    {
        get
        {
            if (frames.Count == 0)
                return null;
            var first = frames[0];
            for (int i = first.First; i < first.First + first.Count; i++)
            {
                if (changes[i].kind == InputChangeKind.Screen)
                    return (changes[i].code, changes[i].flags);
            }
            return null;
        }
    }

    /// <summary>Real seconds of frame <paramref name="frame"/> as the run handed them to the engine.</summary>
    public float FrameTime(int frame) => frames[frame].DeltaTime;

    /// <summary>Reads a recording from a file; see <see cref="Parse(TextReader)"/> for the errors.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static InputRecording Load(string path)
    {
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: false);
        return Parse(reader);
    }

    /// <summary>
    /// Reads a recording, checking every line: the header and its version, the seed, scene and step lines, each frame
    /// line and the closing line with the frame count.
    /// </summary>
    /// <exception cref="InputRecordingException">The text is not a recording of this version, is malformed or was cut short; the message names the line and what is wrong.</exception>
    public static InputRecording Parse(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return new InputRecordingParser(reader).Parse();
    }

    /// <summary>Reads a recording from text; see <see cref="Parse(TextReader)"/>.</summary>
    public static InputRecording Parse(string text) => Parse(new StringReader(text));
}

/// <summary>One recorded frame: its time and its run of changes in <see cref="InputRecording.changes"/>.</summary>
internal readonly record struct InputFrame(float DeltaTime, int First, int Count);

/// <summary>What a token of a frame line sets.</summary>
internal enum InputChangeKind : byte
{
    Screen,
    Dpi,
    MousePresent,
    Focus,
    MousePosition,
    MouseButtons,
    Scroll,
    Key,
    Touch,
    GamepadConnected,
    LeftStick,
    GamepadButton,
}

/// <summary>One change of a frame; which fields mean what depends on <see cref="kind"/>.</summary>
internal struct InputChange
{
    public InputChangeKind kind;

    /// <summary>Key or button code, finger id, connected flag, or the held mask of the mouse buttons.</summary>
    public int code;

    /// <summary>Flags of a key or button (<see cref="InputFlags"/>), or the pressed and released masks of the mouse buttons (low and high nibble), or a touch phase.</summary>
    public int flags;

    public float x, y, dx, dy;
}

/// <summary>The state bits of one key or button in one frame.</summary>
[Flags]
internal enum InputFlags
{
    None = 0,
    Held = 1,
    Pressed = 2,
    Released = 4,
}
