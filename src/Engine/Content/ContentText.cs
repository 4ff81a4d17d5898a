using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Engine.Content;

/// <summary>
/// The text check of a content file's bytes before they are parsed: the file must be UTF-8 throughout, and no
/// escape in it may stand for half of a UTF-16 surrogate pair (a lone surrogate is no character and cannot become a
/// text). The JSON parser alone lets both through until a text is read, and then fails without saying where.
/// </summary>
internal static class ContentText
{
    private const string LoneSurrogate = "a lone surrogate escape";

    /// <summary>
    /// Null when <paramref name="utf8"/> is valid text; else a content error for <paramref name="file"/> naming the byte
    /// offset (counted from 0) of the first fault, and its line and column.
    /// </summary>
    public static ContentError? Check(string file, ReadOnlySpan<byte> utf8)
    {
        int offset = FirstInvalid(utf8, out string what);
        if (offset < 0)
            return null;
        var (line, column) = LineAndColumn(utf8, offset);
        string fix = what == LoneSurrogate ? "an escape of a surrogate must be one of a pair" : "save the file as UTF-8";
        return new ContentError(file, "", "", $"{what} at byte offset {offset} (line {line}, column {column}); {fix}");
    }

    /// <summary>Offset of the first invalid UTF-8 sequence or lone surrogate escape, or -1.</summary>
    internal static int FirstInvalid(ReadOnlySpan<byte> utf8, out string what)
    {
        what = "";
        if (!Utf8.IsValid(utf8))
        {
            int at = 0;
            var rest = utf8;
            while (!rest.IsEmpty)
            {
                if (Rune.DecodeFromUtf8(rest, out _, out int used) != OperationStatus.Done)
                {
                    what = "invalid UTF-8";
                    return at;
                }
                at += used;
                rest = rest[used..];
            }
        }
        // Escapes of surrogates: a high one (\uD800 to \uDBFF) must be followed by a low one, and a low one must not
        // stand alone. Only files that hold "\u" pay for the scan.
        int start = 0;
        while (true)
        {
            int i = utf8[start..].IndexOf("\\u"u8);
            if (i < 0)
                return -1;
            i += start;
            // A backslash escaped by another ("\\u") starts no escape.
            int backslashes = 0;
            for (int k = i - 1; k >= 0 && utf8[k] == (byte)'\\'; k--)
                backslashes++;
            if (backslashes % 2 == 1 || !TryHex(utf8, i + 2, out int unit))
            {
                start = i + 2;
                continue;
            }
            if (unit is >= 0xDC00 and <= 0xDFFF)
            {
                what = LoneSurrogate;
                return i;
            }
            if (unit is >= 0xD800 and <= 0xDBFF)
            {
                if (i + 12 <= utf8.Length && utf8[i + 6] == (byte)'\\' && utf8[i + 7] == (byte)'u' && TryHex(utf8, i + 8, out int low) && low is >= 0xDC00 and <= 0xDFFF)
                {
                    start = i + 12;
                    continue;
                }
                what = LoneSurrogate;
                return i;
            }
            start = i + 6;
        }
    }

    private static bool TryHex(ReadOnlySpan<byte> utf8, int at, out int value)
    {
        value = 0;
        if (at + 4 > utf8.Length)
            return false;
        for (int k = 0; k < 4; k++)
        {
            int d = HexDigit(utf8[at + k]);
            if (d < 0)
                return false;
            value = value * 16 + d;
        }
        return true;
    }

    private static int HexDigit(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    /// <summary>Line and column (both from 1, the column in bytes) of <paramref name="offset"/>.</summary>
    private static (int Line, int Column) LineAndColumn(ReadOnlySpan<byte> utf8, int offset)
    {
        var before = utf8[..offset];
        int line = before.Count((byte)'\n') + 1;
        int lastBreak = before.LastIndexOf((byte)'\n');
        return (line, offset - lastBreak);
    }
}
