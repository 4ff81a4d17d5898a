using System.Collections;
using System.Globalization;
using Engine;
using Engine.Content;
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
/// shown neither opens it. Under the level number a progress bar shows how far along the road the player is
/// (<see cref="LevelState.progress"/>); while the level waits for the first touch a hint says what to do.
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

    /// <summary>The hint's copy, shown exactly while the level waits for the first input; null without one.</summary>
    [NonSerialized] public SceneObject? startHint;

    /// <summary>The progress bar's copy; null without one.</summary>
    [NonSerialized] public SceneObject? progressBar;

    private RectTransform? progressFill;
    private RectTransform? progressKnob;
    private float shownProgress = -1f;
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
        AddProgressBar();
        if (Resources.Load<SceneObject>(ResourcesPath.StartHintTemplate) is { } hint)
        {
            startHint = EngineObject.Instantiate(hint, Transform);
            startHint.SetActive(false);
        }
    }

    /// <summary>The progress bar, on the bar that carries the level number so that it slides in with it.</summary>
    private void AddProgressBar()
    {
        if (Resources.Load<SceneObject>(ResourcesPath.ProgressTemplate) is not { } template)
            return;
        var parent = levelNoText?.Transform.Parent?.Parent ?? Transform;
        progressBar = EngineObject.Instantiate(template, parent);
        foreach (var rect in progressBar.GetComponentsInChildren<RectTransform>())
        {
            if (rect.Name == "Fill")
                progressFill = rect;
            else if (rect.Name == "Knob")
                progressKnob = rect;
        }
    }

    protected override void Start()
    {
        wasFocused = Application.IsFocused;
        ShowLevelState();
    }

    /// <summary>The hint while the level waits, the progress bar at the player's progress.</summary>
    private void ShowLevelState()
    {
        bool waiting = levelState is { waitingForFirstInput: true };
        if (startHint is not null && startHint.ActiveSelf != waiting)
            startHint.SetActive(waiting);
        float progress = levelState?.progress ?? 0f;
        if (progress == shownProgress)
            return;
        shownProgress = progress;
        if (progressFill is not null)
            progressFill.anchorMax = new Vec2(progress, progressFill.anchorMax.Y);
        if (progressKnob is not null)
            progressKnob.anchorMin = progressKnob.anchorMax = new Vec2(progress, progressKnob.anchorMin.Y);
    }

    protected override void LateUpdate() => ShowLevelState();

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
