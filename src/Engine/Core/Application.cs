namespace Engine;

/// <summary>Facts about the running application.</summary>
public static class Application
{
    /// <summary>Folder for files that must survive restarts (the save file). It may not exist yet.</summary>
    public static string PersistentDataPath => EngineContext.Current.PersistentDataPath;

    /// <summary>False on a desktop; the game switches touch-only features on it.</summary>
    public static bool IsMobilePlatform => false;

    /// <summary>True while the application has the input focus (see <see cref="EngineContext.IsFocused"/>).</summary>
    public static bool IsFocused => EngineContext.Current.IsFocused;

    /// <summary>True while the game runs (there is no edit mode in this engine).</summary>
    public static bool IsPlaying => EngineContext.CurrentOrNull is { IsDisposed: false };
}
