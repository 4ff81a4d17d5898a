namespace ZelvoGame;

/// <summary>Per-level flags shared by reference between the level rules, steering and the in-game interface.</summary>
public sealed class LevelState
{
    /// <summary>True once the level is lost (set while a failed level's closing delay runs).</summary>
    public bool levelFailed;

    /// <summary>True once the level is won (set while a completed level's closing delay runs).</summary>
    public bool levelCompleted;

    /// <summary>True while the settings menu is open: the level controller runs no system pass and stops physics.</summary>
    public bool paused;

    /// <summary>Lost or won.</summary>
    public bool IsLevelOver => levelFailed || levelCompleted;
}
