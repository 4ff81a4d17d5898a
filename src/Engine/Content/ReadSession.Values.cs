/*
 * Turns JSON elements into ValueNodes according to the TypeShape they are meant for, and links
 * local references once the file's objects are known. ReadValue picks a reader by shape kind;
 * lists come back to it per element, records through ReadFields. A C# null result means failure
 * with an error already recorded, while an authored JSON null is ConstantNode.Null, so the two
 * must be kept apart. References by id are returned unfinished and queued in pendingRefs for
 * ResolveRefs, whereas assets are loaded or built on the spot.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Content;

internal sealed partial class ReadSession
{
    /// <summary>
    /// Decimal holds the limits of long and ulong exactly, which double cannot. ReadInteger indexes
    /// this table directly, so a type given the Integer kind without an entry here would throw. The
    /// Int32 entry is used too, when the quick path there fails.
    /// </summary>
    private static readonly Dictionary<TypeCode, (decimal Min, decimal Max)> IntegerRanges = new()
    {
        [TypeCode.SByte] = (sbyte.MinValue, sbyte.MaxValue),
        [TypeCode.Byte] = (byte.MinValue, byte.MaxValue),
        [TypeCode.Int16] = (short.MinValue, short.MaxValue),
        [TypeCode.UInt16] = (ushort.MinValue, ushort.MaxValue),
        [TypeCode.Int32] = (int.MinValue, int.MaxValue),
        [TypeCode.UInt32] = (uint.MinValue, uint.MaxValue),
        [TypeCode.Int64] = (long.MinValue, long.MaxValue),
        [TypeCode.UInt64] = (ulong.MinValue, ulong.MaxValue),
    };

    /// <summary>Reads one value for a field of <paramref name="shape"/>; null (with an error) when it does not fit.</summary>
    private ValueNode? ReadValue(JsonElement e, TypeShape shape, string path, FieldName field, bool allowLocal)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Bool:
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    return new ConstantNode(e.GetBoolean());
                return Mismatch(e, "true or false");
            case ShapeKind.Integer:
                return ReadInteger(e, shape, path, field);
            case ShapeKind.Single:
                if (ReadFloat(e, path, field, out float f))
                    return new ConstantNode(f);
                return null;
            case ShapeKind.Double:
                return ReadDouble(e, path, field);
            case ShapeKind.Decimal:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out decimal m))
                    return new ConstantNode(m);
                return Mismatch(e, "a number");
            case ShapeKind.String:
                if (e.ValueKind == JsonValueKind.String)
                    return new ConstantNode(e.GetString());
                if (e.ValueKind == JsonValueKind.Null)
                    return ConstantNode.Null;
                return Mismatch(e, "a text");
            case ShapeKind.Char:
                // Length counts UTF-16 units, so a character outside the basic plane, such as
                // U+1F600, has length 2 and is refused.
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } one)
                    return new ConstantNode(one[0]);
                return Mismatch(e, "a text of one character");
            case ShapeKind.Enum:
                return ReadEnum(e, shape.Type, path, field);
            case ShapeKind.Vec2 or ShapeKind.Vec3 or ShapeKind.Vec4 or ShapeKind.Quat:
                return ReadVectorValue(e, shape.Kind, path, field);
            case ShapeKind.Color:
                return ReadColor(e, path, field);
            case ShapeKind.SceneObject:
            case ShapeKind.Transform:
            case ShapeKind.Component:
                return ReadReference(e, shape, path, field, allowLocal);
            case ShapeKind.Asset:
                return ReadAssetValue(e, shape.Type, path, field);
            case ShapeKind.List:
            case ShapeKind.Array:
                return ReadList(e, shape, path, field, allowLocal);
            case ShapeKind.Record:
                return ReadRecord(e, shape, path, field, allowLocal);
            default:
                Error(path, field, $"{TypeShape.Describe(shape.Type)} cannot be stored: {shape.Problem}");
                return null;
        }

        ValueNode? Mismatch(JsonElement found, string expected)
        {
            Error(path, field, $"expected {expected}, found {Describe(found)}");
            return null;
        }
    }

    private ValueNode? ReadVectorValue(JsonElement e, ShapeKind kind, string path, FieldName field)
    {
        Span<float> v = stackalloc float[4];
        // A Quat falls under the default with Vec3, because a rotation is written as three Euler
        // angles and not as four quaternion components.
        int n = kind switch { ShapeKind.Vec2 => 2, ShapeKind.Vec4 => 4, _ => 3 };
        if (!ReadVector(e, n, path, field, v[..n]))
            return null;
        return kind switch
        {
            ShapeKind.Vec2 => new ConstantNode(new Vec2(v[0], v[1])),
            ShapeKind.Vec3 => new ConstantNode(new Vec3(v[0], v[1], v[2])),
            ShapeKind.Vec4 => new ConstantNode(new System.Numerics.Vector4(v[0], v[1], v[2], v[3])),
            _ => new ConstantNode(Rotations.Euler(v[0], v[1], v[2])),
        };
    }

    /// <summary>
    /// Converts a number to the exact integer type of the shape. Plain Int32 values avoid decimal;
    /// the rest are checked against IntegerRanges first, so the final conversion cannot overflow.
    /// </summary>
    private ValueNode? ReadInteger(JsonElement e, TypeShape shape, string path, FieldName field)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            Error(path, field, $"expected a whole number, found {Describe(e)}");
            return null;
        }
        var code = Type.GetTypeCode(shape.Type);
        if (code == TypeCode.Int32 && e.TryGetInt32(out int i32))
            return new ConstantNode(i32);
        var (min, max) = IntegerRanges[code];
        // For a byte, 300 exceeds 255 and 2.5 differs from its truncation 2, so both fail; 2.0
        // passes and becomes 2. A number too large for decimal, such as 1e40, already fails at
        // TryGetDecimal and the later tests are not reached.
        if (!e.TryGetDecimal(out decimal d) || d != decimal.Truncate(d) || d < min || d > max)
        {
            Error(path, field, $"expected a whole number from {min} to {max}, found {e.GetRawText()}");
            return null;
        }
        return new ConstantNode(Convert.ChangeType(d, shape.Type, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// JSON has no literals for infinity and NaN, so they are accepted as three exact,
    /// case-sensitive texts. Other texts fall through to the number check and are reported there.
    /// Use value only after true: a refused 1e40 can leave infinity in it.
    /// </summary>
    private bool ReadFloat(JsonElement e, string path, FieldName field, out float value)
    {
        value = 0f;
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "Infinity": value = float.PositiveInfinity; return true;
                case "-Infinity": value = float.NegativeInfinity; return true;
                case "NaN": value = float.NaN; return true;
            }
        }
        if (e.ValueKind != JsonValueKind.Number)
        {
            Error(path, field, $"expected a number, found {Describe(e)}");
            return false;
        }
        // TryGetSingle can succeed with infinity for a number too large for float, hence the
        // finite test.
        if (!e.TryGetSingle(out value) || !float.IsFinite(value))
        {
            Error(path, field, $"{e.GetRawText()} is out of the range of a 32-bit number");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the same three texts as ReadFloat. A number such as 1e400 fails the finite test and
    /// ends at the general error.
    /// </summary>
    private ValueNode? ReadDouble(JsonElement e, string path, FieldName field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "Infinity": return new ConstantNode(double.PositiveInfinity);
                case "-Infinity": return new ConstantNode(double.NegativeInfinity);
                case "NaN": return new ConstantNode(double.NaN);
            }
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d))
            return new ConstantNode(d);
        Error(path, field, $"expected a number, found {Describe(e)}");
        return null;
    }

    private ValueNode? ReadEnum(JsonElement e, Type type, string path, FieldName field)
    {
        // A number is taken by value, whether or not the enum declares a member for it.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long raw))
            return new ConstantNode(Enum.ToObject(type, raw));
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.TryParse also reads numbers written as text, so "3" and "-1" are turned away by
            // their first character. The false argument makes member names case-sensitive.
            if (s.Length > 0 && !char.IsAsciiDigit(s[0]) && s[0] != '-' && Enum.TryParse(type, s, false, out var value))
                return new ConstantNode(value);
        }
        Error(path, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(e)}");
        return null;
    }

    /// <summary>
    /// Fills values from an array of exactly n elements. The span must have room for n, and its
    /// content counts only after true: [1, "x", 3] has already written the 1 when the second
    /// element fails.
    /// </summary>
    private bool ReadVector(JsonElement e, int n, string path, FieldName field, Span<float> values)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n)
        {
            Error(path, field, $"expected an array of {n} numbers, found {Describe(e)}");
            return false;
        }
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The element's name is only spelled out when it is wrong.
            if (item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out values[i]) && float.IsFinite(values[i]))
            {
                i++;
                continue;
            }
            // Reached by elements that are not finite numbers. ReadFloat still accepts "Infinity",
            // "-Infinity" and "NaN", so i must advance here too; otherwise it reports the element
            // by its index, and the first failure ends the reading.
            if (!ReadFloat(item, path, field.Element(i), out values[i]))
                return false;
            i++;
        }
        return true;
    }

    /// <summary>
    /// Accepts hex text or an array of three or four numbers. The node given back holds a Color,
    /// which ReadMeshDescription relies on when it unpacks it by pattern.
    /// </summary>
    private ValueNode? ReadColor(JsonElement e, string path, FieldName field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            if (text.StartsWith('#') && Color.TryParseHex(text, out var c))
                return new ConstantNode(c);
            Error(path, field, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"{text}\"");
            return null;
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            int n = e.GetArrayLength();
            Span<float> v = stackalloc float[4];
            if (!ReadVector(e, n, path, field, v[..n]))
                return null;
            // Without a fourth number the alpha is 1: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            return new ConstantNode(new Color(v[0], v[1], v[2], n == 4 ? v[3] : 1f));
        }
        Error(path, field, $"expected a colour \"#RRGGBB\" or [r, g, b, a], found {Describe(e)}");
        return null;
    }

    /// <summary>
    /// Null and template names are settled here, but { "ref": id } gives a node that is not usable
    /// until ResolveRefs has set its target.
    /// </summary>
    private ValueNode? ReadReference(JsonElement e, TypeShape shape, string path, FieldName field, bool allowLocal)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return ConstantNode.Null;
            case JsonValueKind.String:
                return ReadTemplateReference(e.GetString()!, shape, path, field);
            case JsonValueKind.Object:
                // "ref" must be the sole property, so { "ref": 3, "x": 1 } is refused instead of x
                // being ignored. The kind is tested before TryGetInt32, which throws on other
                // kinds.
                if (!e.TryGetProperty("ref"u8, out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int n) ||
                    e.GetPropertyCount() != 1)
                {
                    Error(path, field, "expected { \"ref\": id } naming an object or component of this file");
                    return null;
                }
                // Asset values are materialized at once against empty tables, before ids are
                // resolved, so a local reference inside one could not be filled in.
                if (!allowLocal)
                {
                    Error(path, field, "an asset cannot refer to objects of a file; name a template instead");
                    return null;
                }
                var node = new LocalRefNode(n);
                // The queue holds the same node object that goes into the value tree, so setting
                // its target later also completes the tree.
                pendingRefs.Add(new PendingRef(node, shape, path, field));
                return node;
            default:
                Error(path, field, $"expected {{ \"ref\": id }}, a template name or null, found {Describe(e)}");
                return null;
        }
    }

    private ValueNode? ReadTemplateReference(string name, TypeShape shape, string path, FieldName field)
    {
        if (resolver is null)
        {
            Error(path, field, $"template '{name}' cannot be loaded: no content folder is set");
            return null;
        }
        var template = resolver.LoadTemplate(name, out var problem);
        if (template is null)
        {
            Error(path, field, problem!);
            return null;
        }
        // Null here means that the template did load but lacks the part the field expects, which
        // gets its own message below.
        object? value = shape.Kind switch
        {
            ShapeKind.SceneObject => template,
            ShapeKind.Transform => shape.Type.IsInstanceOfType(template.Transform) ? template.Transform : null,
            _ => template.GetComponent(shape.Type),
        };
        if (value is null)
        {
            Error(path, field, $"template '{name}' has no {shape.Type.Name} on its root object");
            return null;
        }
        return new ConstantNode(value);
    }

    private ValueNode? ReadAssetValue(JsonElement e, Type type, string path, FieldName field)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return ConstantNode.Null;
            case JsonValueKind.String:
                if (resolver is null)
                {
                    Error(path, field, $"asset '{e.GetString()}' cannot be loaded: no content folder is set");
                    return null;
                }
                var asset = resolver.LoadAsset(e.GetString()!, type, out var problem);
                if (asset is null)
                {
                    Error(path, field, problem!);
                    return null;
                }
                return new ConstantNode(asset);
            case JsonValueKind.Object:
                // A mesh is described by a generator and its parameters, not by the fields of its
                // type. The generator's name is passed where a mesh file passes its file name.
                if (type == typeof(Rendering.Mesh))
                {
                    var description = ReadMeshDescription(e, path, field, allowKind: false);
                    return description is null ? null : new ConstantNode(ProceduralMesh.Generate(description, description.Generator));
                }
                var inline = ReadInlineAsset(e, type, path, field);
                return inline is null ? null : new ConstantNode(inline);
            default:
                Error(path, field, $"expected an asset name, an inline description or null, found {Describe(e)}");
                return null;
        }
    }

    /// <summary>Makes an asset of <paramref name="type"/> from an object of its field values (absent: defaults).</summary>
    private Asset? ReadInlineAsset(JsonElement fields, Type type, string path, FieldName field)
    {
        if (!TypeShape.Of(type).CanCreate)
        {
            Error(path, field, $"{type.Name} cannot be described inline; name an asset file instead");
            return null;
        }
        var shape = TypeShape.Of(type);
        var values = new List<FieldValue>();
        int before = errors.Count;
        // An undefined element comes from an asset file without "fields"; the asset then keeps the
        // values its constructor gives it.
        if (fields.ValueKind != JsonValueKind.Undefined)
            ReadFields(fields, shape, path, field.ToString(), values, allowLocal: false);
        if (errors.Count != before)
            return null;
        var asset = (Asset)Activator.CreateInstance(type)!;
        // Empty tables are enough because allowLocal: false, passed down through lists and
        // records, keeps LocalRefNodes out of the values.
        var none = new BuildTables(0, 0);
        foreach (var v in values)
            v.Field.Set(asset, v.Value.Materialize(none));
        // Runs after the last field is set, so the callback sees the finished values.
        if (asset is IAuthoredCallbacks callbacks)
            callbacks.OnAfterRead();
        return asset;
    }

    private ValueNode? ReadList(JsonElement e, TypeShape shape, string path, FieldName field, bool allowLocal)
    {
        if (e.ValueKind == JsonValueKind.Null)
            return ConstantNode.Null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, field, $"expected an array, found {Describe(e)}");
            return null;
        }
        var items = new ValueNode[e.GetArrayLength()];
        int i = 0;
        bool ok = true;
        foreach (var item in e.EnumerateArray())
        {
            // Reading goes on after a bad element so that the rest are checked too. The Null put
            // in its place does not get out, since ok is then false and the whole list is dropped.
            var node = ReadValue(item, shape.Element!, path, field.Element(i), allowLocal);
            ok &= node is not null;
            items[i++] = node ?? ConstantNode.Null;
        }
        return ok ? new ListNode(shape, items) : null;
    }

    private ValueNode? ReadRecord(JsonElement e, TypeShape shape, string path, FieldName field, bool allowLocal)
    {
        // Null is accepted for classes; for a value type it goes on to the error below.
        if (e.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType)
            return ConstantNode.Null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, field, $"expected an object of {TypeShape.Describe(shape.Type)} fields, found {Describe(e)}");
            return null;
        }
        var values = new List<FieldValue>();
        // ReadFields returns nothing, so failure shows in the error count. Fields left out of the
        // JSON get no entry in the node.
        int before = errors.Count;
        ReadFields(e, shape, path, field.ToString(), values, allowLocal);
        return errors.Count == before ? new RecordNode(shape, values.ToArray()) : null;
    }

    /// <summary>
    /// Points the queued nodes at an object, its transform or a component, by index. It must run
    /// after the whole file is read, since a reference may name an id declared further down.
    /// </summary>
    private void ResolveRefs()
    {
        foreach (var r in pendingRefs)
        {
            if (!ids.TryGetValue(r.Node.Id, out var entry))
            {
                Error(r.Path, r.Field, $"dangling reference: no object or component of the file has id {r.Node.Id}");
                continue;
            }
            // The node stays unset, which does no harm: the error recorded for the component makes
            // ReadFile return null.
            if (entry.Broken)
                continue;
            var expected = r.Expected;
            var target = entry.Component;
            // No component means the id names an object. The field may want the object itself, its
            // plain transform, or a component on it; for the last, the first match in the object's
            // list is taken, so of two matching components the earlier one wins.
            if (target is null)
            {
                switch (expected.Kind)
                {
                    case ShapeKind.SceneObject:
                        r.Node.Target = LocalTarget.Object;
                        r.Node.Index = entry.Object.Index;
                        continue;
                    // Types derived from Transform go on to the component search, because
                    // ReadComponent lets them be listed as components.
                    case ShapeKind.Transform when expected.Type == typeof(Transform):
                        r.Node.Target = LocalTarget.Transform;
                        r.Node.Index = entry.Object.Index;
                        continue;
                }
                target = entry.Object.Components.Find(c => expected.Type.IsAssignableFrom(c.Type));
                if (target is null)
                {
                    Error(r.Path, r.Field, $"id {r.Node.Id} is the object '{entry.Object.Path}', which has no {expected.Type.Name}");
                    continue;
                }
            }
            else if (!expected.Type.IsAssignableFrom(target.Type))
            {
                Error(r.Path, r.Field, $"id {r.Node.Id} is a {target.Type.Name} on '{entry.Object.Path}', not a {expected.Type.Name}");
                continue;
            }
            // Both ways of finding a component meet here. Index counts components over the whole
            // file, not within the object.
            r.Node.Target = LocalTarget.Component;
            r.Node.Index = target.Index;
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Up to 40 characters pass unchanged; 41 become the first 37 plus three dots, which makes 40
    /// again.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
