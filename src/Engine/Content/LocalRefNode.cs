namespace Engine.Content;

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
