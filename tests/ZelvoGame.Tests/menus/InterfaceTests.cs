/*
 * Drives the level bar and its settings menu as a player would and checks what reaches the level,
 * the mixer, the haptics and the saved settings. A test brings a level up through StartLevel,
 * presses controls with the scripted pointer or keys, then steps frames, each 0.02 s of game time,
 * until the animation in question is over. The bar opens the menu and pauses the level state it
 * shares with the controller, which in turn stops the physics. The current level and the stored
 * switches are static, so they outlive a single object, and the collection keeps these tests from
 * running in parallel with others in it.
 */
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.UI;
using Game;
using Haptics;
using ZelvoGame.Mono;
using ZelvoGame.Tests.Level;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Menus;

/// <summary>The in-game bar and the settings menu in a running level, pressed with the scripted pointer and keys.</summary>
[Collection(StoreCollection.Name)]
public sealed class InterfaceTests : IDisposable
{
    private readonly MenusKit kit = new(haptics: true);

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The level number is set before the level is built, because the bar takes its label from it.
    /// </summary>
    private (LevelController Controller, GameUIMono Bar) StartLevel(int number = 0)
    {
        CustomSceneManager.currentLevel = number;
        var level = kit.Level();
        // Let the bar slide in.
        kit.Frames(30);
        return level;
    }

    /// <summary>
    /// Needs an open menu: the bar's settings object is dereferenced without a null check.
    /// </summary>
    private static SettingsMono Menu(GameUIMono bar) => bar.settings!.GetComponent<SettingsMono>()!;

    /// <summary>
    /// Single makes the test fail when the name is missing under the root or is used by two buttons
    /// there.
    /// </summary>
    private static Button ButtonNamed(SceneObject root, string name) => root.GetComponentsInChildren<Button>().Single(b => b.Name == name);

    [Theory]
    [InlineData(0, "#0")]
    [InlineData(12, "#12")]
    [InlineData(26, "#26")]   // past the end of the list: its own number, not the entry it plays
    public void Bar_ShowsTheLevelNumber_AndGetsTheLevelStateFromTheController(int level, string shown)
    {
        var (controller, bar) = StartLevel(level);
        Assert.Equal(shown, bar.levelNoText!.text);
        // Sharing one instance is what lets a pause set from the bar reach the controller.
        Assert.Same(controller.levelState, bar.levelState);
    }

    [Fact]
    public void SettingsButton_PausesInTheSameFrame_AndTheLevelResumesInTheFirstFrameAfterTheMenuIsGone()
    {
        var (controller, bar) = StartLevel();
        // Establishes that physics was running, so that the false after the press can be put down
        // to the pause.
        Assert.True(kit.context.AutoSimulation);

        kit.Click(bar.settingsButton!);
        Assert.True(bar.SettingsOpen);
        Assert.True(controller.levelState.paused);
        // The controller saw the pause in the frame of the press and stopped the physics.
        Assert.False(kit.context.AutoSimulation);
        Assert.Equal(SettingsMono.SortingOrder, bar.settings!.GetComponent<Canvas>()!.sortingOrder);

        kit.Frames(20);
        // The reference is kept so that IsDestroyed can still be polled once the menu has gone.
        var menu = bar.settings!;
        kit.Click(ButtonNamed(menu, "Close"));
        // -1 stands for "not seen yet". If the menu never goes, the range check on gone fails; if
        // the level never resumes, the comparison with gone + 1 fails.
        int gone = -1, resumed = -1;
        for (int frame = 1; frame <= 40 && resumed < 0; frame++)
        {
            kit.Frames(1);
            if (gone < 0 && menu.IsDestroyed)
                gone = frame;
            if (!controller.levelState.paused)
                resumed = frame;
        }
        // The press was a frame before the loop; the menu goes 0.5 s (25 frames, give or take the rounding of the
        // game clock) after it.
        Assert.InRange(gone, 24, 26);
        // If the menu is destroyed in frame 25, the pause must still hold in that frame and be
        // lifted in frame 26.
        Assert.Equal(gone + 1, resumed);
        kit.Frames(1);
        Assert.True(kit.context.AutoSimulation);
    }

