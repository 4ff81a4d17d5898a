/*
 * Creates a fresh instance on every Materialize call and fills its fields from child nodes,
 * materialized recursively with the same tables.
 */
namespace Engine.Content;

internal sealed class RecordNode(TypeShape shape, FieldValue[] values) : ValueNode
{
    public TypeShape Shape { get; } = shape;

    public FieldValue[] Values { get; } = values;

    public override object? Materialize(BuildTables tables)
    {
        var record = Activator.CreateInstance(Shape.Type)!;
        foreach (var v in Values)
            v.Field.Set(record, v.Value.Materialize(tables));
        // Runs after the loop so the callback sees all listed values already set.
        if (Shape.HasCallbacks)
            ((IAuthoredCallbacks)record).OnAfterRead();
        return record;
    }
}
