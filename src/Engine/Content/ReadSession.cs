/*
 * Turns the parsed JSON of one content file into a ContentFile and collects the problems it finds
 * in the caller's error list. ReadFile picks a reader by "kind"; scenes and templates descend
 * through ReadObject into components, fields and child objects, while asset and mesh files yield a
 * single asset. Ids and pending references gather in shared state on the way, and ResolveRefs runs
 * once the roots are read, so a reference may precede its target. Nothing resets that state or the
 * counters, so use a new session for each file.
 */
using System.Text.Json;

namespace Engine.Content;

/// <summary>The reading of one file: its errors, local ids and the references waiting for them.</summary>
internal sealed partial class ReadSession
{
    /// <summary>
    /// CheckKeys tests against these sets, so a new entry read below must also be added to its set,
    /// or files that use it are refused.
    /// </summary>
    private static readonly KeySet ObjectKeys = new(["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"]);
    private static readonly KeySet SceneKeys = new(["kind", "objects"]);
    private static readonly KeySet TemplateKeys = new(["kind", "object"]);
    private static readonly KeySet AssetKeys = new(["kind", "type", "fields"]);
    private static readonly KeySet ComponentKeys = new(["type", "id", "enabled", "fields"]);

    private readonly string file;
    private readonly IResourceResolver? resolver;
    private readonly List<ContentError> errors;
    /// <summary>
    /// Objects and components share this one id space, so an object and a component of the same
    /// file cannot both use id 5.
    /// </summary>
    private readonly Dictionary<int, IdEntry> ids = new();
    private readonly List<PendingRef> pendingRefs = new();
    /// <summary>
    /// Each counter supplies the next Index and, after the last read, the total: three objects get
    /// 0, 1 and 2 and leave the count at 3.
    /// </summary>
    private int objectCount;
    private int componentCount;

    public ReadSession(string file, IResourceResolver? resolver, List<ContentError> errors)
    {
        this.file = file;
        this.resolver = resolver;
        this.errors = errors;
    }

    private ContentTypes Types => resolver?.Types ?? ContentTypes.EngineOnly;

    /// <summary>
    /// Adds to the list and returns, so the caller decides whether to skip the entry or go on; one
    /// pass can thus report several mistakes.
    /// </summary>
    private void Error(string objectPath, FieldName field, string message) => errors.Add(new ContentError(file, objectPath, field.ToString(), message));

