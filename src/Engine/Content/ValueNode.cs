using System.Collections;

namespace Engine.Content;

/// <summary>
/// A value read from a file and checked against its field type, ready to be turned into the live value each time
/// the file is built. Plain values and shared assets are kept as they are; records and lists are made anew per build
/// so two builds never share mutable data; local references are resolved against the objects of that build.
/// </summary>
internal abstract class ValueNode
{
    public abstract object? Materialize(BuildTables tables);
}

/// <summary>Objects and components of one build, by their pre-order index in the file.</summary>
internal sealed class BuildTables
{
    public BuildTables(int objects, int components)
    {
        Objects = new SceneObject[objects];
        Components = new Component[components];
    }

    public SceneObject[] Objects { get; }

    public Component[] Components { get; }
}

internal sealed class ConstantNode(object? value) : ValueNode
{
    public static readonly ConstantNode Null = new(null);

    public object? Value { get; } = value;

    public override object? Materialize(BuildTables tables) => Value;
}

/// <summary>What a local reference points at once resolved.</summary>
internal enum LocalTarget
{
    Unresolved,
    Object,
    Transform,
    Component,
}

/// <summary>A reference to an object or component of the same file, by its local id.</summary>
internal sealed class LocalRefNode(int id) : ValueNode
{
    public int Id { get; } = id;

    public LocalTarget Target { get; set; }

    /// <summary>Object index (object and transform targets) or component index.</summary>
    public int Index { get; set; }

    public override object? Materialize(BuildTables tables) => Target switch
    {
        LocalTarget.Object => tables.Objects[Index],
        LocalTarget.Transform => tables.Objects[Index].Transform,
        LocalTarget.Component => tables.Components[Index],
        _ => throw new InvalidOperationException($"Local reference {Id} was never resolved."),
    };
}

internal sealed class RecordNode(TypeShape shape, FieldValue[] values) : ValueNode
{
    public TypeShape Shape { get; } = shape;

    public FieldValue[] Values { get; } = values;

    public override object? Materialize(BuildTables tables)
    {
        var record = Activator.CreateInstance(Shape.Type)!;
        foreach (var v in Values)
            v.Field.Set(record, v.Value.Materialize(tables));
        if (Shape.HasCallbacks)
            ((IAuthoredCallbacks)record).OnAfterRead();
        return record;
    }
}

internal sealed class ListNode(TypeShape shape, ValueNode[] items) : ValueNode
{
    public TypeShape Shape { get; } = shape;

    public ValueNode[] Items { get; } = items;

    public override object? Materialize(BuildTables tables)
    {
        var elementType = Shape.Element!.Type;
        if (Shape.Kind == ShapeKind.Array)
        {
            var array = Array.CreateInstance(elementType, Items.Length);
            for (int i = 0; i < Items.Length; i++)
                array.SetValue(Items[i].Materialize(tables), i);
            return array;
        }
        var list = Shape.NewList(Items.Length);
        foreach (var item in Items)
            list.Add(item.Materialize(tables));
        return list;
    }
}

/// <summary>A field and the value a file gives it.</summary>
internal readonly record struct FieldValue(AuthoredField Field, ValueNode Value);