    [Fact]
    public void Close_PressedTwiceAndWithBothButtons_ClosesOnce()
    {
        var (controller, bar) = StartLevel();
        bar.OnSettingsButtonClicked();
        kit.Frames(20);
        var menu = Menu(bar);
        var close = ButtonNamed(menu.SceneObject, "Close");
        var resume = ButtonNamed(menu.SceneObject, "Resume");
        // Counted after the menu is open, so a sound made by opening it does not enter the
        // comparison.
        int heard = kit.Mixer.HeardCount;

        // No frame runs between the three presses, so the first click itself has to disable both
        // buttons; a guard that waited for the next update would let the others through.
        close.Click();
        close.Click();
        resume.Click();
        Assert.Equal(heard + 1, kit.Mixer.HeardCount);   // one click sound: the other presses met disabled buttons
        Assert.True(menu.closing);
        Assert.False(close.IsInteractable());
        Assert.False(resume.IsInteractable());
        Assert.True(menu.animator!.GetCurrentAnimatorStateInfo(0).IsName(SettingsMono.CloseState));

        // Ten frames are 0.2 s, well inside the 0.5 s closing time, so Escape arrives while the
        // menu is still there. The 21 frames after it bring the total to 0.62 s, enough for the
        // menu to be gone.
        kit.Frames(10);
        kit.input.TapKey(KeyCode.Escape);   // Escape while it closes does not open another one
        kit.Frames(1);
        kit.Frames(20);
        Assert.True(menu.IsDestroyed);
        Assert.False(bar.SettingsOpen);
        Assert.False(controller.levelState.paused);
    }

    [Fact]
    public void FreshInstall_ShowsEverySwitchOn_WithTheActiveSprite()
    {
        var (_, bar) = StartLevel();
        bar.OnSettingsButtonClicked();
        var menu = Menu(bar);
        Assert.Equal(1f, menu.soundSlider!.Value);
        Assert.Equal(1f, menu.vibrationSlider!.Value);
        Assert.Equal(1f, menu.ghostSlider!.Value);
        Assert.Same(menu.sliderActiveSprite, menu.soundBackground!.sprite);
        Assert.Same(menu.sliderActiveSprite, menu.vibrationBackground!.sprite);
        Assert.Same(menu.sliderActiveSprite, menu.ghostBackground!.sprite);
        // Same also passes when both sides are null, so this line gives the three sprite checks
        // above their meaning.
        Assert.NotNull(menu.sliderActiveSprite);
        Assert.NotSame(menu.sliderActiveSprite, menu.slideInactiveSprite);
        Assert.True(SettingsMono.SoundOn);
        Assert.True(VibrationManager.VibrationOn);
        Assert.True(SettingsMono.GhostOn);
        // The match fixes the three key names and also their order in the dump. The keys are
        // present although no switch has been pressed.
        Assert.Contains("\"boolKeys\":[\"SoundOn\",\"vibration_on\",\"GhostOn\"]", DataManager.Dump());
    }

    [Fact]
    public void GhostSwitch_PressedOff_IsStoredLikeTheOtherSwitches_AndComesBackOffAfterASaveAndARestart()
    {
        var (_, bar) = StartLevel();
        kit.Click(bar.settingsButton!);
        kit.Frames(20);
        var menu = Menu(bar);

        PressSwitch(menu.ghostSlider!, 0.1f);
        Assert.Equal(0f, menu.ghostSlider!.Value);
        Assert.False(SettingsMono.GhostOn);
        Assert.Same(menu.slideInactiveSprite, menu.ghostBackground!.sprite);
        Assert.Contains("\"GhostOn\"", DataManager.Dump());

        DataManager.Save();
        DataManager.Unload();   // as a new process would find it
        Assert.False(SettingsMono.GhostOn);
        // The old menu needs 0.5 s to go, and 40 frames give it 0.8 s. The bar can then open a new
        // one, whose sliders must take their positions from the store and not from the earlier
        // objects.
        menu.Close();
        kit.Frames(40);
        bar.OnSettingsButtonClicked();
        var again = Menu(bar);
        Assert.Equal(0f, again.ghostSlider!.Value);
        Assert.Same(again.slideInactiveSprite, again.ghostBackground!.sprite);

        PressSwitch(again.ghostSlider!, 0.9f);
        Assert.True(SettingsMono.GhostOn);
        Assert.Same(again.sliderActiveSprite, again.ghostBackground!.sprite);
    }

    /// <summary>Presses the switch at <paramref name="fraction"/> of its width from the left, as a player would.</summary>
    private void PressSwitch(Slider slider, float fraction)
    {
        // The layout is brought up to date first, since the press point is computed from the
        // slider's screen rectangle. For a slider starting at x = 100 and 200 px wide, a fraction
        // of 0.1 presses at x = 120. Press and release each get a frame of their own, so the
        // interface sees the button down before it sees it up.
        Canvas.ForceUpdateCanvases();
        var r = ((RectTransform)slider.Transform).ScreenRect;
        kit.input.MoveMouse(r.x + r.width * fraction, r.y + r.height / 2f);
        kit.input.Press();
        kit.Frames(1);
        kit.input.Release();
        kit.Frames(1);
    }

