using Engine;
using Engine.UI;
using Game;

namespace ZelvoGame;

/// <summary>
/// The plain panel shown when a level ends: its restart button plays the level again, its continue button (the
/// completed level's panel has one) goes on to the next level, or plays this one again when the content has no
/// scene for the next. The buttons are bound when the panel is created; it stays until the next scene replaces it.
/// </summary>
public sealed class ResultPopupMono : Behaviour
{
    public Button? restartButton;
    public Button? continueButton;

    protected override void Awake()
    {
        restartButton?.onClick.AddListener(CustomSceneManager.RestartLevel);
        continueButton?.onClick.AddListener(Continue);
    }

    /// <summary>Loads the next level if there is a scene for it, else the current one again.</summary>
    public static void Continue()
    {
        if (CustomSceneManager.HasLevelScene(CustomSceneManager.currentLevel + 1))
            CustomSceneManager.LoadNextLevel();
        else
            CustomSceneManager.RestartLevel();
    }
}
