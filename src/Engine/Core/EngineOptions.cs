namespace Engine;

/// <summary>Settings read once when an <see cref="EngineContext"/> is created.</summary>
public sealed class EngineOptions
{
    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Seed of the shared generator; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// Short name of the application, as a folder name: the default persistent data folder is
    /// $XDG_DATA_HOME/<c>ProductName</c> (else ~/.local/share/<c>ProductName</c>).
    /// </summary>
    public string ProductName { get; init; } = "engine";

    /// <summary>Title of the application's window; null means <see cref="ProductName"/>.</summary>
    public string? WindowTitle { get; init; }

    /// <summary>
    /// Name of the environment variable that, when set, names the persistent data folder (checked before the
    /// default folder); null means no variable is read.
    /// </summary>
    public string? DataDirectoryVariable { get; init; }

    /// <summary>
    /// Persistent data folder; null means the folder named by <see cref="DataDirectoryVariable"/>, else the
    /// default folder under $XDG_DATA_HOME (see <see cref="ProductName"/>).
    /// </summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>
    /// The content folder (scenes, templates, assets and the project settings under "project/"); null means a
    /// "content" folder next to the application, else "content" under the working folder.
    /// </summary>
    public string? ContentRoot { get; init; }

    /// <summary>How many recent log entries the context keeps for inspection.</summary>
    public int LogCapacity { get; init; } = 1024;

    /// <summary>
    /// When true, an exception thrown by a behaviour callback leaves the frame loop (tests use this to see failures);
    /// when false (a running game) it is logged as an error and the frame goes on with the next callback.
    /// </summary>
    public bool RethrowCallbackExceptions { get; init; }
}
