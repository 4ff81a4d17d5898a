using Engine;
using Engine.UI;
using Game;

namespace ZelvoGame.Mono;

/// <summary>
/// The popup of a won level: its continue button goes on to the next level (past the end of the level list, into
/// the shuffled selection), its restart button plays the same level again. It stays until the next scene replaces it.
/// </summary>
public sealed class LevelCompletedPopup : Behaviour
{
    public Button? continueButton;

    public Button? restartButton;

    /// <summary>The stars shown on the popup (authored look; no behaviour reads them).</summary>
    public SceneObject[] stars = [];

    protected override void Awake()
    {
        GameSounds.AddClick(restartButton);
        restartButton?.onClick.AddListener(CustomSceneManager.RestartLevel);
        GameSounds.AddClick(continueButton);
        continueButton?.onClick.AddListener(CustomSceneManager.LoadNextLevel);
    }
}