    public ContentFile? ReadFile(JsonElement root)
    {
        // The list may already hold errors, so success is judged by growth: 2 before and 2 after
        // is a success, 2 and then 3 a failure.
        int before = errors.Count;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error("", "", "a content file must hold a JSON object");
            return null;
        }
        if (!root.TryGetProperty("kind"u8, out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
        {
            Error("", "kind", "missing \"kind\": one of \"scene\", \"template\", \"asset\", \"mesh\"");
            return null;
        }
        ContentFile? result = kindElement.GetString() switch
        {
            "scene" => ReadScene(root),
            "template" => ReadTemplate(root),
            "asset" => ReadAssetFile(root),
            "mesh" => ReadMeshFile(root),
            var other => Unknown(other),
        };
        // The readers go on after a mistake to find more, so a result can exist yet lack the
        // refused entries; it is dropped here instead of being handed out incomplete.
        return errors.Count == before ? result : null;

        ContentFile? Unknown(string? other)
        {
            Error("", "kind", $"unknown kind \"{other}\": use \"scene\", \"template\", \"asset\" or \"mesh\"");
            return null;
        }
    }

    private ContentFile ReadScene(JsonElement root)
    {
        var result = new ContentFile(file, ContentKind.Scene);
        CheckKeys(root, "", SceneKeys);
        if (root.TryGetProperty("objects"u8, out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                Error("", "objects", "expected an array of objects");
            else
                foreach (var o in objects.EnumerateArray())
                    ReadRoot(o, result);
        }
        FinishObjects(result);
        return result;
    }

    private ContentFile ReadTemplate(JsonElement root)
    {
        var result = new ContentFile(file, ContentKind.Template);
        CheckKeys(root, "", TemplateKeys);
        if (!root.TryGetProperty("object"u8, out var o))
            Error("", "object", "a template needs its root \"object\"");
        else
            ReadRoot(o, result);
        FinishObjects(result);
        return result;
    }

    private void ReadRoot(JsonElement o, ContentFile result)
    {
        var d = ReadObject(o, "");
        if (d is not null)
            result.Roots.Add(d);
    }

    /// <summary>
    /// Call this after the last root: ResolveRefs needs the ids of the whole file declared, and the
    /// counters are copied as they then stand.
    /// </summary>
    private void FinishObjects(ContentFile result)
    {
        ResolveRefs();
        result.ObjectCount = objectCount;
        result.ComponentCount = componentCount;
    }

    private ContentFile? ReadAssetFile(JsonElement root)
    {
        CheckKeys(root, "", AssetKeys);
        if (!root.TryGetProperty("type"u8, out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            Error("", "type", "an asset file needs the asset's \"type\"");
            return null;
        }
        var typeName = typeElement.GetString()!;
        var type = Types.Find(typeName, out var problem);
        // A type that was found must still be checked. Mesh is refused even if it is an Asset,
        // since meshes have their own "mesh" kind with a generator description.
        if (type is null || !typeof(Asset).IsAssignableFrom(type) || type == typeof(Rendering.Mesh))
        {
            Error("", "type", type is null ? problem! : $"'{typeName}' is not a data asset type");
            return null;
        }
        var fields = root.TryGetProperty("fields"u8, out var f) ? f : default;
        var asset = ReadInlineAsset(fields, type, "", type.Name);
        if (asset is null)
            return null;
        asset.Name = file;
        return new ContentFile(file, ContentKind.Asset) { Asset = asset };
    }

    private ContentFile? ReadMeshFile(JsonElement root)
    {
        var description = ReadMeshDescription(root, "", "", allowKind: true);
        if (description is null)
            return null;
        // Generate also remembers the description for this mesh, so ProceduralMesh.DescriptionOf
        // can return it later.
        var mesh = ProceduralMesh.Generate(description, file);
        return new ContentFile(file, ContentKind.Mesh) { Asset = mesh };
    }

    /// <summary>
    /// Reads an object and, by recursion, its children. Null means the entry is no JSON object;
    /// other mistakes are reported and the description is still returned without the refused
    /// entries, so the rest gets checked too.
    /// </summary>
    private ObjectDescription? ReadObject(JsonElement o, string parentPath)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            Error(parentPath, "", "expected an object");
            return null;
        }
        string name = "";
        if (o.TryGetProperty("name"u8, out var n))
        {
            if (n.ValueKind == JsonValueKind.String)
                name = n.GetString()!;
            else
                Error(JoinPath(parentPath, "?"), "name", "expected a text");
        }
        // A missing, empty or non-text name still needs a place in messages: a nameless child of
        // "Car" is "Car/(unnamed)".
        var path = JoinPath(parentPath, name.Length > 0 ? name : "(unnamed)");
        // Numbers are given parent first and depth first: a root gets 0, its first child 1, that
        // child's child 2, the root's second child 3.
        var d = new ObjectDescription { Name = name, Path = path, Index = objectCount++ };
        CheckKeys(o, path, ObjectKeys);

        if (o.TryGetProperty("id"u8, out var id))
            DeclareId(id, path, new IdEntry(d, null));
        if (o.TryGetProperty("tag"u8, out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String && tag.GetString()!.Length > 0)
                d.Tag = tag.GetString()!;
            else
                Error(path, "tag", "expected a non-empty text");
        }
        if (o.TryGetProperty("layer"u8, out var layer))
        {
            // TryGetInt32 throws on anything but a number, so the kind is tested first; 2.5 makes
            // it return false and ends in the error below. The cast folds both bounds into one
            // test: -1 becomes 4294967295 and fails.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int l) && (uint)l <= 31)
                d.Layer = l;
            else if (layer.ValueKind == JsonValueKind.String && Physics.Layers.NameToLayer(layer.GetString()) is >= 0 and var named)
                d.Layer = named;
            else
                Error(path, "layer", $"expected a layer name or a whole number from 0 to 31, found {Describe(layer)}");
        }
        if (o.TryGetProperty("active"u8, out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
                d.Active = active.GetBoolean();
            else
                Error(path, "active", "expected true or false");
        }
        // One buffer serves the three entries in turn. Each is copied out after both its read and
        // its bounds check succeed, so a refused entry leaves the default in place.
        Span<float> v = stackalloc float[3];
        if (o.TryGetProperty("position"u8, out var position) && ReadVector(position, 3, path, "position", v)
            && PoseInBounds(v, path, "position", 0f, ContentLimits.MaxCoordinate))
            d.Position = new Vec3(v[0], v[1], v[2]);
        if (o.TryGetProperty("rotation"u8, out var rotation) && ReadVector(rotation, 3, path, "rotation", v)
            && PoseInBounds(v, path, "rotation", 0f, ContentLimits.MaxAngle))
            d.Rotation = Rotations.Euler(v[0], v[1], v[2]);
        // The bounds apply to the size of each axis, so a negative scale can pass, while one
        // nearer to 0 than MinScale is refused.
        if (o.TryGetProperty("scale"u8, out var scale) && ReadVector(scale, 3, path, "scale", v)
            && PoseInBounds(v, path, "scale", ContentLimits.MinScale, ContentLimits.MaxScale))
            d.Scale = new Vec3(v[0], v[1], v[2]);

        if (o.TryGetProperty("components"u8, out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                Error(path, "components", "expected an array of components");
            }
            else
            {
                bool transformSeen = false;
                foreach (var c in components.EnumerateArray())
                {
                    var cd = ReadComponent(c, d);
                    if (cd is null)
                        continue;
                    // ReadComponent refuses Transform itself, so this concerns types derived from
                    // it. The second is reported and left out of the list, though it has already
                    // taken an index and declared its id.
                    if (typeof(Transform).IsAssignableFrom(cd.Type))
                    {
                        if (transformSeen)
                        {
                            Error(path, cd.Type.Name, "an object has one transform; remove the second");
                            continue;
                        }
                        transformSeen = true;
                    }
                    d.Components.Add(cd);
                }
            }
        }
        if (o.TryGetProperty("children"u8, out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                Error(path, "children", "expected an array of objects");
            }
            else
            {
                foreach (var c in children.EnumerateArray())
                {
                    var child = ReadObject(c, path);
                    if (child is not null)
                        d.Children.Add(child);
                }
            }
        }
        return d;
    }

    private ComponentDescription? ReadComponent(JsonElement c, ObjectDescription owner)
    {
        var path = owner.Path;
        if (c.ValueKind != JsonValueKind.Object)
        {
            Error(path, "components", "expected a component object with a \"type\"");
            return null;
        }
        if (!c.TryGetProperty("type"u8, out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            Error(path, "components", "a component needs its \"type\"");
            return null;
        }
        var typeName = typeElement.GetString()!;
        var type = Types.Find(typeName, out var problem);
        // A failed check sets problem and clears type, so the later check is skipped and one
        // shared exit reports a single error.
        if (type is not null && (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform)))
        {
            problem = type == typeof(Transform)
                ? "every object has a transform; give its pose in the object's position, rotation and scale"
                : $"'{typeName}' is not a component type";
            type = null;
        }
        if (type is not null && !TypeShape.Of(type).CanCreate)
        {
            problem = $"'{typeName}' has no public parameterless constructor";
            type = null;
        }
        if (type is null)
        {
            Error(path, typeName, problem!);
            // Keep the id known so references to this component do not report a second problem.
            if (c.TryGetProperty("id"u8, out var badId) && badId.TryGetInt32(out int bad))
                ids.TryAdd(bad, new IdEntry(owner, null) { Broken = true });
            return null;
        }
        CheckKeys(c, path, ComponentKeys, type.Name);
        var shape = TypeShape.Of(type);
        // The index is taken after the type checks, so refused components leave no gap; it counts
        // through the whole file, not from 0 for each object.
        var d = new ComponentDescription { Type = type, Shape = shape, Index = componentCount++ };
        if (c.TryGetProperty("id"u8, out var id))
            DeclareId(id, path, new IdEntry(owner, d));
        if (c.TryGetProperty("enabled"u8, out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
                d.Enabled = enabled.GetBoolean();
            else
                Error(path, $"{type.Name}.enabled", "expected true or false");
        }
        if (c.TryGetProperty("fields"u8, out var fields))
            ReadFields(fields, shape, path, type.Name, d.Values, allowLocal: true);
        return d;
    }

    /// <summary>Reads the fields object of a component, record or asset into <paramref name="into"/>.</summary>
    private void ReadFields(JsonElement fields, TypeShape shape, string path, string owner, List<FieldValue> into, bool allowLocal)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Error(path, owner, "expected an object of field values");
            return;
        }
        // Fields are handled one by one: one that is unknown, gives no value or is out of range is
        // left out and the loop goes on.
        foreach (var p in fields.EnumerateObject())
        {
            var field = shape.FindField(p.Name);
            if (field is null)
            {
                var fieldName = new FieldName(owner, p.Name);
                // A reason means the field is known but not open to authoring; null leads to the
                // plain message that there is no such field.
                var reason = TypeShape.SkippedReason(shape.Type, p.Name);
                Error(path, fieldName, reason is null
                    ? $"{TypeShape.Describe(shape.Type)} has no authored field '{p.Name}'"
                    : $"field '{p.Name}' of {TypeShape.Describe(shape.Type)} is not authored: {reason}");
                continue;
            }
            var name = new FieldName(owner, field.Name);
            var value = ReadValue(p.Value, field.Shape, path, name, allowLocal);
            if (value is not null && (field.Range is null || InRange(value, field.Range, path, name)))
                into.Add(new FieldValue(field, value));
        }
    }

    /// <summary>
    /// False (with one error naming the axis) when a component of a pose entry is not finite, or its size is below
    /// <paramref name="min"/> or above <paramref name="max"/>.
    /// </summary>
    private bool PoseInBounds(ReadOnlySpan<float> v, string path, FieldName field, float min, float max)
    {
        // Stops at the first bad axis: with min above 0, a scale of (1, 0, 0) gives one error, at
        // element 1.
        for (int i = 0; i < v.Length; i++)
        {
            float size = MathF.Abs(v[i]);
            if (float.IsFinite(v[i]) && size >= min && size <= max)
                continue;
            string bounds = min > 0f
                ? $"a finite number of size {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)} (not 0)"
                : $"a finite number from -{max.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
            Error(path, field.Element(i), $"{Number(v[i])} is out of bounds: expected {bounds}");
            return false;
        }
        return true;
    }

    /// <summary>False (with one error) when a value of a bounded field, or a component of a bounded vector, is out of its range.</summary>
    private bool InRange(ValueNode value, AuthoredRangeAttribute range, string path, FieldName field)
    {
        // Goes down to the single numbers a node holds. The && chains and the list loop stop at
        // the first failure, so a value yields at most one error; nodes without a case pass.
        switch (value)
        {
            case ConstantNode { Value: float f }:
                return Allowed(f, field);
            // Ranges are tested in float, so a double is narrowed first; one beyond float's reach,
            // such as 1e300, becomes infinity.
            case ConstantNode { Value: double d }:
                return Allowed((float)d, field);
            case ConstantNode { Value: Vec2 v2 }:
                return Allowed(v2.X, field.Element(0)) && Allowed(v2.Y, field.Element(1));
            case ConstantNode { Value: Vec3 v3 }:
                return Allowed(v3.X, field.Element(0)) && Allowed(v3.Y, field.Element(1)) && Allowed(v3.Z, field.Element(2));
            case ConstantNode { Value: Quat q }:
                return Allowed(q.X, field) && Allowed(q.Y, field) && Allowed(q.Z, field) && Allowed(q.W, field);
            case ListNode list:
                // Indexes nest: a bad Y in the third vector of a list is reported at
                // field.Element(2).Element(1).
                for (int i = 0; i < list.Items.Length; i++)
                    if (!InRange(list.Items[i], range, path, field.Element(i)))
                        return false;
                return true;
            default:
                return true;
        }

        bool Allowed(float f, FieldName at)
        {
            if (range.Allows(f))
                return true;
            Error(path, at, $"{Number(f)} is out of bounds: expected {range.Describe()}");
            return false;
        }
    }

    /// <summary>
    /// "R" gives a text that reads back as the same float, and the invariant culture keeps messages
    /// the same under any locale.
    /// </summary>
    private static string Number(float f) => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reports a misspelt key, which would otherwise be passed over and leave a default unnoticed.
    /// EnumerateObject throws on anything but an object, so callers check that first.
    /// </summary>
    private void CheckKeys(JsonElement o, string path, KeySet allowed, string owner = "")
    {
        foreach (var p in o.EnumerateObject())
            if (!allowed.Contains(p))
                Error(path, owner.Length > 0 ? $"{owner}.{p.Name}" : p.Name,
                    $"unknown entry \"{p.Name}\"; expected one of {string.Join(", ", allowed.Names)}");
    }

    /// <summary>The keys an object of the format may have, with their UTF-8 forms for comparing without decoding.</summary>
    private sealed class KeySet(string[] names)
    {
        private readonly byte[][] utf8 = Array.ConvertAll(names, System.Text.Encoding.UTF8.GetBytes);

        public string[] Names { get; } = names;

        public bool Contains(JsonProperty p)
        {
            foreach (var n in utf8)
                if (p.NameEquals(n))
                    return true;
            return false;
        }
    }

    private void DeclareId(JsonElement id, string path, IdEntry entry)
    {
        if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int value))
        {
            Error(path, "id", "expected a whole number");
            return;
        }
        // The first declaration keeps the id, so ids[value] is the earlier holder; if that is a
        // component, the message shows the path of its object.
        if (!ids.TryAdd(value, entry))
            Error(path, "id", $"id {value} is used twice in the file (also by {ids[value].Object.Path})");
    }

    /// <summary>
    /// An empty parent marks a root: "" and "Car" give "Car", then "Car" and "Wheel" give
    /// "Car/Wheel".
    /// </summary>
    private static string JoinPath(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    /// <summary>
    /// What an id points at: the object itself when Component is null, else that component on
    /// Object.
    /// </summary>
    private sealed record IdEntry(ObjectDescription Object, ComponentDescription? Component)
    {
        /// <summary>
        /// Set for a component whose type was refused: the id is known, but there is no description
        /// behind it.
        /// </summary>
        public bool Broken { get; init; }
    }

    /// <summary>
    /// Keeps the place and the expected type with the reference, so that a failure found after
    /// reading can still name the object path and field.
    /// </summary>
    private sealed record PendingRef(LocalRefNode Node, TypeShape Expected, string Path, FieldName Field);
}
