/*
 * Turns trees of scene objects into the JSON of one content file. Building a session walks all the
 * roots three times: to gather the objects the file holds, to find which objects and components
 * its fields point at, and to number those. WriteObject then writes an object with its components
 * and children, and WriteValue writes each field by its shape, calling itself for lists and
 * records. Both stages share the id table, so the trees must not change between building the
 * session and writing. Fields that equal those of a new instance are left out.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>The writing of one file: which objects it holds and the local ids of those its fields refer to.</summary>
internal sealed class WriteSession
{
    /// <summary>
    /// Depth 64 is still accepted, 65 is not. NoteReferences merely stops there while FieldsToWrite
    /// throws, so records that form a loop let the constructor finish and are reported, with their
    /// path, when they are written.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly string file;
    /// <summary>
    /// The sets and the id table compare by reference, so two distinct objects stay distinct
    /// whatever Equals their types define.
    /// </summary>
    private readonly HashSet<SceneObject> inFile = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled by NoteReferences and read by AssignIds. A field of transform shape enters the owning
    /// scene object here, not the transform itself.
    /// </summary>
    private readonly HashSet<object> referenced = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Null when there is no live context. Type names then come from the engine's own set, and no
    /// asset or template can be written by name.
    /// </summary>
    private readonly ContentService? service;
    /// <summary>
    /// One default instance per type, kept for the whole session; a null entry records that none
    /// could be made.
    /// </summary>
    private readonly Dictionary<Type, object?> prototypes = new();

    public WriteSession(string file, IReadOnlyList<SceneObject> roots)
    {
        this.file = file;
        service = EngineContext.CurrentOrNull is { IsDisposed: false } c ? ContentService.Of(c) : null;
        // Each pass must finish for all roots before the next begins: a field under the first root
        // may point at an object under the last, which NoteReferences would pass over if it were
        // not yet in inFile.
        foreach (var r in roots)
            Collect(r);
        foreach (var r in roots)
            FindReferences(r);
        // Ids start at 1 and run on across the roots, so they are unique within the file.
        int next = 1;
        foreach (var r in roots)
            AssignIds(r, ref next);
    }

    private void Collect(SceneObject o)
    {
        inFile.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++)
            Collect(o.Transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Also the place where each written component gets its OnBeforeWrite call; WriteComponent does
    /// not repeat it.
    /// </summary>
    private void FindReferences(SceneObject o)
    {
        foreach (var c in WrittenComponents(o))
        {
            // The callback comes before the fields are read, so that references it stores into
            // them are found and given ids.
            if (c is IAuthoredCallbacks callbacks)
                callbacks.OnBeforeWrite();
            foreach (var f in TypeShape.Of(c.GetType()).Fields)
                NoteReferences(f.Get(c), f.Shape, 0);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
            FindReferences(o.Transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Follows a value down through lists and records. A target outside the file matches no case
    /// and is passed over here; WriteReference later writes it by template name or refuses it.
    /// </summary>
    private void NoteReferences(object? value, TypeShape shape, int depth)
    {
        if (value is null || depth > MaxDepth)
            return;
        switch (shape.Kind)
        {
            case ShapeKind.SceneObject when value is SceneObject so && inFile.Contains(so):
                referenced.Add(so);
                break;
            case ShapeKind.Transform when value is Transform t && inFile.Contains(t.SceneObject):
                referenced.Add(t.SceneObject);
                break;
            case ShapeKind.Component when value is Component c && inFile.Contains(c.SceneObject):
                referenced.Add(c);
                break;
            case ShapeKind.List or ShapeKind.Array:
                foreach (var item in (IEnumerable)value)
                    NoteReferences(item, shape.Element!, depth + 1);
                break;
            case ShapeKind.Record:
                if (shape.HasCallbacks)
                    ((IAuthoredCallbacks)value).OnBeforeWrite();
                foreach (var f in shape.Fields)
                    NoteReferences(f.Get(value), f.Shape, depth + 1);
                break;
        }
    }

    /// <summary>
    /// Visits an object, then its components, then its children, the same order in which
    /// WriteObject writes them. Only referenced items use up a number: if a root, its second
    /// component and its first child are referenced, they get 1, 2 and 3, and the first component
    /// gets none.
    /// </summary>
    private void AssignIds(SceneObject o, ref int next)
    {
        if (referenced.Contains(o))
            ids[o] = next++;
        foreach (var c in WrittenComponents(o))
            if (referenced.Contains(c))
                ids[c] = next++;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            AssignIds(o.Transform.GetChild(i).SceneObject, ref next);
    }

    /// <summary>The components a file lists for <paramref name="o"/>: a specialised transform first, then the others.</summary>
    private static IEnumerable<Component> WrittenComponents(SceneObject o)
    {
        // A plain Transform is fully covered by the object's position, rotation and scale, so only
        // a derived type needs an entry of its own. The loop below starts at 1 because the
        // transform has been dealt with here.
        if (o.Transform.GetType() != typeof(Transform))
            yield return o.Transform;
        for (int i = 1; i < o.ComponentCount; i++)
        {
            var c = o.GetComponentAt(i);
            if (!c.IsDestroyed)
                yield return c;
        }
    }

    /// <summary>Names from the file's root object down to <paramref name="o"/> (for an object outside the file, from its scene root).</summary>
    private string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        // For an object in the file the climb stops at the first parent outside it. If the file's
        // root Gun hangs under Player in the scene, its child Barrel gives "Gun/Barrel", not
        // "Player/Gun/Barrel".
        bool inside = inFile.Contains(o);
        for (var t = o.Transform; t is not null && (!inside || inFile.Contains(t.SceneObject)); t = t.Parent)
            parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)", which the
    /// compiler sees as the end of that path and which also fits after a ?? operator.
    /// </summary>
    private ContentException Fail(string path, string field, string message) => new(new ContentError(file, path, field, message));

    /// <summary>The name a file gives <paramref name="type"/>; a type the context's files could not name is refused.</summary>
    public string TypeName(Type type, string path)
    {
        var types = service?.Types ?? ContentTypes.EngineOnly;
        if (!types.IsRegistered(type))
            throw Fail(path, type.Name, $"{type.FullName} is not a content type of this context, so a file could not name it; register its assembly ({type.Assembly.GetName().Name}) with the context's content");
        return types.NameOf(type);
    }

    /// <summary>
    /// Writes one object and, by recursion, its whole subtree. Whatever equals the plain state is
    /// left out: untagged, layer 0, active, zero position and rotation, scale one. A reader has to
    /// assume those same values for missing properties.
    /// </summary>
    public void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        var path = PathOf(o);
        var t = o.Transform;
        w.WriteStartObject();
        // Present only if some field in the file points at this object or its transform.
        if (ids.TryGetValue(o, out int id))
            w.WriteNumber("id", id);
        w.WriteString("name", o.Name);
        if (o.Tag != SceneObject.Untagged)
            w.WriteString("tag", o.Tag);
        if (o.Layer != 0)
        {
            // A layer without a name is written as its number, so the setting is kept either way.
            var layerName = Physics.Layers.LayerToName(o.Layer);
            if (layerName.Length > 0)
                w.WriteString("layer", layerName);
            else
                w.WriteNumber("layer", o.Layer);
        }
        if (!o.ActiveSelf)
            w.WriteBoolean("active", false);
        if (t.LocalPosition != Vec3.Zero)
            WriteVector(w, "position", t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        // The test uses the rounded angles, so a rotation whose angles all round to zero, such as
        // a turn of 0.0004 degrees, is left out too.
        var euler = StableEuler(t.LocalRotation);
        if (euler != Vec3.Zero)
            WriteVector(w, "rotation", euler.X, euler.Y, euler.Z);
        if (t.LocalScale != Vec3.One)
            WriteVector(w, "scale", t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);

        var components = WrittenComponents(o).ToList();
        if (components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in components)
                WriteComponent(w, c, path);
            w.WriteEndArray();
        }
        if (t.ChildCount > 0)
        {
            w.WriteStartArray("children");
            for (int i = 0; i < t.ChildCount; i++)
                WriteObject(w, t.GetChild(i).SceneObject);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private void WriteComponent(Utf8JsonWriter w, Component c, string path)
    {
        var type = c.GetType();
        // Only a public constructor without parameters counts here. PrototypeOf creates its
        // default instance through the same kind of constructor.
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw Fail(path, type.Name, $"{type.Name} has no public parameterless constructor, so a file cannot hold it");
        var shape = TypeShape.Of(type);
        w.WriteStartObject();
        w.WriteString("type", TypeName(type, path));
        if (ids.TryGetValue(c, out int id))
            w.WriteNumber("id", id);
        // The enabled state of a transform is never written.
        if (c is not Transform && !c.Enabled)
            w.WriteBoolean("enabled", false);
        // The fields are picked before the property name is written, so a component with nothing
        // but defaults gets no "fields" entry at all.
        var fields = FieldsToWrite(c, shape, path, type.Name, 0);
        if (fields.Count > 0)
        {
            w.WritePropertyName("fields");
            WriteFields(w, fields, path, type.Name, 0);
        }
        w.WriteEndObject();
    }

    /// <summary>Writes the authored fields of <paramref name="owner"/> that differ from a new instance's, as one JSON object.</summary>
    public void WriteFieldsObject(Utf8JsonWriter w, object owner, TypeShape shape, string path, string prefix, int depth = 0) =>
        WriteFields(w, FieldsToWrite(owner, shape, path, prefix, depth), path, prefix, depth);

    /// <summary>
    /// The prefix serves error messages only and never reaches the JSON. With prefix "Door" a field
    /// speed is reported as "Door.speed", with an empty prefix as "speed".
    /// </summary>
    private void WriteFields(Utf8JsonWriter w, List<(AuthoredField Field, object? Value)> fields, string path, string prefix, int depth)
    {
        w.WriteStartObject();
        foreach (var (f, value) in fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, value, f.Shape, path, prefix.Length > 0 ? $"{prefix}.{f.Name}" : f.Name, depth);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The fields a file states: those whose value differs from the one a new instance has. A file leaves the rest
    /// out, so it says what its author chose and picks up changed defaults of the code.
    /// </summary>
    private List<(AuthoredField Field, object? Value)> FieldsToWrite(object owner, TypeShape shape, string path, string prefix, int depth)
    {
        if (depth > MaxDepth)
            throw Fail(path, prefix, "records nest too deeply (do they refer to each other in a loop?)");
        // Without a prototype there is nothing to compare with, and each field is written.
        var prototype = PrototypeOf(shape.Type);
        var result = new List<(AuthoredField, object?)>(shape.Fields.Length);
        foreach (var f in shape.Fields)
        {
            var value = f.Get(owner);
            var field = prefix.Length > 0 ? $"{prefix}.{f.Name}" : f.Name;
            // A null where the default is not null counts as different and is written as JSON
            // null; leaving it out would bring the default back on reading.
            if (prototype is not null && SameAsDefault(value, f.Get(prototype), f.Shape, path, field, depth))
                continue;
            result.Add((f, value));
        }
        return result;
    }

    /// <summary>A new instance of <paramref name="type"/> whose field values are the defaults, or null if none can be made.</summary>
    private object? PrototypeOf(Type type)
    {
        if (prototypes.TryGetValue(type, out var p))
            return p;
        // A type that is abstract, lacks a usable constructor or throws in it yields null. That
        // result is stored as well, so the attempt is made once per type.
        try
        {
            p = Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            p = null;
        }
        prototypes[type] = p;
        return p;
    }

    private bool SameAsDefault(object? value, object? def, TypeShape shape, string path, string field, int depth)
    {
        // Also covers the case where both are null, so past the next check both values are
        // present.
        if (ReferenceEquals(value, def))
            return true;
        if (value is null || def is null)
            return false;
        switch (shape.Kind)
        {
            case ShapeKind.Quat:
                // Compared as the file would state them: two rotations that round to the same
                // angles count as equal.
                return StableEuler((Quat)value) == StableEuler((Quat)def);
            case ShapeKind.SceneObject or ShapeKind.Transform or ShapeKind.Component:
                // The same target was already caught by the reference check above, so any other
                // pair of targets differs.
                return false;
            case ShapeKind.List or ShapeKind.Array or ShapeKind.Record or ShapeKind.Asset:
                // These kinds are compared by the JSON they would produce, since two lists holding
                // 1 and 2 are separate instances yet mean the same. This call stands outside the
                // try on purpose: a value that cannot be written must be reported, whereas a
                // default that cannot be written only means the two differ.
                byte[] a = Compact(value, shape, path, field, depth);
                byte[] b;
                try
                {
                    b = Compact(def, shape, path, field, depth);
                }
                catch (ContentException)
                {
                    return false;
                }
                return a.AsSpan().SequenceEqual(b);
            default:
                // Equals on boxed floats and doubles takes NaN as equal to NaN, so a NaN default
                // is recognised and left out.
                return value.Equals(def);
        }
    }

    private byte[] Compact(object value, TypeShape shape, string path, string field, int depth)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64);
        // The writer must be disposed before the buffer is read, because disposing flushes its
        // pending bytes into it.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = ContentWriter.WriterOptions.Encoder }))
            WriteValue(w, value, shape, path, field, depth);
        return buffer.WrittenSpan.ToArray();
    }

    private void WriteValue(Utf8JsonWriter w, object? value, TypeShape shape, string path, string field, int depth)
    {
        if (value is null)
        {
            w.WriteNullValue();
            return;
        }
        switch (shape.Kind)
        {
            case ShapeKind.Bool:
                w.WriteBooleanValue((bool)value);
                break;
            case ShapeKind.Integer:
                // Values above the range of long, such as 18446744073709551615, would overflow in
                // Convert.ToInt64, so ulong has its own branch.
                if (value is ulong u)
                    w.WriteNumberValue(u);
                else
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Single:
                WriteFloat(w, (float)value);
                break;
            case ShapeKind.Double:
                var d = (double)value;
                // JSON has no numbers for NaN and the infinities, and the writer throws when given
                // one, hence the words.
                if (double.IsFinite(d))
                    w.WriteNumberValue(d);
                else
                    w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
                break;
            case ShapeKind.Decimal:
                w.WriteNumberValue((decimal)value);
                break;
            case ShapeKind.String:
                w.WriteStringValue((string)value);
                break;
            case ShapeKind.Char:
                w.WriteStringValue(((char)value).ToString());
                break;
            case ShapeKind.Enum:
                var text = value.ToString()!;
                // Enum.ToString gives digits for a value that has no name, for example "7" or
                // "-1". Those are written as numbers; named values, including flag lists such as
                // "A, B", stay text.
                if (text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-'))
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                else
                    w.WriteStringValue(text);
                break;
            case ShapeKind.Vec2:
                var v2 = (Vec2)value;
                WriteVector(w, null, v2.X, v2.Y);
                break;
            case ShapeKind.Vec3:
                var v3 = (Vec3)value;
                WriteVector(w, null, v3.X, v3.Y, v3.Z);
                break;
            case ShapeKind.Vec4:
                var v4 = (System.Numerics.Vector4)value;
                WriteVector(w, null, v4.X, v4.Y, v4.Z, v4.W);
                break;
            case ShapeKind.Quat:
                var e = StableEuler((Quat)value);
                WriteVector(w, null, e.X, e.Y, e.Z);
                break;
            case ShapeKind.Color:
                WriteColor(w, (Color)value);
                break;
            case ShapeKind.SceneObject:
            case ShapeKind.Transform:
            case ShapeKind.Component:
                WriteReference(w, (EngineObject)value, path, field);
                break;
            case ShapeKind.Asset:
                WriteAsset(w, (Asset)value, path, field, depth);
                break;
            case ShapeKind.List:
            case ShapeKind.Array:
                w.WriteStartArray();
                int i = 0;
                // List items are written without leaving any out, because their position counts. A
                // record item that equals its defaults becomes an empty object. The index goes
                // into the error path, as in "Door.items[0]".
                foreach (var item in (IEnumerable)value)
                    WriteValue(w, item, shape.Element!, path, $"{field}[{i++}]", depth + 1);
                w.WriteEndArray();
                break;
            case ShapeKind.Record:
                // Runs again on each write of the record, besides the call in NoteReferences: once
                // for a comparison in Compact and once for the output, or more when records are
                // nested. An OnBeforeWrite of a record must therefore bear repeated calls.
                if (shape.HasCallbacks)
                    ((IAuthoredCallbacks)value).OnBeforeWrite();
                WriteFieldsObject(w, value, shape, path, field, depth + 1);
                break;
            default:
                throw Fail(path, field, $"{TypeShape.Describe(shape.Type)} cannot be stored: {shape.Problem}");
        }
    }

    private void WriteReference(Utf8JsonWriter w, EngineObject target, string path, string field)
    {
        // Checked first, so a field still holding a destroyed target is written as null and does
        // not make the file fail.
        if (target.IsDestroyed)
        {
            w.WriteNullValue();
            return;
        }
        var owner = target is Component c ? c.SceneObject : (SceneObject)target;
        if (inFile.Contains(owner))
        {
            // An object and its transform share one id; the type of the field tells which of the
            // two is meant. The lookup relies on the constructor having noted this target under
            // the same key.
            object key = target is Transform ? owner : target;
            w.WriteStartObject();
            w.WriteNumber("ref", ids[key]);
            w.WriteEndObject();
            return;
        }
        var templateName = service?.NameOf(owner);
        // A template name identifies only the object, so a component must be the one that a lookup
        // by its type returns. Where an object has two of the same type, the other one cannot be
        // expressed and is refused.
        if (templateName is not null && (target is SceneObject || target is Transform || owner.GetComponent(target.GetType()) == target))
        {
            w.WriteStringValue(templateName);
            return;
        }
        throw Fail(path, field, $"refers to '{PathOf(owner)}', which is neither in this file nor a template loaded by name");
    }

    private void WriteAsset(Utf8JsonWriter w, Asset asset, string path, string field, int depth)
    {
        // A name is preferred over content. Only unnamed assets go on: a generated mesh is written
        // as its generator and parameters, others as their changed fields.
        var name = service?.NameOf(asset);
        if (name is not null)
        {
            w.WriteStringValue(name);
            return;
        }
        if (asset is Mesh mesh)
        {
            var description = ProceduralMesh.DescriptionOf(mesh) ??
                throw Fail(path, field, $"mesh '{mesh.Name}' is neither a resource nor generated from a description, so a file cannot hold it");
            w.WriteStartObject();
            WriteMeshFields(w, description);
            w.WriteEndObject();
            return;
        }
        var type = asset.GetType();
        // These four kinds are refused even when they could be constructed; without a name they
        // have no form in the file.
        if (type.GetConstructor(Type.EmptyTypes) is null || asset is Texture2D or Sprite or FontAsset or AudioClip)
            throw Fail(path, field, $"{type.Name} '{asset.Name}' was not loaded by name, so a file cannot refer to it");
        WriteFieldsObject(w, asset, TypeShape.Of(type), path, field, depth + 1);
    }

    /// <summary>Writes the generator and its parameters (inside an object the caller opened).</summary>
    public static void WriteMeshFields(Utf8JsonWriter w, MeshDescription d)
    {
        w.WriteString("generator", d.Generator);
        // The generator's own list decides which parameters are written and in what order. A name
        // in it that has no case below is skipped without an error.
        foreach (var p in MeshDescription.Generators[d.Generator])
        {
            switch (p)
            {
                // A plane has no height, so its size is two numbers: (4, 0, 6) becomes [4, 6].
                // This guarded case has to stand before the general one.
                case "size" when d.Generator == "plane":
                    WriteVector(w, p, d.Size.X, d.Size.Z);
                    break;
                case "size":
                    WriteVector(w, p, d.Size.X, d.Size.Y, d.Size.Z);
                    break;
                case "radius":
                    w.WritePropertyName(p);
                    WriteFloat(w, d.Radius);
                    break;
                case "height":
                    w.WritePropertyName(p);
                    WriteFloat(w, d.Height);
                    break;
                case "segments":
                    w.WriteNumber(p, d.Segments);
                    break;
                case "rings":
                    w.WriteNumber(p, d.Rings);
                    break;
                case "caps":
                    w.WriteBoolean(p, d.Caps);
                    break;
                case "welded":
                    // Left out when not set, so that the many ordinary spheres of the content read as before.
                    if (d.Welded)
                        w.WriteBoolean(p, true);
                    break;
                case "color":
                    w.WritePropertyName(p);
                    WriteColor(w, d.Color);
                    break;
            }
        }
    }

    private static void WriteVector(Utf8JsonWriter w, string? property, params ReadOnlySpan<float> values)
    {
        // Without a property name the array is a bare value, for use inside a list or after a name
        // already written.
        if (property is null)
            w.WriteStartArray();
        else
            w.WriteStartArray(property);
        foreach (var v in values)
            WriteFloat(w, v);
        w.WriteEndArray();
    }

    /// <summary>A finite number as the shortest text that reads back as exactly it; others as quoted words.</summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
            w.WriteNumberValue(f);
        else
            w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    private static void WriteColor(Utf8JsonWriter w, Color c)
    {
        var hex = c.ToHex();
        // Hex is used only if parsing it gives back exactly the same colour; otherwise the four
        // components are written as numbers so nothing is lost.
        if (Color.TryParseHex(hex, out var back) && back == c)
            w.WriteStringValue(hex);
        else
            WriteVector(w, null, c.r, c.g, c.b, c.a);
    }

    /// <summary>
    /// Euler degrees of <paramref name="q"/> rounded to a thousandth of a degree, chosen so that turning them back
    /// into a rotation and writing again gives the same numbers (a file read and written again keeps its bytes).
    /// </summary>
    internal static Vec3 StableEuler(Quat q)
    {
        var e = Round(Rotations.ToEuler(q));
        // Converting to a rotation and back can shift the last rounded digit, so the step is
        // repeated until the angles no longer change. After eight rounds the latest result is
        // taken as it is.
        for (int i = 0; i < 8; i++)
        {
            var again = Round(Rotations.ToEuler(Rotations.Euler(e)));
            if (again == e)
                break;
            e = again;
        }
        return e;

        static Vec3 Round(Vec3 v) => new(R(v.X), R(v.Y), R(v.Z));

        static float R(float degrees)
        {
            // For example 12.34567 becomes 12.346, and 359.9997 rounds up to 360 and so ends as 0.
            var r = (float)Math.Round(degrees, 3, MidpointRounding.ToEven);
            // 360 and -0 both mean 0; write them so.
            return r >= 360f || r == 0f ? 0f : r;
        }
    }
}
