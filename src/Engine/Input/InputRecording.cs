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
/// Every value has a range, and a line with anything outside it (or a control character, or bytes that are not
/// UTF-8) is refused with its number: a frame time is 0 or <see cref="MinFrameTime"/> to <see cref="MaxFrameTime"/>
/// seconds, the step <see cref="MinStep"/> to <see cref="MaxStep"/>, the scene a resource name, a screen size 1 to
/// <see cref="MaxScreenSize"/> pixels, a density above 0 and at most <see cref="MaxDpi"/>, positions and touch moves
/// within ±<see cref="MaxPosition"/> pixels, a scroll within ±<see cref="MaxScroll"/>, a stick within ±1, a finger
/// 0 to <see cref="MaxFinger"/>.
/// </para>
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

    /// <summary>The largest recording read, in bytes: some ten hours of play at 60 frames a second.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Shortest frame a recording holds, in real seconds, other than 0 (a frame in which no time passed, such as a window's first).</summary>
    public const float MinFrameTime = 1e-6f;

    /// <summary>Longest frame a recording holds, in real seconds; the recorder writes a longer one as this (game time is capped far below it anyway).</summary>
    public const float MaxFrameTime = 1f;

    /// <summary>Shortest physics step a recording may ask for, in seconds.</summary>
    public const float MinStep = 0.001f;

    /// <summary>Longest physics step a recording may ask for, in seconds.</summary>
    public const float MaxStep = 0.1f;

    /// <summary>Largest screen width or height a recording holds, in pixels.</summary>
    public const int MaxScreenSize = 65536;

    /// <summary>Highest screen density a recording holds, in dots per inch.</summary>
    public const float MaxDpi = 10000f;

    /// <summary>Largest distance of a pointer or touch position (or a touch's move) from 0 on either axis, in pixels.</summary>
    public const float MaxPosition = 100000f;

    /// <summary>Largest scroll of one frame on either axis, in steps of the wheel.</summary>
    public const float MaxScroll = 1000f;

    /// <summary>Highest finger number of a touch.</summary>
    public const int MaxFinger = 1023;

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

    /// <summary>
    /// Reads a recording from a file, which must be a regular file of at most <see cref="MaxFileBytes"/> bytes of
    /// UTF-8 text; see <see cref="Parse(TextReader)"/> for the other errors.
    /// </summary>
    /// <exception cref="InputRecordingException">The file is not a regular file within the limit (a folder, a named pipe, a device), cannot be read, or is not a recording.</exception>
    public static InputRecording Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var bytes = RegularFile.TryReadAllBytes(path, MaxFileBytes, out var problem)
            ?? throw new InputRecordingException(0, $"the file {problem}");
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            // Refused on their line rather than read as replacement characters.
            int at = Math.Clamp(e.Index, 0, bytes.Length);
            throw new InputRecordingException(bytes.AsSpan(0, at).Count((byte)'\n') + 1, $"the line is not UTF-8 text (byte {at} of the file)");
        }
        return Parse(text);
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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
