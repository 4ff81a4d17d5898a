namespace Engine.Content;

/// <summary>
/// The name of the field being read, e.g. "PlayerMono.speed" or "PathMono.points[2]", spelled out only when an
/// error needs it: a file of thousands of fields then reads without building a text per field.
/// </summary>
internal readonly struct FieldName(string owner, string name, int index = -1)
{
    private readonly string owner = owner;
    private readonly string name = name;
    private readonly int index = index;

    public static implicit operator FieldName(string name) => new("", name);

    /// <summary>The element <paramref name="i"/> of this list or array field.</summary>
    public FieldName Element(int i) => index < 0 ? new FieldName(owner, name, i) : new FieldName(ToString(), "", i);

    public override string ToString()
    {
        var text = owner.Length == 0 ? name : name.Length == 0 ? owner : owner + "." + name;
        return index < 0 ? text : $"{text}[{index}]";
    }
}
