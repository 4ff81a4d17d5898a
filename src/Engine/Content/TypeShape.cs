using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// What content can do with a type: its kind, the element of a list or array, the authored fields of a record,
/// component or asset. Shapes are built once per type and shared by every thread.
/// </summary>
internal sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private TypeShape(Type type) => Type = type;

    public Type Type { get; }

    public ShapeKind Kind { get; private set; }

    /// <summary>Element of a list or array.</summary>
    public TypeShape? Element { get; private set; }

    /// <summary>Authored fields of a record, component or asset type, base class fields first.</summary>
    public AuthoredField[] Fields { get; private set; } = [];

    /// <summary>Why a type is unsupported.</summary>
    public string? Problem { get; private set; }

    /// <summary>True when the type implements <see cref="IAuthoredCallbacks"/>.</summary>
    public bool HasCallbacks { get; private set; }

    public bool IsSupported => Kind != ShapeKind.Unsupported;

    /// <summary>True when the type can be made with a public parameterless constructor (or is a value type).</summary>
    public bool CanCreate { get; private set; }

    private int deepCopy = -1;

    /// <summary>
    /// False when a value of this shape can be copied as it is (numbers, texts, vectors, shared assets, structs of
    /// such); true for references that may need remapping and for lists and record classes.
    /// </summary>
    public bool NeedsDeepCopy
    {
        get
        {
            if (deepCopy < 0)
            {
                deepCopy = Kind switch
                {
                    ShapeKind.SceneObject or ShapeKind.Transform or ShapeKind.Component or ShapeKind.List or ShapeKind.Array => 1,
                    ShapeKind.Record when !Type.IsValueType || HasCallbacks => 1,
                    ShapeKind.Record => Array.Exists(Fields, f => f.Shape.NeedsDeepCopy) ? 1 : 0,
                    _ => 0,
                };
            }
            return deepCopy == 1;
        }
    }

    private Func<int, IList>? listFactory;

    /// <summary>A new, empty list of this list type with room for <paramref name="capacity"/> elements.</summary>
    public IList NewList(int capacity) => (listFactory ??= MakeListFactory())(capacity);

    private Func<int, IList> MakeListFactory()
    {
        var capacity = Expression.Parameter(typeof(int), "capacity");
        var ctor = Type.GetConstructor([typeof(int)])!;
        return Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(ctor, capacity), typeof(IList)), capacity).Compile();
    }

    private Dictionary<string, AuthoredField>? fieldsByName;

    /// <summary>The field named <paramref name="name"/>, or null.</summary>
    public AuthoredField? FindField(string name)
    {
        var byName = fieldsByName ??= Fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
        return byName.GetValueOrDefault(name);
    }

    /// <summary>The shape of a field type, component type, asset type or record type.</summary>
    public static TypeShape Of(Type type)
    {
        if (Cache.TryGetValue(type, out var shape))
            return shape;
        // Shapes of record types can refer to each other: build a whole group privately, settle it, then publish
        // it, so no thread sees a shape whose fields are still being filled in. Two threads building the same type
        // at once make equal shapes; the first one published is kept, and the other is just as correct.
        var building = new Dictionary<Type, TypeShape>();
        Build(type, building);
        Settle(building.Values);
        foreach (var (t, s) in building)
            Cache.TryAdd(t, s);
        return Cache[type];
    }

    /// <summary>
    /// A record taken as storable while its own fields were examined may turn out not to be; drop it from the records
    /// and engine types that took it, until nothing changes.
    /// </summary>
    private static void Settle(IEnumerable<TypeShape> shapes)
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var s in shapes)
            {
                if (s.Kind is ShapeKind.List or ShapeKind.Array && !s.Element!.IsSupported)
                {
                    s.Problem = $"its elements ({Describe(s.Element.Type)}) cannot be stored: {s.Element.Problem}";
                    s.Kind = ShapeKind.Unsupported;
                    s.Element = null;
                    changed = true;
                    continue;
                }
                var bad = Array.Find(s.Fields, f => !f.Shape.IsSupported);
                if (bad is null)
                    continue;
                changed = true;
                if (s.Kind == ShapeKind.Record)
                {
                    s.Problem = $"field '{bad.Name}' of {Describe(s.Type)}: {bad.Shape.Problem}";
                    s.Kind = ShapeKind.Unsupported;
                    s.Fields = [];
                }
                else
                {
                    s.Fields = Array.FindAll(s.Fields, f => f.Shape.IsSupported);
                }
            }
        }
    }

    private static TypeShape Build(Type type, Dictionary<Type, TypeShape> building)
    {
        if (Cache.TryGetValue(type, out var done))
            return done;
        if (building.TryGetValue(type, out var inProgress))
            return inProgress;
        var s = new TypeShape(type);
        building[type] = s;
        s.Classify(building);
        return s;
    }

    private void Classify(Dictionary<Type, TypeShape> building)
    {
        var t = Type;
        Kind = t switch
        {
            _ when t == typeof(bool) => ShapeKind.Bool,
            _ when t == typeof(float) => ShapeKind.Single,
            _ when t == typeof(double) => ShapeKind.Double,
            _ when t == typeof(decimal) => ShapeKind.Decimal,
            _ when t == typeof(string) => ShapeKind.String,
            _ when t == typeof(char) => ShapeKind.Char,
            _ when t.IsEnum => ShapeKind.Enum,
            _ when IsInteger(t) => ShapeKind.Integer,
            _ when t == typeof(Vec2) => ShapeKind.Vec2,
            _ when t == typeof(Vec3) => ShapeKind.Vec3,
            _ when t == typeof(System.Numerics.Vector4) => ShapeKind.Vec4,
            _ when t == typeof(Quat) => ShapeKind.Quat,
            _ when t == typeof(Color) => ShapeKind.Color,
            _ when t == typeof(SceneObject) => ShapeKind.SceneObject,
            _ when typeof(Transform).IsAssignableFrom(t) => ShapeKind.Transform,
            _ when typeof(Component).IsAssignableFrom(t) => ShapeKind.Component,
            _ when typeof(Asset).IsAssignableFrom(t) => ShapeKind.Asset,
            _ => ShapeKind.Unsupported,
        };
        HasCallbacks = typeof(IAuthoredCallbacks).IsAssignableFrom(t);
        CanCreate = t.IsValueType || (!t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null);

        if (Kind is ShapeKind.Component or ShapeKind.Transform or ShapeKind.Asset)
        {
            // The field list of an engine type is used when it is the thing being read (a component entry, an
            // asset file); as a field type it is a reference. Both need the same shape object.
            Fields = CollectFields(t, building, out _);
            return;
        }
        if (Kind != ShapeKind.Unsupported)
            return;

        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1)
            {
                Problem = "multi-dimensional arrays cannot be stored";
                return;
            }
            SetElement(ShapeKind.Array, t.GetElementType()!, building);
            return;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            SetElement(ShapeKind.List, t.GetGenericArguments()[0], building);
            return;
        }
        ClassifyRecord(building);
    }

    private void SetElement(ShapeKind kind, Type elementType, Dictionary<Type, TypeShape> building)
    {
        var element = Build(elementType, building);
        if (!element.IsSupported && element.Problem is not null)
        {
            Problem = $"its elements ({Describe(elementType)}) cannot be stored: {element.Problem}";
            return;
        }
        Kind = kind;
        Element = element;
    }

    private void ClassifyRecord(Dictionary<Type, TypeShape> building)
    {
        var t = Type;
        if (t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract || typeof(Delegate).IsAssignableFrom(t) ||
            t == typeof(object) || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false) ||
            Nullable.GetUnderlyingType(t) is not null || t.ContainsGenericParameters || typeof(EngineObject).IsAssignableFrom(t))
        {
            Problem = $"{Describe(t)} is not a type content can hold";
            return;
        }
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) is null)
        {
            Problem = $"{Describe(t)} has no public parameterless constructor";
            return;
        }
        // Optimistically a record while its fields are examined, so records that refer to themselves work.
        Kind = ShapeKind.Record;
        Fields = CollectFields(t, building, out var problem);
        if (problem is null && Fields.Length == 0)
            problem = $"{Describe(t)} has no authored fields";
        if (problem is not null)
        {
            Kind = ShapeKind.Unsupported;
            Problem = problem;
            Fields = [];
        }
    }

    private static AuthoredField[] CollectFields(Type type, Dictionary<Type, TypeShape> building, out string? problem)
    {
        problem = null;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var fields = new List<AuthoredField>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false))
                    continue;
                if (!f.IsPublic && f.GetCustomAttribute<AuthoredAttribute>() is null)
                    continue;
                var name = f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
                    ? f.Name[1..f.Name.IndexOf('>')]
                    : f.Name;
                var field = new AuthoredField(name, f);
                field.Shape = Build(f.FieldType, building);
                fields.RemoveAll(x => x.Name == name);
                if (!field.Shape.IsSupported)
                {
                    // Engine types skip fields of types files cannot hold (an entity handle, a delegate); a record
                    // is plain data, so any such field disqualifies it.
                    if (IsRecordCandidate(type))
                    {
                        problem ??= $"field '{name}' of {Describe(type)}: {field.Shape.Problem}";
                    }
                    continue;
                }
                fields.Add(field);
            }
        }
        return fields.ToArray();
    }

    private static bool IsRecordCandidate(Type t) => !typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t);

    private static bool IsInteger(Type t) => Type.GetTypeCode(t) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or
        TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64;

    internal static string Describe(Type t)
    {
        if (!t.IsGenericType)
            return t.Name;
        var name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
    }

    /// <summary>Why the field <paramref name="name"/> of <paramref name="owner"/> is skipped by content, or null (for errors naming it).</summary>
    internal static string? SkippedReason(Type owner, string name)
    {
        for (var t = owner; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null)
                continue;
            if (f.IsDefined(typeof(NonSerializedAttribute), false))
                return "it is marked [NonSerialized]";
            if (f.IsInitOnly || f.IsLiteral)
                return "it is read-only";
            if (!f.IsPublic && f.GetCustomAttribute<AuthoredAttribute>() is null)
                return "it is not public and not marked [Authored]";
            var shape = Of(f.FieldType);
            if (!shape.IsSupported)
                return shape.Problem;
        }
        return null;
    }
}
