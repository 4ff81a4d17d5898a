namespace Game;

/// <summary>
/// A level that could not be loaded: its number (counted from 0), the scene the level list names for it (empty when
/// it names none) and the one line that says why.
/// </summary>
public sealed record LevelLoadFailure(int Level, string Scene, string Problem)
{
    /// <summary>The line shown on screen: "Level #3 (levels/Level4) cannot be played: ...".</summary>
    public override string ToString() =>
        $"Level #{Level}{(Scene.Length > 0 ? $" ({Scene})" : "")} cannot be played: {Problem}";
}
