namespace Engine;

/// <summary>Settings read once when an <see cref="EngineContext"/> is created.</summary>
public sealed class EngineOptions
{
    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Seed of the shared generator; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Persistent data folder; null means ZELVO_DATA_DIR, else $XDG_DATA_HOME/zelvo, else ~/.local/share/zelvo.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>How many recent log entries the context keeps for inspection.</summary>
    public int LogCapacity { get; init; } = 1024;

    /// <summary>
    /// When true, an exception thrown by a behaviour callback leaves the frame loop (tests use this to see failures);
    /// when false (a running game) it is logged as an error and the frame goes on with the next callback.
    /// </summary>
    public bool RethrowCallbackExceptions { get; init; }
}
