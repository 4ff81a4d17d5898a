using System.Collections;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game;
using ZelvoLib.DataManagement;
using Timer = ZelvoLib.Utils.Timer;

namespace ZelvoGame.Mono;

/// <summary>
/// The settings menu: a sound switch, a vibration switch and a ghost switch, each a slider that is on exactly while its value is
/// above 0.5 and shows <see cref="sliderActiveSprite"/> or <see cref="slideInactiveSprite"/> behind it. Its
/// background fades in when it opens and out when it closes; a close button plays the animator's "Close" state and
/// the menu is destroyed 0.5 seconds later. The animations run on the menu's own routines with the engine's frame
/// time, so they play while the level is paused. Switch changes go to the persistent store in memory at once.
/// </summary>
public sealed class SettingsMono : Behaviour
{
    /// <summary>Key of the sound switch in the persistent store.</summary>
    public const string SoundOnKey = "SoundOn";

    /// <summary>Key of the ghost switch in the persistent store.</summary>
    public const string GhostOnKey = "GhostOn";

    /// <summary>The animator state that takes the menu away.</summary>
    public const string CloseState = "Close";

    /// <summary>Seconds of the background's fade in and out.</summary>
    public const float FadeDuration = 0.25f;

    /// <summary>Seconds from a close press to the menu's destruction.</summary>
    public const float CloseDelay = 0.5f;

    /// <summary>Sorting order of the menu's canvas: above the in-game bar, below the result popups and the loading popup.</summary>
    public const int SortingOrder = 1;

    /// <summary>A switch is on while its value is above this.</summary>
    public const float OnThreshold = 0.5f;

    /// <summary>Every button that closes the menu.</summary>
    public Button[] closeButtons = [];

    /// <summary>Plays the close animation; the opening one is its authored start state.</summary>
    public Animator? animator;

    public Slider? vibrationSlider;

    public Image? vibrationBackground;

    public Slider? soundSlider;

    public Image? soundBackground;

    /// <summary>The ghost switch: whether the level's best run is shown as a ghost.</summary>
    public Slider? ghostSlider;

    public Image? ghostBackground;

    /// <summary>Shown behind a switch that is on.</summary>
    public Sprite? sliderActiveSprite;

    /// <summary>Shown behind a switch that is off.</summary>
    public Sprite? slideInactiveSprite;

    /// <summary>The colour <see cref="backgroundImage"/> fades to while the menu is open.</summary>
    public Color backgroundColor = new(0.1f, 0.04f, 0.16f, 0.6f);

    public Image? backgroundImage;

    /// <summary>Set by the first close; later closes do nothing.</summary>
    [NonSerialized] public bool closing;

    private static readonly Color Transparent = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// The stored sound switch (default on; reading it with nothing stored stores true). The game's sounds are heard
    /// only while it is on: setting it mutes or unmutes the mixer at once, and a change is written to the save file at once.
    /// </summary>
    public static bool SoundOn
    {
        get => DataManager.GetBool(SoundOnKey, true);
        set
        {
            DataManager.SetBool(SoundOnKey, value);
            GameSounds.ApplySoundSwitch();
            SettingsStore.SaveChanges();
        }
    }

    /// <summary>
    /// The stored ghost switch (default on; reading it with nothing stored stores true): while it is on, a level
    /// shows its best run as a ghost (<see cref="LevelGhost"/>); switching it off hides a ghost at once.
    /// </summary>
    public static bool GhostOn
    {
        get => DataManager.GetBool(GhostOnKey, true);
        set => DataManager.SetBool(GhostOnKey, value);
    }

