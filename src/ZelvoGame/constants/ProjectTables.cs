using System.Text;
using System.Text.Json;
using Engine.Physics;

namespace ZelvoGame;

/// <summary>
/// The game's tables of names shared by code and content: the tags of "project/tags.json", the layers of
/// "project/layers.json" and the animator states of "project/animator_states.json" under the content folder, each
/// with the name it has in code. The generated classes <see cref="Tags"/>, <see cref="PhysicsLayers"/> and
/// <see cref="AnimationConstants"/> are written from these tables by tools/ConstantsGen and committed; reading them
/// here as well lets the content check and the level rules see the same rules the generator applies.
/// </summary>
public sealed class ProjectTables
{
    public const string TagsFile = "project/tags.json";
    public const string LayersFile = LayerTable.SettingsFile;
    public const string AnimatorStatesFile = "project/animator_states.json";

    private static readonly HashSet<string> Keywords =
    [
        "abstract", "as", "base", "bool", "break", "byte", "case", "catch", "char", "checked", "class", "const",
        "continue", "decimal", "default", "delegate", "do", "double", "else", "enum", "event", "explicit", "extern",
        "false", "finally", "fixed", "float", "for", "foreach", "goto", "if", "implicit", "in", "int", "interface",
        "internal", "is", "lock", "long", "namespace", "new", "null", "object", "operator", "out", "override",
        "params", "private", "protected", "public", "readonly", "ref", "return", "sbyte", "sealed", "short",
        "sizeof", "stackalloc", "static", "string", "struct", "switch", "this", "throw", "true", "try", "typeof",
        "uint", "ulong", "unchecked", "unsafe", "ushort", "using", "virtual", "void", "volatile", "while",
    ];

    /// <summary>A tag: its name in code and its text.</summary>
    public readonly record struct Tag(string Id, string Name);

    /// <summary>A layer: the names in code of its text and of its number, the text and the number (0 to 31).</summary>
    public readonly record struct Layer(string NameId, string NumberId, string Name, int Number);

    /// <summary>An animator state, once however many controllers have it: the names in code of its text and of its hash.</summary>
    public readonly record struct State(string NameId, string HashId, string Name);

    /// <summary>
    /// One state of one controller on one animator layer: the names in code of its play and is-playing operations, and
    /// the state they refer to.
    /// </summary>
    public readonly record struct StateOperations(string PlayId, string IsPlayingId, State State, int Layer);

    private ProjectTables(List<Tag> tags, List<Layer> layers, List<State> states, List<StateOperations> operations)
    {
        Tags = tags;
        Layers = layers;
        States = states;
        Operations = operations;
    }

    /// <summary>The tags, in the file's order.</summary>
    public IReadOnlyList<Tag> Tags { get; }

    /// <summary>The layers, by number.</summary>
    public IReadOnlyList<Layer> Layers { get; }

    /// <summary>Every state named by a controller, in the order first named.</summary>
    public IReadOnlyList<State> States { get; }

    /// <summary>The operations of every controller's states, controller by controller in the file's order.</summary>
    public IReadOnlyList<StateOperations> Operations { get; }

