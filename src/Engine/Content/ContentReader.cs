using System.Text;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Reads content files: scenes (a list of root objects), templates (one root object), data assets and procedural
/// meshes. Reading checks everything first (types by name, fields, value types, references) and reports every
/// problem with the file, the object path and the field; only a file without problems can be built.
/// </summary>
/// <remarks>
/// Format (JSON, comments and trailing commas allowed):
/// <code>
/// { "kind": "scene", "objects": [ OBJECT, ... ] }
/// { "kind": "template", "object": OBJECT }
/// { "kind": "asset", "type": "LevelListScriptable", "fields": { ... } }
/// { "kind": "mesh", "generator": "box", "size": [1, 1, 1], "color": "#FFFFFF" }
/// OBJECT: { "id": 1, "name": "Player", "tag": "Player", "layer": 3, "active": true,
///           "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///           "components": [ { "type": "PlayerMono", "id": 2, "enabled": true, "fields": { "speed": 4 } } ],
///           "children": [ OBJECT, ... ] }
/// </code>
/// Field values: numbers, booleans, texts, enumeration names, vectors as arrays, rotations as Euler degrees
/// [x, y, z], colours as "#RRGGBB", "#RRGGBBAA" or [r, g, b, a], lists as arrays, records as objects,
/// <c>{ "ref": id }</c> for an object or component of the same file, and a text for a template or asset by resource
/// name. A mesh or material field may also hold its description inline as an object.
/// </remarks>
public static class ContentReader
{
    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Reads and checks a file; throws <see cref="ContentException"/> listing every problem.</summary>
    /// <param name="name">Resource name used in error messages and kept as <see cref="ContentFile.Name"/>.</param>
    /// <param name="utf8Json">The file's bytes.</param>
    public static ContentFile Read(string name, ReadOnlySpan<byte> utf8Json)
    {
        var file = TryRead(name, utf8Json, out var errors);
        return file ?? throw new ContentException(errors);
    }

    /// <summary>Reads and checks a file; returns null and the problems when there are any.</summary>
    public static ContentFile? TryRead(string name, ReadOnlySpan<byte> utf8Json, out IReadOnlyList<ContentError> errors)
    {
        var list = new List<ContentError>();
        var file = Read(name, utf8Json.ToArray(), ContentService.CurrentResolver(), list);
        errors = list;
        return list.Count == 0 ? file : null;
    }

    /// <summary>Reads and checks JSON text; see <see cref="Read(string, ReadOnlySpan{byte})"/>.</summary>
    public static ContentFile Read(string name, string json) => Read(name, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Builds the objects of a scene or template file into the active scene (or under <paramref name="parent"/>):
    /// every object is made inactive, every component added and every field set, then the objects are activated
    /// as the file says, so awake and enable callbacks see complete data.
    /// </summary>
    /// <returns>The root objects, in file order.</returns>
    public static IReadOnlyList<SceneObject> Build(ContentFile file, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Kind is not (ContentKind.Scene or ContentKind.Template))
            throw new ArgumentException($"'{file.Name}' is a {file.Kind.ToString().ToLowerInvariant()} file; only scenes and templates have objects.", nameof(file));
        var job = new ContentBuild(file, parent);
        job.CreateAll();
        job.FillAll();
        job.Activate();
        return job.Roots;
    }

    internal static ContentFile? Read(string name, byte[] utf8Json, IResourceResolver? resolver, List<ContentError> errors)
    {
        if (ContentText.Check(name, utf8Json) is { } textError)
        {
            errors.Add(textError);
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8Json, DocumentOptions);
        }
        catch (JsonException e)
        {
            errors.Add(JsonErrorLocator.Locate(name, utf8Json, e));
            return null;
        }
        using (doc)
        {
            var session = new ReadSession(name, resolver, errors);
            return session.ReadFile(doc.RootElement);
        }
    }
}
