/*
 * Turns the text of a recording into an InputRecording in one forward pass, and stops with an
 * InputRecordingException at the first problem. Parse drives it: the version line, then the named
 * header lines, the frame lines and the closing count. Next hands it one line at a time and
 * advances lineNumber, which Error puts into its messages, so Error fits only the line read last;
 * header values, checked later, bring their own line number. ParseFrame splits a frame line at
 * spaces, and ParseChange turns a token into one InputChange appended to the recording's shared
 * list. The reader is consumed on the way, so an instance serves for one Parse call.
 */
using System.Globalization;
using Engine.Content;

namespace Engine.Input;

/// <summary>Reads the text of an <see cref="InputRecording"/>, line by line, refusing the first thing that is wrong.</summary>
internal sealed class InputRecordingParser
{
    /// <summary>
    /// Longest piece of file text, in characters, that a message quotes before Shown cuts it.
    /// </summary>
    private const int ShownLength = 40;
    private readonly TextReader reader;
    /// <summary>
    /// Number of the line Next returned last, counted from 1. It stays at 0 for an empty file and
    /// is not advanced at the end of the text.
    /// </summary>
    private int lineNumber;

    public InputRecordingParser(TextReader reader) => this.reader = reader;

    public InputRecording Parse()
    {
        // Read without the control character check, so that a file of another kind, a binary one
        // say, is reported as not being a recording rather than for a stray character.
        string? header = Next(checkText: false);
        if (header is null)
            throw new InputRecordingException(0, $"the file is empty, not an input recording (one starts with the line '{InputRecording.HeaderLine}')");
        string prefix = InputRecording.FormatName + " ";
        if (!header.StartsWith(prefix, StringComparison.Ordinal))
            throw Error($"this is not an input recording: it starts with '{Shown(header)}' instead of '{InputRecording.HeaderLine}'");
        // The check put off above, made now that the line is known to belong to this format.
        CheckText(header);
        var versionText = header.AsSpan(prefix.Length);
        // NumberStyles.None takes digits only: a sign, a space or a number too large for an int is
        // refused here.
        if (!int.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw Error($"the header's version '{Shown(versionText.ToString())}' is not a whole number");
        // Tested before the general mismatch only to give its reason; both cases refuse the file.
        if (version == 1)
            throw Error($"the recording is of version 1, made before the physics solved contacts in a fixed order, so it would not replay the same way; this build reads version {InputRecording.Version} (record it again)");
        if (version != InputRecording.Version)
            throw Error($"the recording is of version {version}; this build reads version {InputRecording.Version}");

        // Named lines up to the first frame: the three every recording has, and the application's own.
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        var namedLines = new Dictionary<string, int>(StringComparer.Ordinal);
        string? line = Next();
        // Stops at the first frame or closing line without parsing it: `line` still holds it, and
        // the frame loop further down starts from there. A header followed directly by "end 0" is
        // therefore a valid recording of no frames.
        for (; line is not null && !line.StartsWith("f ", StringComparison.Ordinal) && !line.StartsWith("end ", StringComparison.Ordinal); line = Next())
        {
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string name = space > 0 ? line[..space] : line;
            // Only the first space separates, so a value may hold spaces itself. "step 0.02" has
            // its space at 4 and gives "step" and "0.02"; a line with no space, a leading one, or
            // nothing after it is refused.
            if (space <= 0 || space == line.Length - 1 || !InputRecording.IsPropertyName(name))
                throw Error($"expected a named line of the header ('seed N', 'scene NAME', 'step SECONDS', ...) or the first frame, found '{Shown(line)}'");
            if (!named.TryAdd(name, line[(space + 1)..]))
                throw Error($"the header names '{name}' twice");
            // Remembered because the values are checked only after the whole header is read, when
            // lineNumber has already moved on.
            namedLines[name] = lineNumber;
        }
        // With fewer than three names a required one must be missing, and the end of the text
        // explains it better than a missing name would. With three or more, Required finds any
        // gap, and the frame loop reports the missing closing line.
        if (line is null && named.Count < 3)
            throw new InputRecordingException(0, "the recording is cut short: it ends in its header");
        // A value of the header is refused on its own line.
        (string Value, int Line) Required(string name, string what) =>
            named.Remove(name, out var value) ? (value, namedLines[name]) : throw Error($"the header has no '{name}' line ({what})");
        // Required takes the entry out of `named`, so after the three calls only the application's
        // own values are left. The header lines may come in any order, but a missing one is
        // reported in the order of these calls.
        var (seedText, seedLine) = Required("seed", "the shared generator's seed");
        // A leading sign is allowed because a seed may be negative.
        int seed = ParseInt(seedText, "seed", NumberStyles.AllowLeadingSign, seedLine);
        var (scene, sceneLine) = Required("scene", "the first scene's resource name");
        if (ResourcePath.Problem(scene) is { } sceneProblem)
            throw new InputRecordingException(sceneLine, $"the scene is not a resource name: {sceneProblem}");
        var (stepText, stepLine) = Required("step", "seconds per physics step");
        float step = ParseFloat(stepText, "physics step", stepLine);
        if (!(step >= InputRecording.MinStep && step <= InputRecording.MaxStep))
            throw new InputRecordingException(stepLine, $"the physics step {Shown(stepText)} is not a number of seconds from {InputRecording.MinStep.ToString(CultureInfo.InvariantCulture)} to {InputRecording.MaxStep.ToString(CultureInfo.InvariantCulture)}");

        // The recording keeps this very dictionary as its Properties, so it must not be changed
        // from here on.
        var recording = new InputRecording(seed, scene, step, named);
        // No initial read: the first turn handles the line that ended the header loop.
        for (; ; line = Next())
        {
            if (line is null)
            {
                throw new InputRecordingException(0,
                    $"the recording is cut short: it ends after {recording.FrameCount} frame(s) without its closing 'end' line");
            }
            if (line.StartsWith("f ", StringComparison.Ordinal))
            {
                ParseFrame(recording, line.AsSpan(2));
                continue;
            }
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                int count = ParseInt(line[4..], "frame count of the closing line", NumberStyles.None, lineNumber);
                // Catches frame lines lost or added in the middle of the file, which the presence
                // of a closing line alone would not show.
                if (count != recording.FrameCount)
                    throw Error($"the closing line counts {count} frame(s) but the file holds {recording.FrameCount}");
                break;
            }
            throw Error($"expected a frame line ('f SECONDS ...') or the closing 'end N', found '{Shown(line)}'");
        }
        // Empty lines after the end are accepted, but a line holding even one space is not.
        for (string? rest = Next(); rest is not null; rest = Next())
        {
            if (rest.Length > 0)
                throw Error($"there is more after the closing 'end' line: '{Shown(rest)}'");
        }
        return recording;
    }

