namespace Engine.Content;

/// <summary>What a local reference points at once resolved.</summary>
internal enum LocalTarget
{
    Unresolved,
    Object,
    Transform,
    Component,
}
