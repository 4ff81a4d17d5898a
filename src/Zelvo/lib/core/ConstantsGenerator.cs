using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Physics;

namespace ZelvoLib;

/// <summary>
/// Regenerates the constant classes shared by code and content: <c>Tags</c> from "project/tags.json",
/// <c>PhysicsLayers</c> from "project/layers.json" and <c>AnimationConstants</c> from "project/animator_states.json"
/// under the content folder. The classes are committed source (src/Zelvo/lib/constants); run the app with
/// <c>--generate-constants</c> after changing those files.
/// </summary>
public static class ConstantsGenerator
{
    public const string TagsFile = "project/tags.json";
    public const string LayersFile = "project/layers.json";
    public const string AnimatorStatesFile = "project/animator_states.json";

    /// <summary>Where the generated classes live, relative to the repository root.</summary>
    public const string OutputFolder = "src/Zelvo/lib/constants";

    /// <summary>The file the solution is recognised by when looking for the repository root.</summary>
    public const string SolutionFile = "Zelvo.slnx";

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

    /// <summary>One generated file: its name in <see cref="OutputFolder"/> and its text.</summary>
    public readonly record struct GeneratedFile(string FileName, string Text);

    /// <summary>The texts of the three classes for the content in <paramref name="contentDir"/>.</summary>
    /// <exception cref="InvalidDataException">A source file is missing, is not valid JSON, or names something twice or not at all; the message names the file and the field.</exception>
    public static IReadOnlyList<GeneratedFile> Generate(string contentDir)
    {
        var tags = ReadTags(contentDir);
        var layers = ReadLayers(contentDir);
        var controllers = ReadControllers(contentDir);
        return
        [
            new("Tags.g.cs", BuildTags(tags)),
            new("PhysicsLayers.g.cs", BuildLayers(layers)),
            new("AnimationConstants.g.cs", BuildAnimations(controllers)),
        ];
    }

    /// <summary>
    /// Generates into <paramref name="repositoryRoot"/>/<see cref="OutputFolder"/>, writing only files whose text
    /// changed. <paramref name="contentDir"/> defaults to the repository's content folder.
    /// </summary>
    /// <returns>Every generated file's path and whether it was rewritten.</returns>
    public static IReadOnlyList<(string Path, bool Changed)> WriteInto(string repositoryRoot, string? contentDir = null)
    {
        var files = Generate(contentDir ?? Path.Combine(repositoryRoot, "content"));
        string output = Path.Combine(repositoryRoot, OutputFolder);
        Directory.CreateDirectory(output);
        var result = new List<(string, bool)>();
        foreach (var (name, text) in files)
        {
            string path = Path.Combine(output, name);
            bool changed = !File.Exists(path) || File.ReadAllText(path) != text;
            if (changed)
                File.WriteAllText(path, text, new UTF8Encoding(false));
            result.Add((path, changed));
        }
        return result;
    }

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file, or null.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                return dir.FullName;
        return null;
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

    private static string BuildTags(List<string> tags)
    {
        var gen = new ClassGenerator("Tags", true);
        var ids = new Identifiers(TagsFile);
        foreach (var tag in tags)
            gen.DefineConstString(ids.Claim(tag, "", tag), tag);
        return Header(TagsFile) + gen.CloseClass();
    }

    private static string BuildLayers(List<(int Number, string Name)> layers)
    {
        // The numbers are written out as constants, not looked up when the class is first used: a lookup would
        // fix, for the whole process, whatever layer table happened to be current at that moment (a test or tool
        // with layers of its own would give every later user its numbers).
        var gen = new ClassGenerator("PhysicsLayers", true);
        var ids = new Identifiers(LayersFile);
        var numbers = new List<(string NumberId, int Number)>();
        foreach (var (number, name) in layers)
        {
            gen.DefineConstString(ids.Claim(name, "", name), name);
            numbers.Add((ids.Claim(name, "Layer", name), number));
        }
        gen.WriteLine();
        foreach (var (numberId, number) in numbers)
            gen.WriteLine($"public const int {numberId} = {number.ToString(CultureInfo.InvariantCulture)};");
        return Header(LayersFile) + gen.CloseClass();
    }

    private static string BuildAnimations(List<Controller> controllers)
    {
        var gen = new ClassGenerator("AnimationConstants", true);
        gen.Use("Engine.Animation");
        var ids = new Identifiers(AnimatorStatesFile);
        var stateIds = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var c in controllers)
            foreach (var (state, _) in c.States)
            {
                if (stateIds.ContainsKey(state))
                    continue;
                string nameId = ids.Claim(state, "StateName", state);
                string hashId = ids.Claim(state, "State", state);
                stateIds.Add(state, hashId[..^"State".Length]);
                gen.DefineConstString(nameId, state);
                gen.WriteLine($"public static readonly int {hashId} = Animator.StringToHash({nameId});");
            }
        foreach (var c in controllers)
        {
            string controller = ToIdentifier(c.Name)!.TrimStart('@');
            foreach (var (state, layer) in c.States)
            {
                string s = stateIds[state];
                string source = $"{c.Name}, state {state}, layer {layer}";
                string play = ids.Claim($"{controller}_Play_{s}_{layer}", "", source);
                string playing = ids.Claim($"{controller}_IsPlaying_{s}_{layer}", "", source);
                gen.WriteLine();
                gen.WriteLine($"public static void {play}(Animator animator)");
                gen.OpenCurlyBrackets();
                gen.WriteLine($"animator.Play({s}State, {layer});");
                gen.CloseCurlyBrackets();
                gen.WriteLine();
                gen.WriteLine($"public static void {play}(Animator animator, float normalizedTime)");
                gen.OpenCurlyBrackets();
                gen.WriteLine($"animator.Play({s}State, {layer}, normalizedTime);");
                gen.CloseCurlyBrackets();
                gen.WriteLine();
                gen.WriteLine($"public static bool {playing}(Animator animator)");
                gen.OpenCurlyBrackets();
                gen.WriteLine($"return animator.GetCurrentAnimatorStateInfo({layer}).IsName({s}StateName);");
                gen.CloseCurlyBrackets();
            }
        }
        return Header(AnimatorStatesFile) + gen.CloseClass();
    }

    private static string Header(string source) =>
        "// <auto-generated>\n" +
        $"//     Generated from content/{source} by `dotnet run --project src/App -- --generate-constants`.\n" +
        "//     Change the content and run the command again; edits here are lost.\n" +
        "// </auto-generated>\n" +
        "namespace ZelvoLib;\n\n";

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
            if (number < LayerTable.FirstProjectLayer && Layers.LayerToName(number) is var engineName && engineName != name)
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
