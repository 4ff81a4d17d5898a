using System.Globalization;
using Engine;
using Engine.UI;
using Game;

namespace ZelvoGame.Mono;

/// <summary>The title screen: shows the level the player has reached, and its play button loads it.</summary>
public sealed class MainMenuMono : Behaviour
{
    public Button? playButton;

    /// <summary>Opens the list of demonstration scenes; optional.</summary>
    public Button? demosButton;

    /// <summary>Shows "#" and the level reached; optional.</summary>
    public Text? levelText;

    protected override void Awake()
    {
        GameSounds.ApplySoundSwitch();
        if (levelText is not null)
            levelText.text = "#" + CustomSceneManager.LastUnlockedLevel.ToString(CultureInfo.InvariantCulture);
        GameSounds.AddClick(playButton);
        playButton?.onClick.AddListener(CustomSceneManager.LoadLastUnlockedLevel);
        GameSounds.AddClick(demosButton);
        demosButton?.onClick.AddListener(() => ZelvoGame.Demos.DemoScenes.Load(ZelvoGame.Demos.DemoScenes.ListScene));
    }
}
