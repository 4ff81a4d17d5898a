/*
 * Supplies a value that needs no build tables.
 */
namespace Engine.Content;

internal sealed class ConstantNode(object? value) : ValueNode
{
    public static readonly ConstantNode Null = new(null);

    public object? Value { get; } = value;

    /// <summary>
    /// Every build receives the same instance, never a copy.
    /// </summary>
    public override object? Materialize(BuildTables tables) => Value;
}
