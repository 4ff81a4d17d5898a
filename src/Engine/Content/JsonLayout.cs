/*
 * Rewrites the bytes of indented JSON in one forward pass, shortening number arrays and local
 * references and copying the rest unchanged. At each opening bracket or brace the main loop asks
 * TryNumberArray or TryReference to look ahead; they write nothing, so on a mismatch the loop
 * emits the one byte and goes on inside the container. Strings are stepped over whole before
 * either test. The matchers check just enough to recognise their pattern and expect input that is
 * already valid JSON.
 */
namespace Engine.Content;

/// <summary>Layout touches on indented JSON that make content files easier to read and diff.</summary>
internal static class JsonLayout
{
    /// <summary>
    /// The most numbers an array may have and still be collapsed: 16 go on one line, 17 stay spread
    /// out.
    /// </summary>
    private const int MaxCollapsed = 16;

    /// <summary>
    /// Puts short arrays of plain numbers (vectors, colours, small index lists) on one line, "[1, 2, 3]", does the
    /// same for local references, <c>{ "ref": 3 }</c>, and ends
    /// the text with a newline. Text inside strings is never touched.
    /// </summary>
    public static byte[] CollapseNumberArrays(ReadOnlySpan<byte> json)
    {
        var output = new List<byte>(json.Length + 1);
        var items = new List<(int Start, int End)>(MaxCollapsed);
        int i = 0;
        while (i < json.Length)
        {
            byte c = json[i];
            if (c == '"')
            {
                // Copying the string whole keeps a bracket or brace inside it from being taken for
                // the start of an array or reference.
                int end = SkipString(json, i);
                for (int k = i; k < end; k++)
                    output.Add(json[k]);
                i = end;
                continue;
            }
            // On success the items hold the byte range of each number, so digits are copied as
            // written and not reformatted. An array of arrays fails here at its outer bracket, and
            // its inner arrays are then tried one by one.
            if (c == '[' && TryNumberArray(json, i, items, out int close))
            {
                output.Add((byte)'[');
                for (int k = 0; k < items.Count; k++)
                {
                    if (k > 0)
                    {
                        output.Add((byte)',');
                        output.Add((byte)' ');
                    }
                    for (int m = items[k].Start; m < items[k].End; m++)
                        output.Add(json[m]);
                }
                output.Add((byte)']');
                i = close + 1;
                continue;
            }
            if (c == '{' && TryReference(json, i, out int refStart, out int refEnd, out int brace))
            {
                output.AddRange("{ \"ref\": "u8.ToArray());
                for (int m = refStart; m < refEnd; m++)
                    output.Add(json[m]);
                output.AddRange(" }"u8.ToArray());
                i = brace + 1;
                continue;
            }
            output.Add(c);
            i++;
        }
        output.Add((byte)'\n');
        return output.ToArray();
    }

    /// <summary>
    /// Returns the index just past the closing quote. A backslash skips two bytes, so an escaped
    /// quote does not end the string; the result is capped at the length because that skip, or a
    /// missing quote, can run past the end.
    /// </summary>
    private static int SkipString(ReadOnlySpan<byte> json, int open)
    {
        int i = open + 1;
        while (i < json.Length && json[i] != '"')
            i += json[i] == '\\' ? 2 : 1;
        return Math.Min(i + 1, json.Length);
    }

    /// <summary>
    /// Clears and refills the caller's list, whose contents mean something just when the result is
    /// true. An empty array gives false and keeps the writer's layout.
    /// </summary>
    private static bool TryNumberArray(ReadOnlySpan<byte> json, int open, List<(int, int)> items, out int close)
    {
        items.Clear();
        close = -1;
        int i = open + 1;
        while (true)
        {
            while (i < json.Length && IsSpace(json[i]))
                i++;
            if (i >= json.Length)
                return false;
            if (json[i] == ']')
            {
                close = i;
                return items.Count > 0;
            }
            int start = i;
            while (i < json.Length && IsNumberByte(json[i]))
                i++;
            // No progress means the element is not a number, such as a string, a literal or a
            // nested container; a full list here means one number too many.
            if (i == start || items.Count == MaxCollapsed)
                return false;
            items.Add((start, i));
            while (i < json.Length && IsSpace(json[i]))
                i++;
            if (i < json.Length && json[i] == ',')
                i++;
            else if (i < json.Length && json[i] != ']')
                return false;
        }
    }

    /// <summary>Matches <c>{ "ref": N }</c> spread over lines by the indented writer.</summary>
    private static bool TryReference(ReadOnlySpan<byte> json, int open, out int start, out int end, out int close)
    {
        start = end = close = -1;
        int i = open + 1;
        while (i < json.Length && IsSpace(json[i]))
            i++;
        if (!json[i..].StartsWith("\"ref\":"u8))
            return false;
        // Six is the byte length of "ref": with its quotes and colon.
        i += 6;
        while (i < json.Length && IsSpace(json[i]))
            i++;
        start = i;
        while (i < json.Length && IsNumberByte(json[i]))
            i++;
        end = i;
        while (i < json.Length && IsSpace(json[i]))
            i++;
        // Requires at least one number byte and then the closing brace, so an object with a
        // further property after the reference keeps its layout.
        if (end == start || i >= json.Length || json[i] != '}')
            return false;
        close = i;
        return true;
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t';

    /// <summary>
    /// Tests single bytes and not the grammar of a number, which is enough on valid JSON, where a
    /// value made of these bytes is a number.
    /// </summary>
    private static bool IsNumberByte(byte b) => b is >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E';
}
