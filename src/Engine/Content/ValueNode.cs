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