    /// <summary>Reads the three tables of the content folder <paramref name="contentDir"/>.</summary>
    /// <exception cref="InvalidDataException">A file is missing, is not valid JSON, or names something twice or not at all, or two names share a name in code; the message names the file and the field.</exception>
    public static ProjectTables Read(string contentDir)
    {
        var tags = new List<Tag>();
        var tagIds = new Identifiers(TagsFile);
        foreach (var tag in ReadTags(contentDir))
            tags.Add(new Tag(tagIds.Claim(tag, "", tag), tag));

        var layers = new List<Layer>();
        var layerIds = new Identifiers(LayersFile);
        foreach (var (number, name) in ReadLayers(contentDir))
            layers.Add(new Layer(layerIds.Claim(name, "", name), layerIds.Claim(name, "Layer", name), name, number));

        var ids = new Identifiers(AnimatorStatesFile);
        var controllers = ReadControllers(contentDir);
        var states = new List<State>();
        var byName = new Dictionary<string, State>(StringComparer.Ordinal);
        foreach (var c in controllers)
            foreach (var (name, _) in c.States)
            {
                if (byName.ContainsKey(name))
                    continue;
                var state = new State(ids.Claim(name, "StateName", name), ids.Claim(name, "State", name), name);
                byName.Add(name, state);
                states.Add(state);
            }
        var operations = new List<StateOperations>();
        foreach (var c in controllers)
        {
            string controller = ToIdentifier(c.Name)!.TrimStart('@');
            foreach (var (name, layer) in c.States)
            {
                var state = byName[name];
                string s = state.HashId[..^"State".Length];
                string source = $"{c.Name}, state {name}, layer {layer}";
                string play = ids.Claim($"{controller}_Play_{s}_{layer}", "", source);
                string playing = ids.Claim($"{controller}_IsPlaying_{s}_{layer}", "", source);
                operations.Add(new StateOperations(play, playing, state, layer));
            }
        }
        return new ProjectTables(tags, layers, states, operations);
    }

    /// <summary>
    /// A C# identifier made of the characters of <paramref name="name"/> that can appear in one ("New State" gives
    /// "NewState"); a leading digit gets an underscore in front, a keyword an '@'. Null when nothing is left.
    /// </summary>
    public static string? ToIdentifier(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
            if (char.IsAsciiLetterOrDigit(c) || c == '_')
                sb.Append(c);
        if (sb.Length == 0)
            return null;
        if (char.IsAsciiDigit(sb[0]))
            sb.Insert(0, '_');
        string id = sb.ToString();
        return Keywords.Contains(id) ? "@" + id : id;
    }

    /// <summary>The tag names of "project/tags.json" under <paramref name="contentDir"/>; <see cref="InvalidDataException"/> when it is malformed.</summary>
    public static IReadOnlyList<string> ReadTagNames(string contentDir) => ReadTags(contentDir);

