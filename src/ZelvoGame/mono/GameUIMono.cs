using System.Collections;
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.UI;
using Game;

namespace ZelvoGame.Mono;

/// <summary>
/// The in-game bar: the level number ("#" and <see cref="CustomSceneManager.currentLevel"/>, set once when the level
/// scene comes up), a restart button that plays the level again at once, and a settings button that opens the
/// settings menu. The level stays paused from the frame the menu opens until the first frame after it is gone.
/// Desktop conventions: Escape (or a gamepad's Start) opens the menu and closes it again, and losing the window's
/// focus opens it too, so the level waits until the player comes back and closes it. While the level's outcome is
/// shown neither opens it.
/// </summary>
public sealed class GameUIMono : Behaviour
{
    /// <summary>The settings menu to instantiate (carries a <see cref="SettingsMono"/>).</summary>
    public SceneObject? settingMenuTemplate;

    /// <summary>Shows the level number.</summary>
    public Text? levelNoText;

    public Button? restartButton;

    public Button? settingsButton;

    /// <summary>The level's shared state, handed over by the level controller when it starts.</summary>
    [NonSerialized] public LevelState? levelState;

    /// <summary>The open settings menu, or null.</summary>
    [NonSerialized] public SceneObject? settings;

    private bool wasFocused = true;

    /// <summary>True while a settings menu exists (opening, shown or closing).</summary>
    public bool SettingsOpen => settings is { IsDestroyed: false };

    protected override void Awake()
    {
        GameSounds.ApplySoundSwitch();
        if (levelNoText is not null)
            levelNoText.text = "#" + CustomSceneManager.currentLevel.ToString(CultureInfo.InvariantCulture);
        else
            Log.Error($"GameUIMono on '{Name}': levelNoText is not set, so the level number is not shown.");
        GameSounds.AddClick(settingsButton);
        settingsButton?.onClick.AddListener(OnSettingsButtonClicked);
        GameSounds.AddClick(restartButton);
        restartButton?.onClick.AddListener(CustomSceneManager.RestartLevel);
    }

    protected override void Start() => wasFocused = Application.IsFocused;

    protected override void Update()
    {
        bool focused = Application.IsFocused;
        bool focusLost = wasFocused && !focused;
        wasFocused = focused;
        // Escape, or the gamepad's Start.
        if (Input.GetActionDown(InputAction.Menu))
        {
            if (SettingsOpen)
            {
                GameSounds.PlayClick();
                settings!.GetComponent<SettingsMono>()?.Close();
            }
            else if (CanOpenSettings)
            {
                GameSounds.PlayClick();
                OnSettingsButtonClicked();
            }
        }
        else if (focusLost && !SettingsOpen && CanOpenSettings)
        {
            OnSettingsButtonClicked();
        }
    }

    // Once the level is won or lost its popup is on top and the level runs out by itself.
    private bool CanOpenSettings => levelState is not { IsLevelOver: true };

    /// <summary>Opens the settings menu and keeps the level paused while it exists.</summary>
    public void OnSettingsButtonClicked()
    {
        // One menu at a time: its background covers the bar, so only code could ask twice.
        if (SettingsOpen)
            return;
        if (settingMenuTemplate is null)
        {
            Log.Error($"GameUIMono on '{Name}': settingMenuTemplate is not set, so the settings menu cannot open.");
            return;
        }
        settings = EngineObject.Instantiate(settingMenuTemplate);
        StartRoutine(TrackPauseState());
    }

    /// <summary>Pauses the level at once; in the first frame in which the settings menu is gone, resumes it and ends.</summary>
    public IEnumerator TrackPauseState()
    {
        var menu = settings;
        if (levelState is not null)
            levelState.paused = true;
        while (menu is { IsDestroyed: false })
            yield return null;
        if (levelState is not null)
            levelState.paused = false;
    }
}
