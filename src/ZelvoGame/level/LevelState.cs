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

    /// <summary>
    /// True while the level waits for the player's first input (a press or drag outside the interface, a steering key,
    /// the gamepad's stick or d-pad): the player stands still where the level start put it and the rules judge
    /// nothing, while the scenery moves on. Set when the level's systems start, for levels that wait (see
    /// <see cref="LevelStartSystem.StartOnFirstInput"/>); cleared by <see cref="Start"/>.
    /// </summary>
    public bool waitingForFirstInput;

    /// <summary>
    /// True from the moment the level really starts: when its systems start for a level that does not wait, else in
    /// the frame of the player's first input, before steering reads that input. Steering, the level rules and the
    /// progress along the road count from here.
    /// </summary>
    public bool started;

    /// <summary>
    /// How far along the road the player has got, from 0 at the start to 1 at the goal; it never goes back. Kept by
    /// the level rules every frame while the level runs.
    /// </summary>
    public float progress;

    /// <summary>
    /// Raised once, at the moment the level really starts (see <see cref="started"/>), on the main thread inside the
    /// level's system pass of that frame (or inside the systems' start-up for a level that does not wait). A handler
    /// added after the start is not called; read <see cref="started"/> first.
    /// </summary>
    public event Action<LevelState>? Started;

    /// <summary>Lost or won.</summary>
    public bool IsLevelOver => levelFailed || levelCompleted;

    /// <summary>True while the level runs: started, not over (paused or not).</summary>
    public bool IsRunning => started && !IsLevelOver;

    /// <summary>Starts the level now: ends the wait and raises <see cref="Started"/>. A second call does nothing.</summary>
    public void Start()
    {
        if (started)
            return;
        waitingForFirstInput = false;
        started = true;
        Started?.Invoke(this);
    }
}