    private static List<string> ReadTags(string contentDir)
    {
        using var doc = Open(contentDir, TagsFile);
        var tags = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var e in Array(doc.RootElement, "tags", TagsFile))
        {
            string tag = Text(e, $"tags[{i++}]", TagsFile);
            if (!seen.Add(tag))
                throw Error(TagsFile, $"tags[{i - 1}]", $"the tag \"{tag}\" is listed twice");
            tags.Add(tag);
        }
        return tags;
    }

    private static List<(int, string)> ReadLayers(string contentDir)
    {
        using var doc = Open(contentDir, LayersFile);
        var layers = new List<(int Number, string Name)>();
        int i = 0;
        foreach (var e in Array(doc.RootElement, "layers", LayersFile))
        {
            string at = $"layers[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
                throw Error(LayersFile, at, "expected an object with \"number\" and \"name\"");
            if (!e.TryGetProperty("number", out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int number) || number is < 0 or > 31)
                throw Error(LayersFile, at + ".number", "expected a layer number from 0 to 31");
            string name = Text(e.TryGetProperty("name", out var nm) ? nm : default, at + ".name", LayersFile);
            // The engine's own layers may be listed, under the engine's names only: their numbers become constants
            // in code, which must agree with the layer table of every context.
            if (number < LayerTable.FirstProjectLayer && Engine.Physics.Layers.LayerToName(number) is var engineName && engineName != name)
                throw Error(LayersFile, at + ".name", engineName.Length > 0
                    ? $"layer {number} is the engine's \"{engineName}\", not \"{name}\""
                    : $"layer {number} is kept free by the engine; a project names layers {LayerTable.FirstProjectLayer} to 31");
            if (layers.Exists(l => l.Number == number))
                throw Error(LayersFile, at + ".number", $"layer {number} is named twice");
            if (layers.Exists(l => l.Name == name))
                throw Error(LayersFile, at + ".name", $"the name \"{name}\" is used by two layers");
            layers.Add((number, name));
        }
        layers.Sort((a, b) => a.Number.CompareTo(b.Number));
        return layers;
    }

    private sealed record Controller(string Name, List<(string State, int Layer)> States);

    private static List<Controller> ReadControllers(string contentDir)
    {
        using var doc = Open(contentDir, AnimatorStatesFile);
        var controllers = new List<Controller>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var c in Array(doc.RootElement, "controllers", AnimatorStatesFile))
        {
            string at = $"controllers[{i++}]";
            if (c.ValueKind != JsonValueKind.Object)
                throw Error(AnimatorStatesFile, at, "expected an object with \"name\" and \"states\"");
            string name = Text(c.TryGetProperty("name", out var n) ? n : default, at + ".name", AnimatorStatesFile);
            if (ToIdentifier(name) is null)
                throw Error(AnimatorStatesFile, at + ".name", $"\"{name}\" has no character that can start a name in code");
            if (!names.Add(name))
                throw Error(AnimatorStatesFile, at + ".name", $"the controller \"{name}\" is listed twice");
            var states = new List<(string, int)>();
            int j = 0;
            foreach (var s in Array(c, "states", AnimatorStatesFile, at))
            {
                string sat = $"{at}.states[{j++}]";
                if (s.ValueKind != JsonValueKind.Object)
                    throw Error(AnimatorStatesFile, sat, "expected an object with \"name\" and \"layer\"");
                string state = Text(s.TryGetProperty("name", out var sn) ? sn : default, sat + ".name", AnimatorStatesFile);
                int layer = 0;
                if (s.TryGetProperty("layer", out var l) && (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out layer) || layer < 0))
                    throw Error(AnimatorStatesFile, sat + ".layer", "expected a layer index of 0 or more");
                if (states.Contains((state, layer)))
                    throw Error(AnimatorStatesFile, sat, $"the state \"{state}\" on layer {layer} is listed twice");
                states.Add((state, layer));
            }
            controllers.Add(new Controller(name, states));
        }
        return controllers;
    }

    private static JsonDocument Open(string contentDir, string file)
    {
        string path = Path.Combine(contentDir, file);
        if (!File.Exists(path) && !Directory.Exists(path))
            throw new InvalidDataException($"{path}: the file is missing.");
        if (Engine.RegularFile.TryReadAllBytes(path, Engine.Content.ContentService.MaxFileBytes, out var notRead) is not { } bytes)
            throw new InvalidDataException($"{path}: the file {notRead}.");
        try
        {
            var text = bytes.AsSpan(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0);
            return JsonDocument.Parse(Encoding.UTF8.GetString(text), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not valid JSON ({e.Message}).", e);
        }
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement parent, string member, string file, string? at = null)
    {
        string field = at is null ? member : $"{at}.{member}";
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(member, out var list) || list.ValueKind != JsonValueKind.Array)
            throw Error(file, field, "expected an array");
        return list.EnumerateArray();
    }

    private static string Text(JsonElement e, string field, string file) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s ? s : throw Error(file, field, "expected a non-empty text");

    private static InvalidDataException Error(string file, string field, string problem) =>
        new($"content/{file}: {field}: {problem}.");

    /// <summary>The identifiers of one generated class, so that two names that reduce to the same one are caught.</summary>
    private sealed class Identifiers(string file)
    {
        private readonly Dictionary<string, string> taken = new(StringComparer.Ordinal);

        /// <summary>The identifier of <paramref name="name"/> plus <paramref name="suffix"/>, claimed for <paramref name="source"/>.</summary>
        public string Claim(string name, string suffix, string source)
        {
            string bare = ToIdentifier(name)?.TrimStart('@')
                ?? throw Error(file, $"\"{source}\"", "has no character that can appear in a name in code");
            string id = ToIdentifier(bare + suffix)!;
            if (!taken.TryAdd(id, source) && taken[id] != source)
                throw Error(file, $"\"{source}\"", $"its name in code, {id}, is also the name of \"{taken[id]}\"");
            return id;
        }
    }
}