    protected override void Awake()
    {
        if (GetComponent<Canvas>() is { } canvas)
            canvas.sortingOrder = SortingOrder;
        else
            Log.Error($"SettingsMono on '{Name}' has no canvas on its object; the menu may be drawn under the game.");
        foreach (var button in closeButtons)
        {
            GameSounds.AddClick(button);
            button?.onClick.AddListener(Close);
        }
        // Show the stored states before listening, so showing them is not taken for a change.
        OnSoundSliderChanged(SoundOn ? 1f : 0f);
        OnVibrationSliderChanged(VibrationManager.VibrationOn ? 1f : 0f);
        OnGhostSliderChanged(GhostOn ? 1f : 0f);
        if (soundSlider is not null)
        {
            soundSlider.onValueChanged.AddListener(OnSoundSliderChanged);
            // After the change, so switching the sound on is heard and switching it off is not.
            soundSlider.onValueChanged.AddListener(PlayClick);
        }
        if (vibrationSlider is not null)
        {
            vibrationSlider.onValueChanged.AddListener(OnVibrationSliderChanged);
            vibrationSlider.onValueChanged.AddListener(PlayClick);
        }
        if (ghostSlider is not null)
        {
            ghostSlider.onValueChanged.AddListener(OnGhostSliderChanged);
            ghostSlider.onValueChanged.AddListener(PlayClick);
        }
    }

    protected override void Start() => StartRoutine(Fade(Transparent, backgroundColor));

    private static void PlayClick(float value) => GameSounds.PlayClick();

    /// <summary>Shows <paramref name="value"/> on the sound switch and stores whether it is on.</summary>
    public void OnSoundSliderChanged(float value)
    {
        if (soundSlider is not null)
            soundSlider.Value = value;
        SoundOn = value > OnThreshold;
        if (soundBackground is not null)
            soundBackground.sprite = SoundOn ? sliderActiveSprite : slideInactiveSprite;
    }

    /// <summary>Shows <paramref name="value"/> on the vibration switch and stores whether it is on (off switches haptics off at once).</summary>
    public void OnVibrationSliderChanged(float value)
    {
        if (vibrationSlider is not null)
            vibrationSlider.Value = value;
        VibrationManager.VibrationOn = value > OnThreshold;
        if (vibrationBackground is not null)
            vibrationBackground.sprite = VibrationManager.VibrationOn ? sliderActiveSprite : slideInactiveSprite;
    }

    /// <summary>Shows <paramref name="value"/> on the ghost switch and stores whether it is on.</summary>
    public void OnGhostSliderChanged(float value)
    {
        if (ghostSlider is not null)
            ghostSlider.Value = value;
        GhostOn = value > OnThreshold;
        if (ghostBackground is not null)
            ghostBackground.sprite = GhostOn ? sliderActiveSprite : slideInactiveSprite;
    }

    /// <summary>
    /// Starts closing the menu; the close buttons and the switches stop reacting, so the menu closes once however
    /// often it is asked and nothing in it keeps the focus.
    /// </summary>
    public void Close()
    {
        if (closing)
            return;
        closing = true;
        foreach (var button in closeButtons)
        {
            if (button is not null)
                button.Enabled = false;
        }
        // The switches stop taking presses too; with nothing left to take it, the keyboard focus (and its ring) leaves
        // the menu at once instead of jumping to a switch while the panel shrinks away.
        if (soundSlider is not null)
            soundSlider.interactable = false;
        if (vibrationSlider is not null)
            vibrationSlider.interactable = false;
        if (ghostSlider is not null)
            ghostSlider.interactable = false;
        if (IsActiveAndEnabled)
            StartRoutine(CClose());
        else
            EngineObject.Destroy(SceneObject);
    }

    /// <summary>Plays "Close" and the fade-out, then destroys the menu 0.5 seconds after the press.</summary>
    public IEnumerator CClose()
    {
        animator?.Play(CloseState);
        StartRoutine(FadeOut());
        yield return new WaitSeconds(CloseDelay);
        EngineObject.Destroy(SceneObject);
    }

    /// <summary>The background's fade from <see cref="backgroundColor"/> to transparent.</summary>
    public IEnumerator FadeOut() => Fade(backgroundColor, Transparent);

    /// <summary>
    /// A frame routine over <see cref="FadeDuration"/> seconds: the last active frame sets exactly <paramref name="to"/>
    /// and the routine ends in the frame after it.
    /// </summary>
    private IEnumerator Fade(Color from, Color to)
    {
        var timer = new Timer(FadeDuration);
        while (!timer.Update(Time.DeltaTime))
        {
            // The end colour exactly, not one rounded through the interpolation.
            if (backgroundImage is not null)
                backgroundImage.color = timer.Done ? to : Color.Lerp(from, to, timer.NormalizedTime);
            yield return null;
        }
    }
}
