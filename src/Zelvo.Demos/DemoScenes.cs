using Engine;
using Engine.Content;
using Engine.Input;
using Game;

namespace Zelvo.Demos;

/// <summary>
/// The demonstration scenes and the way between them: every demo lists its keys, Escape leaves for the title scene
/// "MainMenu" (for the list of demos while the content has no title scene) and Backspace for the list of demos.
/// </summary>
public static class DemoScenes
{
    /// <summary>The scene listing every demo; the title scene's demos button names it too ("demosScene" in "MainMenu").</summary>
    public const string ListScene = "demos/DemoList";

    /// <summary>The title scene Escape goes back to.</summary>
    public const string MainMenuScene = ResourcesPath.MainMenuScene;

    /// <summary>Every demo, in the order of the list (key 1 for the first, ..., 0 for the tenth).</summary>
    public static readonly DemoScene[] All =
    [
        new("demos/Entities", "Entity operations"),
        new("demos/Filters", "Filters"),
        new("demos/Tweens", "Tweens"),
        new("demos/Input", "Swipe and joystick"),
        new("demos/Camera", "Camera framing and shake"),
        new("demos/Paths", "Polyline paths"),
        new("demos/Splines", "Bezier splines"),
        new("demos/Grids", "Grids"),
        new("demos/Periodic", "Periodic movement"),
        new("demos/Navigation", "Navigation"),
    ];

    /// <summary>True when the content holds a readable title scene.</summary>
    public static bool HasMainMenu() =>
        ContentService.Of(EngineContext.Current).LoadFile(MainMenuScene, ContentKind.Scene, out _) is not null;

    /// <summary>Where Escape leads: the title scene, or the list of demos while there is none.</summary>
    public static string EscapeTarget() => HasMainMenu() ? MainMenuScene : ListScene;

    /// <summary>
    /// The scene the keys pressed this frame ask for: Escape for <see cref="EscapeTarget"/>, Backspace for the list
    /// of demos (unless <paramref name="inList"/>, where it does nothing); null when neither was pressed.
    /// </summary>
    public static string? BackTarget(bool inList = false)
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            return EscapeTarget();
        if (!inList && Input.GetKeyDown(KeyCode.Backspace))
            return ListScene;
        return null;
    }

    /// <summary>Switches to <paramref name="scene"/> through the game's scene flow.</summary>
    public static void Load(string scene) => CustomSceneManager.LoadScene(scene);
}
