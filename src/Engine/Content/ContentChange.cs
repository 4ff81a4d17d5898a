namespace Engine.Content;

/// <summary>
/// Files of the content folder that changed, as <see cref="ContentWatcher"/> reports them: their resource names
/// (sorted; "*" when any may have changed), and those of them that the context had loaded before (a level or a
/// template in use), whose cached resources have since been forgotten.
/// </summary>
public sealed record ContentChange(IReadOnlyList<string> Names, IReadOnlyList<string> Used);