    [Fact]
    public void SoundSwitch_PressedOff_MutesTheGame_ShowsTheInactiveSprite_AndOnAgainIsHeard()
    {
        var (_, bar) = StartLevel();
        kit.Click(bar.settingsButton!);
        kit.Frames(20);
        var menu = Menu(bar);
        // Both baselines are taken after the click that opened the menu, leaving just the switch
        // presses and the cut sound to be counted.
        int heard = kit.Mixer.HeardCount, silenced = kit.Mixer.SilencedCount;

        PressSwitch(menu.soundSlider!, 0.1f);
        Assert.Equal(0f, menu.soundSlider!.Value);
        Assert.False(SettingsMono.SoundOn);
        Assert.Same(menu.slideInactiveSprite, menu.soundBackground!.sprite);
        Assert.True(kit.Mixer.Muted);
        Assert.Equal(heard, kit.Mixer.HeardCount);   // the switch's own click is already silent
        GameSounds.Play(ResourcesPath.CutSound);
        // Two silenced sounds: the click of the switch and the cut sound played on the line
        // before.
        Assert.Equal(silenced + 2, kit.Mixer.SilencedCount);

        PressSwitch(menu.soundSlider!, 0.9f);
        Assert.True(SettingsMono.SoundOn);
        Assert.False(kit.Mixer.Muted);
        // The click that switches sound on is itself heard, so the mixer has to be unmuted before
        // that click is played.
        Assert.Equal(heard + 1, kit.Mixer.HeardCount);
        Assert.Same(menu.sliderActiveSprite, menu.soundBackground!.sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switch_PressedOff_IsWrittenAtOnce_AndAFreshStartOnTheSameFolderReadsItBack(bool sound)
    {
        var (_, bar) = StartLevel();
        kit.Click(bar.settingsButton!);
        kit.Frames(20);
        var menu = Menu(bar);
        // Opening the menu shows the stored states; showing them writes nothing.
        Assert.False(File.Exists(DataManager.FilePath));

        PressSwitch(sound ? menu.soundSlider! : menu.vibrationSlider!, 0.1f);
        Assert.True(File.Exists(DataManager.FilePath));
        Assert.False(DataManager.HasUnsavedChanges);

        // What a new process of the game does first: read the file, with nothing of this run in memory.
        DataManager.Unload();
        // The pressed switch must read off and the other one still on, which would catch two
        // switches sharing a key.
        Assert.False(sound ? SettingsMono.SoundOn : VibrationManager.VibrationOn);
        Assert.True(sound ? VibrationManager.VibrationOn : SettingsMono.SoundOn);
    }

    [Fact]
    public void Switch_WhenTheSaveCannotBeWritten_LogsOneWarning_AndPlayGoesOn()
    {
        var (_, bar) = StartLevel();
        kit.Click(bar.settingsButton!);
        kit.Frames(20);
        var menu = Menu(bar);
        // A folder where the save file should be: every write fails.
        Directory.CreateDirectory(DataManager.FilePath);
        // Taken just before the press, so the difference of one belongs to the failed write alone.
        int warnings = kit.context.Log.WarningCount;

        PressSwitch(menu.soundSlider!, 0.1f);
        Assert.False(SettingsMono.SoundOn);
        Assert.Equal(warnings + 1, kit.context.Log.WarningCount);
        Assert.Equal(0, kit.context.Log.ErrorCount);
        kit.Frames(10);
        // A failed write leaves the change marked as unsaved: the new value holds in memory while
        // the file is still out of date.
        Assert.True(DataManager.HasUnsavedChanges);
    }

    [Fact]
    public void VibrationSwitch_PressedOff_SwitchesHapticsOffAtOnce()
    {
        var (_, bar) = StartLevel();
        VibrationManager.TouchInstance();
        var device = HapticDevice.Of(kit.context);
        Assert.True(device.OutputEnabled);
        kit.Click(bar.settingsButton!);
        kit.Frames(20);
        var menu = Menu(bar);

        // Fractions near the ends, 0.05 and 0.95, leave no doubt about which side of the switch is
        // meant.
        PressSwitch(menu.vibrationSlider!, 0.05f);
        Assert.False(VibrationManager.VibrationOn);
        Assert.False(device.OutputEnabled);
        Assert.Same(menu.slideInactiveSprite, menu.vibrationBackground!.sprite);
        PressSwitch(menu.vibrationSlider!, 0.95f);
        Assert.True(VibrationManager.VibrationOn);
        Assert.False(device.OutputEnabled);
    }

    [Fact]
    public void Background_FadesInOverAQuarterSecond_AndOutWhenTheMenuCloses()
    {
        var (_, bar) = StartLevel();
        // Called directly because kit.Click runs a frame, and the fade has to be seen at zero
        // alpha before any time passes.
        bar.OnSettingsButtonClicked();
        var menu = Menu(bar);
        var image = menu.backgroundImage!;
        Assert.Equal(0f, image.color.a);
        kit.Frames(1);
        // One frame of 0.02 s is 0.08 of the 0.25 s fade, blended from transparent white to the
        // menu's background colour.
        Assert.Equal(Color.Lerp(new Color(1f, 1f, 1f, 0f), menu.backgroundColor, 0.02f / 0.25f), image.color);
        // With the frame above this makes 13 frames or 0.26 s, the first whole frame count past
        // 0.25 s, so the colour has arrived exactly.
        kit.Frames(12);
        Assert.Equal(menu.backgroundColor, image.color);

        menu.Close();
        kit.Frames(13);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), image.color);
    }

