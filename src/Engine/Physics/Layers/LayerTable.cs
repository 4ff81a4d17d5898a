using System.Text.Json;
using Engine.Content;

namespace Engine.Physics;

/// <summary>
/// The names of one context's 32 physics layers. Layers 0 to 7 are the engine's own (0 "Default", 1 "TransparentFX",
/// 2 "Ignore Raycast", 3 "Water", 4 "UI"; 5 to 7 are kept free); the project names layers 8 to 31 in
/// <see cref="SettingsFile"/> under the context's content folder, read on first use. Reach it through
/// <see cref="EngineContext.Layers"/> or the <see cref="Engine.Physics.Layers"/> facade.
/// </summary>
/// <remarks>
/// The file: <c>{ "layers": [ { "number": 8, "name": "Jiggle" }, ... ] }</c>. It may list the engine's layers too,
/// with their own names. A malformed file is logged (file, entry and field) and the entries before the fault are kept;
/// a missing file leaves the project layers unnamed.
/// </remarks>
public sealed class LayerTable
{
    /// <summary>Resource path of the project's layer names under the content folder.</summary>
    public const string SettingsFile = "project/layers.json";

    /// <summary>Lowest layer number a project may name.</summary>
    public const int FirstProjectLayer = 8;

    private static readonly string[] BuiltInNames = BuildBuiltIns();

    private readonly EngineContext? context;
    private readonly string[] names = new string[Layers.Count];
    private bool loaded;

    internal LayerTable(EngineContext? context)
    {
        this.context = context;
        BuiltInNames.CopyTo(names, 0);
        loaded = context is null;
    }

    /// <summary>The engine's layers only; used where no context is current.</summary>
    internal static LayerTable BuiltIn { get; } = new(null);

    /// <summary>The number of the layer named <paramref name="name"/> (exact, case-sensitive), or −1 when no layer has that name.</summary>
    public int NumberOf(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        EnsureLoaded();
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for an unnamed layer or a number outside 0 to 31.</summary>
    public string NameOf(int layer)
    {
        if ((uint)layer >= Layers.Count)
            return string.Empty;
        EnsureLoaded();
        return names[layer];
    }

    /// <summary>
    /// Names project layer <paramref name="layer"/> in code (tools, tests, content without project settings). The
    /// names of the content folder's <see cref="SettingsFile"/> are read first; setting the content folder again
    /// reads them anew and forgets names given here.
    /// </summary>
    /// <exception cref="ArgumentException">The number is an engine layer or outside 0 to 31, the name is empty, or another layer has it.</exception>
    public void Define(int layer, string name)
    {
        EnsureLoaded();
        var problem = Check(names, layer, name);
        if (problem is not null)
            throw new ArgumentException(problem, nameof(layer));
        names[layer] = name;
    }

    /// <summary>Forgets the project's names; they are read again from the content folder on next use.</summary>
    internal void Reload()
    {
        BuiltInNames.CopyTo(names, 0);
        loaded = context is null;
    }

    /// <summary>
    /// Reads the project's layer names from <see cref="SettingsFile"/> under <paramref name="contentRoot"/> into
    /// <paramref name="names"/> (which holds the engine's names). Returns every problem; a missing file is none.
    /// </summary>
    internal static List<ContentError> Read(string contentRoot, string[] names)
    {
        var problems = new List<ContentError>();
        var path = Path.Combine(contentRoot, SettingsFile);
        if (!File.Exists(path) && !Directory.Exists(path))
            return problems;
        if (RegularFile.TryReadAllBytes(path, ContentService.MaxFileBytes, out var notRead) is not { } bytes)
        {
            problems.Add(new ContentError(SettingsFile, "", "", notRead!));
            return problems;
        }
        if (ContentText.Check(SettingsFile, bytes) is { } textError)
        {
            problems.Add(textError);
            return problems;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, ContentReader.DocumentOptions);
        }
        catch (JsonException e)
        {
            problems.Add(JsonErrorLocator.Locate(SettingsFile, bytes, e));
            return problems;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("layers"u8, out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new ContentError(SettingsFile, "", "layers", "expected { \"layers\": [ { \"number\": 8, \"name\": \"...\" }, ... ] }"));
                return problems;
            }
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var field = $"layers[{index++}]";
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("number"u8, out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int number))
                {
                    problems.Add(new ContentError(SettingsFile, "", field + ".number", "each entry needs a whole \"number\""));
                    continue;
                }
                if (!entry.TryGetProperty("name"u8, out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
                {
                    problems.Add(new ContentError(SettingsFile, "", field + ".name", "each entry needs a \"name\" text"));
                    continue;
                }
                var name = nameElement.GetString()!;
                // The engine's own layers may be listed for completeness, under their own names.
                if ((uint)number < FirstProjectLayer && name == BuiltInNames[number] && name.Length > 0)
                    continue;
                var problem = Check(names, number, name);
                if (problem is not null)
                {
                    problems.Add(new ContentError(SettingsFile, "", field, problem));
                    continue;
                }
                names[number] = name;
            }
        }
        return problems;
    }

    private static string? Check(string[] names, int layer, string? name)
    {
        if ((uint)layer >= Layers.Count)
            return $"layer {layer} is outside 0 to 31";
        if (layer < FirstProjectLayer)
            return BuiltInNames[layer].Length > 0
                ? $"layer {layer} is the engine's \"{BuiltInNames[layer]}\"; a project names layers {FirstProjectLayer} to 31"
                : $"layer {layer} is kept free by the engine; a project names layers {FirstProjectLayer} to 31";
        if (string.IsNullOrWhiteSpace(name))
            return $"layer {layer} needs a name";
        for (int i = 0; i < names.Length; i++)
            if (i != layer && names[i] == name)
                return $"layer {i} is already named \"{name}\"";
        return null;
    }

    /// <summary>A fresh copy of the engine's names (the project's layers empty), to read a settings file into.</summary>
    internal static string[] EngineNames() => (string[])BuiltInNames.Clone();

    /// <summary>Reads the project's names from the content folder unless that was done since the folder was set.</summary>
    internal void EnsureLoaded()
    {
        if (loaded)
            return;
        loaded = true;
        var root = ContentService.Of(context!).Root;
        foreach (var problem in Read(root, names))
            context!.Log.Write(LogLevel.Error, $"Layers: {problem}");
    }

    private static string[] BuildBuiltIns()
    {
        var n = new string[Layers.Count];
        Array.Fill(n, string.Empty);
        n[Layers.Default] = "Default";
        n[Layers.TransparentFX] = "TransparentFX";
        n[Layers.IgnoreRaycast] = "Ignore Raycast";
        n[Layers.Water] = "Water";
        n[Layers.UI] = "UI";
        return n;
    }
}
