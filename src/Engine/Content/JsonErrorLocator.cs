/*
 * Finds where a JSON syntax error sits in the content tree, for a message that can name an object
 * path and a field. Locate reads the bytes again with a stack of Frame entries, one for each
 * object or array still open, and stops when the reader throws. The frames left on the stack run
 * from the outermost container to the fault, so scene objects among them give the path, and the
 * innermost object with its enclosing component gives the field. Line and column come from the
 * exception passed in, not from the second read.
 */
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Turns a JSON syntax error into a content error that names the object and field being read where the text
/// broke, by reading the file again token by token up to the fault.
/// </summary>
internal static class JsonErrorLocator
{
    private sealed class Frame
    {
        /// <summary>
        /// Key is the property that holds this container, and an element of an array takes its
        /// array's key; Property is the latest property name read inside it. Index starts at -1 and
        /// rises before each element, so the first element is 0.
        /// </summary>
        public bool IsArray;
        public string? Key;
        public string? Property;
        public int Index = -1;
        public string? Name;
        public string? Type;
        public bool IsSceneObject;
        public bool IsComponent;
    }

    public static ContentError Locate(string file, byte[] utf8, JsonException error)
    {
        var frames = new List<Frame>();
        // The depth limit matches the content reader's, so a file nested too deeply faults in this
        // pass too.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = ContentReader.DocumentOptions.MaxDepth,
        });
        try
        {
            string? pendingValueFor = null;
            while (reader.Read())
            {
                var top = frames.Count > 0 ? frames[^1] : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        top!.Property = reader.GetString();
                        pendingValueFor = top.Property;
                        // Skips the reset below the switch, so the next token still knows which
                        // property it is the value of.
                        continue;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        if (top is { IsArray: true })
                            top.Index++;
                        var key = top is null ? null : top.IsArray ? top.Key : top.Property;
                        var frame = new Frame { IsArray = reader.TokenType == JsonTokenType.StartArray, Key = key };
                        if (!frame.IsArray && top is not null)
                        {
                            // An object in an "objects" or "children" array, or one held directly
                            // by a property called "object", counts as a scene object.
                            frame.IsSceneObject = top.IsArray ? key is "objects" or "children" : key == "object";
                            frame.IsComponent = top.IsArray && key == "components";
                        }
                        frames.Add(frame);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        break;
                    case JsonTokenType.String when top is { IsArray: false } && pendingValueFor is "name" or "type":
                        if (pendingValueFor == "name")
                            top.Name = reader.GetString();
                        else
                            top.Type = reader.GetString();
                        break;
                    default:
                        if (top is { IsArray: true })
                            top.Index++;
                        break;
                }
                pendingValueFor = null;
            }
        }
        catch (JsonException)
        {
            // Reached the fault: the frames describe where it is.
        }

        var path = new List<string>();
        string field = "";
        Frame? component = null;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            if (f.IsSceneObject)
            {
                var parent = i > 0 ? frames[i - 1] : null;
                // The name is known if it was read before the fault; otherwise the position stands
                // in, so a nameless second element of "objects" shows as "#1".
                path.Add(f.Name ?? (parent is { IsArray: true } ? $"#{parent.Index}" : "(root)"));
                // A component belongs to the object that encloses it, so a deeper scene object
                // clears it.
                component = null;
                field = "";
            }
            else if (f.IsComponent)
            {
                component = f;
            }
        }
        var innermost = frames.LastOrDefault(f => !f.IsArray);
        // With the fault at "speed" inside the "fields" of a component of type PlayerMono, this
        // gives "PlayerMono.speed"; directly in the component's own object it gives the bare
        // property name.
        if (innermost is not null && innermost.Property is not null)
            field = component is not null && !ReferenceEquals(component, innermost)
                ? $"{component.Type ?? "component"}.{innermost.Property}"
                : innermost.Property;

        // The exception counts lines and bytes from zero, while the message counts from one.
        long line = (error.LineNumber ?? 0) + 1;
        long column = (error.BytePositionInLine ?? 0) + 1;
        var message = error.Message;
        // System.Text.Json appends its own zero-based position to the message; it is cut off so
        // that two differing positions do not appear.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
            message = message[..cut].TrimEnd('.', ' ');
        return new ContentError(file, string.Join("/", path), field, $"JSON syntax error at line {line}, column {column}: {message}");
    }
}