    [Fact]
    public void Escape_OpensTheMenu_AndClosesItAgain()
    {
        var (controller, bar) = StartLevel();
        kit.input.TapKey(KeyCode.Escape);
        kit.Frames(1);
        Assert.True(bar.SettingsOpen);
        Assert.True(controller.levelState.paused);

        kit.Frames(15);
        kit.input.TapKey(KeyCode.Escape);
        kit.Frames(1);
        Assert.True(Menu(bar).closing);
        // Closing takes 0.5 s and 30 frames are 0.6 s, so the menu is gone and the pause lifted by
        // the checks below.
        kit.Frames(30);
        Assert.False(bar.SettingsOpen);
        Assert.False(controller.levelState.paused);
    }

    [Fact]
    public void FocusLost_OpensTheMenu_AndTheLevelStaysPausedUntilThePlayerClosesIt()
    {
        var (controller, bar) = StartLevel();
        kit.context.IsFocused = false;
        kit.Frames(1);
        Assert.True(bar.SettingsOpen);
        Assert.True(controller.levelState.paused);

        // The menu is given time to open before focus returns; the 60 frames after that, 1.2 s,
        // would be ample for a menu that closed by itself.
        kit.Frames(30);
        kit.context.IsFocused = true;
        kit.Frames(60);
        Assert.True(bar.SettingsOpen);
        Assert.True(controller.levelState.paused);

        kit.Click(ButtonNamed(bar.settings!, "Resume"));
        kit.Frames(30);
        Assert.False(controller.levelState.paused);
    }

    [Fact]
    public void LevelOver_NeitherEscapeNorFocusLoss_OpensTheMenu()
    {
        var (controller, bar) = StartLevel();
        // Set by hand on the shared state, which ends the level without having to play it to a
        // failure.
        controller.levelState.levelFailed = true;
        kit.input.TapKey(KeyCode.Escape);
        kit.Frames(1);
        kit.context.IsFocused = false;
        kit.Frames(1);
        Assert.False(bar.SettingsOpen);
        Assert.False(controller.levelState.paused);
    }

    [Fact]
    public void RestartButton_WhileTheLevelRuns_ReloadsItAtOnce()
    {
        // Level 1 and not the default 0, so a reload that lost the current level would show in the
        // scene name and in the number seen.
        var (controller, bar) = StartLevel(1);
        kit.Click(bar.restartButton!);
        Assert.NotNull(SceneObject.Find(CustomSceneManager.SceneLoaderName));
        Assert.Equal(ResourcesPath.ClickSound, kit.Mixer.LastHeard!.Name);
        // The press only starts the loading; the old controller is checked for destruction once
        // loading has run to its end.
        kit.FinishLoading();
        Assert.True(controller.IsDestroyed);
        Assert.Equal(MenusKit.LevelScene(1), SceneManager.ActiveScene.Name);
        Assert.Equal(1, MenusKit.ShownLevel()!.seenLevel);
    }

    [Fact]
    public void SoundSwitchStoredOff_ANewLevelComesUpMuted()
    {
        // The setting is stored first and the mixer unmuted after it, so a muted mixer further
        // down can only come from the level reading the stored switch as it starts.
        SettingsMono.SoundOn = false;
        AudioMixerOf().Muted = false;   // as a new process starts
        StartLevel();
        Assert.True(AudioMixerOf().Muted);
        GameSounds.PlayClick();
        Assert.Equal(0, AudioMixerOf().HeardCount);
    }

