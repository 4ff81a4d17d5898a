using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Writes scenes, templates and assets in the format <see cref="ContentReader"/> reads. Output is deterministic:
/// writing what was read from a written file gives the same bytes again. Objects and components get local ids only
/// when a field of the file refers to them; templates and assets loaded by resource name are written by that name,
/// generated meshes and unnamed materials inline.
/// </summary>
public static class ContentWriter
{
    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    /// <summary>Writes a scene file of <paramref name="roots"/> and everything below them.</summary>
    /// <param name="roots">The scene's root objects, in order.</param>
    /// <param name="name">Name used in error messages.</param>
    /// <exception cref="ContentException">A field refers to something the file cannot name (an object outside it).</exception>
    public static byte[] WriteScene(IReadOnlyList<SceneObject> roots, string name = "scene") =>
        Write(name, w =>
        {
            var session = new WriteSession(name, roots);
            w.WriteString("kind", "scene");
            w.WriteStartArray("objects");
            foreach (var root in roots)
                session.WriteObject(w, root);
            w.WriteEndArray();
        });

    /// <summary>Writes a scene file of the root objects of <paramref name="scene"/>.</summary>
    public static byte[] WriteScene(Scene scene) => WriteScene(scene.RootObjects.ToArray(), scene.Name);

    /// <summary>Writes a template file of <paramref name="root"/> and everything below it.</summary>
    public static byte[] WriteTemplate(SceneObject root, string name = "template") =>
        Write(name, w =>
        {
            var session = new WriteSession(name, [root]);
            w.WriteString("kind", "template");
            w.WritePropertyName("object");
            session.WriteObject(w, root);
        });

    /// <summary>Writes an asset file: a procedural mesh as its description, any other asset as its type and fields.</summary>
    public static byte[] WriteAsset(Asset asset, string name = "asset") =>
        Write(name, w =>
        {
            var session = new WriteSession(name, []);
            if (asset is Rendering.Mesh mesh)
            {
                var description = ProceduralMesh.DescriptionOf(mesh) ??
                    throw new ContentException(new ContentError(name, "", "", $"mesh '{mesh.Name}' was not generated from a description"));
                w.WriteString("kind", "mesh");
                WriteSession.WriteMeshFields(w, description);
                return;
            }
            w.WriteString("kind", "asset");
            w.WriteString("type", session.TypeName(asset.GetType(), ""));
            w.WritePropertyName("fields");
            session.WriteFieldsObject(w, asset, TypeShape.Of(asset.GetType()), "", "");
        });

    private static byte[] Write(string name, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return JsonLayout.CollapseNumberArrays(buffer.WrittenSpan);
    }
}
