using System.Globalization;
using Engine;
using Engine.UI;
using Game;

namespace ZelvoGame.Mono;

/// <summary>The title screen: shows the level the player has reached, and its play button loads it.</summary>
public sealed class MainMenuMono : Behaviour
{
    public Button? playButton;

    /// <summary>Opens <see cref="demosScene"/>; optional, and hidden while no scene is named.</summary>
    public Button? demosButton;

    /// <summary>
    /// Resource name of the scene the demos button opens. The content names it: the demonstration scenes live in a
    /// project of their own above the game, so the game does not know them.
    /// </summary>
    public string? demosScene;

    /// <summary>Shows "#" and the level reached; optional.</summary>
    public Text? levelText;

    protected override void Awake()
    {
        GameSounds.ApplySoundSwitch();
        if (levelText is not null)
            levelText.text = "#" + CustomSceneManager.LastUnlockedLevel.ToString(CultureInfo.InvariantCulture);
        GameSounds.AddClick(playButton);
        playButton?.onClick.AddListener(CustomSceneManager.LoadLastUnlockedLevel);
        if (demosButton is null)
            return;
        if (string.IsNullOrEmpty(demosScene))
        {
            demosButton.SceneObject.SetActive(false);
            return;
        }
        GameSounds.AddClick(demosButton);
        string scene = demosScene;
        demosButton.onClick.AddListener(() => CustomSceneManager.LoadScene(scene));
    }
}