    private Engine.Audio.AudioMixer AudioMixerOf() => kit.Mixer;

    [Fact]
    public void Frames_WithTheBarShown_AndWithTheMenuOpen_AllocateNothingOnceWarm()
    {
        var (_, bar) = StartLevel();
        // Warm-up: the bar has finished sliding in and first-time allocations are over before
        // counting starts. The menu gets the same 60 frames after it opens, as creating it and
        // fading it in are not part of the claim.
        kit.Frames(60);
        Assert.Equal(0, Allocations.Of(() => kit.Frames(120)));

        bar.OnSettingsButtonClicked();
        kit.Frames(60);
        Assert.Equal(0, Allocations.Of(() => kit.Frames(120)));
    }

    public static TheoryData<int, int> ScreenSizes() => new() { { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 1000, 1400 } };

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void Layout_AtAnySizeFrom800x600_KeepsEveryControlOnScreen_BigEnoughAndApart(int width, int height)
    {
        // The size is set before the level exists, so the bar is laid out for this screen from the
        // start.
        kit.input.ScreenWidth = width;
        kit.input.ScreenHeight = height;
        var (_, bar) = StartLevel();
        bar.OnSettingsButtonClicked();
        // The popups are put up together with the bar and the open menu, so one pass over the
        // scene covers them all.
        var popups = new[] { MenusKit.Instantiate("templates/popupLevelComplete"), MenusKit.Instantiate("templates/popupLevelFailed"), MenusKit.Instantiate(ResourcesPath.LoadingPopup) };
        kit.Frames(60);
        Canvas.ForceUpdateCanvases();

        var screen = new Engine.Rendering.Rect(0f, 0f, width, height);
        var controls = SceneObject.FindObjectsByType<Selectable>();
        // Guards the loop below, which would pass without checking anything if no controls were
        // found.
        Assert.True(controls.Count >= 9, $"{controls.Count} controls");
        foreach (var c in controls)
        {
            var r = ((RectTransform)c.Transform).ScreenRect;
            Assert.True(Inside(r, screen), $"{c.Name} at {r} leaves the {width} x {height} screen");
            // At least about 9 mm on a phone, 40 px on a desktop screen.
            Assert.True(r.height >= 40f, $"{c.Name} is only {r.height} px high");
        }
        foreach (var t in SceneObject.FindObjectsByType<Text>())
        {
            var rt = (RectTransform)t.Transform;
            // The drawn height is the font size times the vertical screen scale: size 40 at scale
            // 0.5 gives 20 px and just passes.
            Assert.True(t.fontSize * rt.ScreenScale.Y >= 20f, $"'{t.text}' is drawn {t.fontSize * rt.ScreenScale.Y} px high");
            Assert.True(Inside(rt.ScreenRect, screen), $"'{t.text}' at {rt.ScreenRect} leaves the screen");
        }
        // The bar: restart top left, the number top centre, settings top right, none touching another.
        var restart = ((RectTransform)bar.restartButton!.Transform).ScreenRect;
        // The number is measured by the rectangle of its parent, not by that of the text itself.
        var number = ((RectTransform)bar.levelNoText!.Transform.Parent!).ScreenRect;
        var settings = ((RectTransform)bar.settingsButton!.Transform).ScreenRect;
        Assert.True(restart.XMax < number.x && number.XMax < settings.x, $"{restart} {number} {settings}");
        // Compared to one decimal place; on an 800 px wide screen the centre has to be at 400.0.
        Assert.Equal(width / 2f, number.x + number.width / 2f, 1);
        // Screen y grows upwards, so this is the gap above the number: less than 36 px on a screen
        // 600 px high.
        Assert.True(height - number.YMax < height * 0.06f);
        foreach (var p in popups)
            foreach (var g in p.GetComponentsInChildren<Graphic>())
                Assert.True(Inside(g.RectTransform!.ScreenRect, screen), $"{p.Name}/{g.Name} at {g.RectTransform.ScreenRect} leaves the screen");
    }

    /// <summary>
    /// Half a pixel of overhang is allowed on each side to absorb rounding: on an 800 px wide
    /// screen a right edge at 800.5 passes and one at 801 does not.
    /// </summary>
    private static bool Inside(Engine.Rendering.Rect r, Engine.Rendering.Rect screen) =>
        r.x >= screen.x - 0.5f && r.y >= screen.y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;
}
