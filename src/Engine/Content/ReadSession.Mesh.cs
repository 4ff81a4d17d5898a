/*
 * Reads a mesh's generator name and parameters from JSON and returns them as a MeshDescription,
 * which the callers hand to ProceduralMesh. ReadMeshDescription starts from the generator's
 * defaults and lays the given parameters over them, using the value readers of the session.
 * Failures go into the session's error list, and a rise in its count turns the result into null.
 */
using System.Text.Json;

namespace Engine.Content;

internal sealed partial class ReadSession
{
    /// <summary>Reads a generator name and its parameters (a mesh file, or a mesh described inline in a field).</summary>
    private MeshDescription? ReadMeshDescription(JsonElement e, string path, FieldName field, bool allowKind)
    {
        FieldName Key(string key) => new(field.ToString(), key);
        if (!e.TryGetProperty("generator"u8, out var g) || g.ValueKind != JsonValueKind.String)
        {
            Error(path, Key("generator"), $"a mesh needs a \"generator\": one of {string.Join(", ", MeshDescription.Generators.Keys)}");
            return null;
        }
        var generator = g.GetString()!;
        if (!MeshDescription.Generators.TryGetValue(generator, out var parameters))
        {
            Error(path, Key("generator"), $"unknown generator '{generator}'; use one of {string.Join(", ", MeshDescription.Generators.Keys)}");
            return null;
        }
        // The list may hold earlier errors from elsewhere in the file, so success is judged by
        // growth and not by emptiness.
        int before = errors.Count;
        var d = MeshDescription.DefaultsOf(generator);
        Span<float> v = stackalloc float[3];
        foreach (var p in e.EnumerateObject())
        {
            // "kind" passes for a mesh file, whose root carries it beside the parameters; inline
            // it is checked like other names.
            if (p.Name == "generator" || (allowKind && p.Name == "kind"))
                continue;
            // The switch has no default, so a parameter added to the generator's table also needs
            // a case below, or its value is dropped without an error.
            if (Array.IndexOf(parameters, p.Name) < 0)
            {
                Error(path, Key(p.Name), $"the {generator} generator takes no \"{p.Name}\"; it takes {string.Join(", ", parameters)}");
                continue;
            }
            switch (p.Name)
            {
                // A plane's size is two numbers, x and z: [10, 4] becomes (10, 0, 4).
                case "size" when generator == "plane":
                    if (ReadVector(p.Value, 2, path, Key(p.Name), v[..2]))
                        d = d with { Size = new Vec3(v[0], 0f, v[1]) };
                    break;
                case "size":
                    if (ReadVector(p.Value, 3, path, Key(p.Name), v))
                        d = d with { Size = new Vec3(v[0], v[1], v[2]) };
                    break;
                case "radius":
                    if (ReadFloat(p.Value, path, Key(p.Name), out var radius))
                        d = d with { Radius = radius };
                    break;
                case "height":
                    if (ReadFloat(p.Value, path, Key(p.Name), out var height))
                        d = d with { Height = height };
                    break;
                case "segments":
                    if (ReadCount(p.Value, path, Key(p.Name), out int segments))
                        d = d with { Segments = segments };
                    break;
                case "rings":
                    if (ReadCount(p.Value, path, Key(p.Name), out int rings))
                        d = d with { Rings = rings };
                    break;
                case "caps":
                    if (ReadBoolean(p.Value, path, Key(p.Name), out bool caps))
                        d = d with { Caps = caps };
                    break;
                case "welded":
                    if (ReadBoolean(p.Value, path, Key(p.Name), out bool welded))
                        d = d with { Welded = welded };
                    break;
                case "color":
                    if (ReadColor(p.Value, path, Key(p.Name)) is ConstantNode { Value: Color c })
                        d = d with { Color = c };
                    break;
            }
        }
        // A bad parameter does not end the loop, so one pass can report several. Problem() is
        // skipped then, as d would still hold defaults in place of the refused values.
        if (errors.Count != before)
            return null;
        var problem = d.Problem();
        if (problem is not null)
        {
            Error(path, field, problem);
            return null;
        }
        return d;
    }

    private bool ReadBoolean(JsonElement e, string path, FieldName field, out bool value)
    {
        value = e.ValueKind == JsonValueKind.True;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return true;
        Error(path, field, "expected true or false");
        return false;
    }

    /// <summary>
    /// The kind test comes first because TryGetInt32 throws on anything but a number. 2.5 and 2.0
    /// are both refused; zero and negative counts pass.
    /// </summary>
    private bool ReadCount(JsonElement e, string path, FieldName field, out int value)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value))
            return true;
        value = 0;
        Error(path, field, $"expected a whole number, found {Describe(e)}");
        return false;
    }
}
