/*
 * Holds the unbuilt items of an array or list field. Each Materialize call builds a new collection
 * sized to the item count, in item order, so an empty node gives an empty collection, not null.
 */
namespace Engine.Content;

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