    // Every line is text on one line: a control character (a NUL after a number, say, which number parsing would
    // let pass) refuses the file on that line.
    private string? Next(bool checkText = true)
    {
        // ReadLine strips the line ending, so CheckText never sees a line feed or carriage return
        // that merely ends a line.
        string? line = reader.ReadLine();
        if (line is null)
            return null;
        lineNumber++;
        if (checkText)
            CheckText(line);
        return line;
    }

    private void CheckText(string line)
    {
        // Tabs count as control characters too, so only plain spaces can separate items.
        for (int i = 0; i < line.Length; i++)
        {
            if (char.IsControl(line[i]))
                throw Error($"the line holds the control character U+{(int)line[i]:X4} at column {i + 1}");
        }
    }

    private void ParseFrame(InputRecording recording, ReadOnlySpan<char> text)
    {
        // A frame owns a contiguous run of the shared list. With 5 changes already stored and 2
        // tokens on this line, the frame gets First 5 and Count 2.
        int first = recording.changes.Count;
        var tokens = text.Split(' ');
        if (!tokens.MoveNext())
            throw Error("the frame line has no frame time");
        var dtText = text[tokens.Current];
        // Zero is let through apart from the range: 0 passes, while 0.0000005 lies below the
        // minimum and is refused.
        if (!TryFloat(dtText, out float dt) || !(dt == 0f || (dt >= InputRecording.MinFrameTime && dt <= InputRecording.MaxFrameTime)))
            throw Error($"the frame time '{Shown(dtText.ToString())}' is not a number of seconds from {InputRecording.MinFrameTime.ToString("0.######", CultureInfo.InvariantCulture)} to {InputRecording.MaxFrameTime.ToString(CultureInfo.InvariantCulture)} (or 0, a frame in which no time passed)");
        while (tokens.MoveNext())
        {
            var token = text[tokens.Current];
            // ParseChange reads the token's first character and so needs a token that is not
            // empty. A space at the end of the line ends up here as well.
            if (token.IsEmpty)
                throw Error("the frame line has two spaces in a row");
            recording.changes.Add(ParseChange(token));
        }
        recording.frames.Add(new InputFrame(dt, first, recording.changes.Count - first));
    }

    /// <summary>
    /// Picks the kind by the token's first character and checks the rest against that kind's form.
    /// The fields of InputChange are shared between kinds, so what `code`, `flags`, `x` and `y`
    /// hold depends on `kind`; a reader must look at that first.
    /// </summary>
    private InputChange ParseChange(ReadOnlySpan<char> token)
    {
        char kind = token[0];
        var body = token[1..];
        var change = new InputChange();
        switch (kind)
        {
            case 'w':
            {
                int x = body.IndexOf('x');
                // For "w1280x720" the body is "1280x720" and x is 4, giving w 1280 and h 720. A
                // missing or leading 'x' fails the first test.
                if (x <= 0 || !int.TryParse(body[..x], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    || !int.TryParse(body[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                    || w is <= 0 or > InputRecording.MaxScreenSize || h is <= 0 or > InputRecording.MaxScreenSize)
                    throw Bad(token, $"a screen size is 'wWIDTHxHEIGHT' in whole pixels, each 1 to {InputRecording.MaxScreenSize}");
                change.kind = InputChangeKind.Screen;
                change.code = w;
                // The height travels in `flags`, where InputRecording.ScreenSize reads it back.
                change.flags = h;
                break;
            }
            case 'd':
            {
                string form = $"a density is 'dDOTS_PER_INCH', more than 0 and at most {InputRecording.MaxDpi}";
                change.kind = InputChangeKind.Dpi;
                change.x = Floats(token, body, 1, form)[0];
                if (!(change.x > 0f && change.x <= InputRecording.MaxDpi))
                    throw Bad(token, form);
                break;
            }
            case 'c':
                change.kind = InputChangeKind.MousePresent;
                change.code = Bit(token, body, "the mouse's presence is c0 or c1");
                break;
            case 'o':
                change.kind = InputChangeKind.Focus;
                change.code = Bit(token, body, "the window's focus is o0 or o1");
                break;
            case 'g':
                change.kind = InputChangeKind.GamepadConnected;
                change.code = Bit(token, body, "a gamepad's connection is g0 or g1");
                break;
            case 'm':
            {
                var v = Floats(token, body, 2, "a mouse position is 'mX,Y' in pixels");
                Within(token, v, InputRecording.MaxPosition, "a mouse position is 'mX,Y' in pixels");
                change.kind = InputChangeKind.MousePosition;
                (change.x, change.y) = (v[0], v[1]);
                break;
            }
            case 's':
            {
                var v = Floats(token, body, 2, "a scroll is 'sX,Y'");
                Within(token, v, InputRecording.MaxScroll, "a scroll is 'sX,Y' in steps of the wheel");
                change.kind = InputChangeKind.Scroll;
                (change.x, change.y) = (v[0], v[1]);
                break;
            }
            case 'j':
            {
                var v = Floats(token, body, 2, "a stick position is 'jX,Y', each −1 to 1");
                // Both ends are allowed; the recorder clamps a stick to this same range before
                // writing it.
                if (MathF.Abs(v[0]) > 1f || MathF.Abs(v[1]) > 1f)
                    throw Bad(token, "a stick position is 'jX,Y', each −1 to 1");
                change.kind = InputChangeKind.LeftStick;
                (change.x, change.y) = (v[0], v[1]);
                break;
            }
            case 'b':
            {
                const string form = "mouse buttons are 'bHELD,PRESSED,RELEASED', each a mask of 1 left, 2 right, 4 middle";
                // One slot more than the form has, because Split puts all that remains into the
                // last slot. "1,1,0,5" thus counts 4 parts and is refused, where three slots would
                // report 3.
                Span<Range> parts = stackalloc Range[4];
                if (body.Split(parts, ',') != 3)
                    throw Bad(token, form);
                int held = Mask(token, body[parts[0]], form), pressed = Mask(token, body[parts[1]], form), released = Mask(token, body[parts[2]], form);
                change.kind = InputChangeKind.MouseButtons;
                change.code = held;
                // Pressed takes the low four bits and released the ones above: pressed 1 and
                // released 2 give 1 | 32 = 33. This holds only while a mask fits in four bits.
                change.flags = pressed | (released << 4);
                break;
            }
            case 'k':
            case 'n':
            {
                bool key = kind == 'k';
                int colon = body.IndexOf(':');
                if (colon <= 0)
                    throw Bad(token, key ? "a key is 'kNAME:FLAGS' (flags among h, p, r)" : "a gamepad button is 'nNAME:FLAGS' (flags among h, p, r)");
                var name = body[..colon];
                int code;
                if (key ? !InputNames.TryKey(name, out code) : !InputNames.TryButton(name, out code))
                    throw Bad(token, key ? $"there is no key named '{Shown(name.ToString())}'" : $"there is no gamepad button named '{Shown(name.ToString())}'");
                change.kind = key ? InputChangeKind.Key : InputChangeKind.GamepadButton;
                change.code = code;
                // The part after the colon may be empty, which means no flags. The recorder writes
                // "kNAME:" when a key held in the last frame is no longer held but has no release
                // reported.
                change.flags = (int)Flags(token, body[(colon + 1)..]);
                break;
            }
            case 't':
            {
                const string form = "a touch is 'tFINGER,X,Y,DX,DY,PHASE'";
                Span<Range> parts = stackalloc Range[7];
                // Digits only, so a finger cannot be negative and only the upper bound needs a
                // test.
                if (body.Split(parts, ',') != 6 || !int.TryParse(body[parts[0]], NumberStyles.None, CultureInfo.InvariantCulture, out int finger)
                    || finger > InputRecording.MaxFinger || !InputNames.TryPhase(body[parts[5]], out int phase))
                    throw Bad(token, form);
                change.kind = InputChangeKind.Touch;
                change.code = finger;
                change.flags = phase;
                change.x = Float(token, body[parts[1]], form);
                change.y = Float(token, body[parts[2]], form);
                change.dx = Float(token, body[parts[3]], form);
                change.dy = Float(token, body[parts[4]], form);
                // Runs after all four numbers have parsed, so a malformed number is reported by
                // its form and only a well-formed one by its range.
                Within(token, [change.x, change.y, change.dx, change.dy], InputRecording.MaxPosition, form + " in pixels");
                break;
            }
            default:
                throw Bad(token, "items start with w, d, c, o, m, b, s, k, t, g, j or n");
        }
        return change;
    }

    /// <summary>
    /// Gathers the letters in any order: "hp" and "ph" both give Held | Pressed, which is 3.
    /// </summary>
    private InputFlags Flags(ReadOnlySpan<char> token, ReadOnlySpan<char> text)
    {
        var flags = InputFlags.None;
        foreach (char c in text)
        {
            var flag = c switch
            {
                'h' => InputFlags.Held,
                'p' => InputFlags.Pressed,
                'r' => InputFlags.Released,
                _ => throw Bad(token, $"'{c}' is not a flag (flags are h held, p pressed, r released)"),
            };
            if ((flags & flag) != 0)
                throw Bad(token, $"the flag '{c}' is given twice");
            flags |= flag;
        }
        return flags;
    }

    /// <summary>
    /// Splits the body at commas into exactly `count` finite numbers; `token` and `form` serve only
    /// the message when that fails.
    /// </summary>
    private float[] Floats(ReadOnlySpan<char> token, ReadOnlySpan<char> body, int count, string form)
    {
        Span<Range> parts = stackalloc Range[count + 1];
        if (body.Split(parts, ',') != count)
            throw Bad(token, form);
        var values = new float[count];
        for (int i = 0; i < count; i++)
            values[i] = Float(token, body[parts[i]], form);
        return values;
    }

    /// <summary>
    /// The bound itself is allowed. A NaN would slip through this comparison, so the values must
    /// come from Float, which refuses it.
    /// </summary>
    private void Within(ReadOnlySpan<char> token, ReadOnlySpan<float> values, float bound, string form)
    {
        foreach (float v in values)
        {
            if (MathF.Abs(v) > bound)
                throw Bad(token, $"{form}, each within ±{bound.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    private float Float(ReadOnlySpan<char> token, ReadOnlySpan<char> text, string form) =>
        TryFloat(text, out float v) ? v : throw Bad(token, form);

    /// <summary>
    /// Accepts 0 up to one less than 1 shifted by the number of buttons; with three buttons that is
    /// 0 to 7.
    /// </summary>
    private int Mask(ReadOnlySpan<char> token, ReadOnlySpan<char> text, string form) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v < (1 << InputSample.MouseButtons) ? v : throw Bad(token, form);

    /// <summary>
    /// Compares the whole text, so "", "01" and "true" are refused.
    /// </summary>
    private int Bit(ReadOnlySpan<char> token, ReadOnlySpan<char> body, string form) => body switch
    {
        "0" => 0,
        "1" => 1,
        _ => throw Bad(token, form),
    };

    /// <summary>
    /// Spaces and thousands separators are not allowed, which keeps the comma free to separate
    /// values. The finite test is needed because float.TryParse accepts "NaN" and "Infinity", and
    /// turns a number too large, such as 1e999, into infinity.
    /// </summary>
    private static bool TryFloat(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value);

    /// <summary>
    /// Takes the line as an argument because a header value is parsed after later lines have been
    /// read.
    /// </summary>
    private static int ParseInt(string text, string what, NumberStyles styles, int line) =>
        int.TryParse(text, styles, CultureInfo.InvariantCulture, out int v) ? v : throw new InputRecordingException(line, $"the {what} '{Shown(text)}' is not a whole number");

    private static float ParseFloat(string text, string what, int line) =>
        TryFloat(text, out float v) ? v : throw new InputRecordingException(line, $"the {what} '{Shown(text)}' is not a number");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write `throw Bad(...)` inside
    /// expressions and switch arms.
    /// </summary>
    private InputRecordingException Bad(ReadOnlySpan<char> token, string why) => Error($"'{Shown(token.ToString())}': {why}");

    private InputRecordingException Error(string problem) => new(lineNumber, problem);

    // Text from the file as shown in a message: short, on one line, without control characters.
    private static string Shown(string text)
    {
        // 41 characters become the first 40 and an ellipsis; 40 are shown whole.
        var chars = text.Length > ShownLength ? text[..ShownLength].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            // Needed although CheckText refuses such characters: a header that is not a
            // recording's is quoted before that check has run.
            if (char.IsControl(chars[i]))
                chars[i] = '?';
        }
        return new string(chars) + (text.Length > ShownLength ? "…" : "");
    }
}
