using Engine;
using Engine.UI;
using Game;

namespace ZelvoGame.Mono;

/// <summary>The popup of a lost level: its restart button plays the level again. It stays until the next scene replaces it.</summary>
public sealed class LevelFailedPopup : Behaviour
{
    public Button? restartButton;

    protected override void Awake()
    {
        GameSounds.AddClick(restartButton);
        restartButton?.onClick.AddListener(CustomSceneManager.RestartLevel);
    }
}
