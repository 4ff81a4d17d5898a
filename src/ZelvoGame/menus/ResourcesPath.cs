namespace Game;

/// <summary>
/// Resource names of the game's content that code asks for by name, all in this one place: scenes, templates, the
/// level list, fonts and sounds. Scene files name templates and assets themselves; the level scenes are named by the
/// level list.
/// </summary>
public static class ResourcesPath
{
    /// <summary>The scene the game starts in: it loads the player's progress and then the level reached.</summary>
    public const string StartupScene = "Startup";

    /// <summary>The title scene.</summary>
    public const string MainMenuScene = "MainMenu";

    /// <summary>The template shown over the screen while a scene loads.</summary>
    public const string LoadingPopup = "LoadingPopup";

    /// <summary>The level list asset.</summary>
    public const string DefLevelList = "DefLevelList";

    /// <summary>The burst of confetti at the goal when a level is won.</summary>
    public const string ConfettiTemplate = "templates/confetti";

    /// <summary>The in-game bar's progress bar under the level number.</summary>
    public const string ProgressTemplate = "templates/LevelProgress";

    /// <summary>The hint a level shows while it waits for the first touch.</summary>
    public const string StartHintTemplate = "templates/StartHint";

    /// <summary>The bold face of the interface's font.</summary>
    public const string BoldFont = "fonts/DejaVuSans-Bold";

    /// <summary>The sound effects (<see cref="GameSounds"/>).</summary>
    public const string ClickSound = "sounds/click", CutSound = "sounds/cut", PaintSound = "sounds/paint", FailSound = "sounds/fail", WinSound = "sounds/win";
}
