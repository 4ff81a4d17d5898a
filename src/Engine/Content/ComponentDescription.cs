namespace Engine.Content;

/// <summary>One component of an object as read: its type, enabled flag and field values.</summary>
internal sealed class ComponentDescription
{
    public required Type Type { get; init; }

    public required TypeShape Shape { get; init; }

    public int Index { get; init; }

    public bool Enabled { get; set; } = true;

    public List<FieldValue> Values { get; } = new();
}
