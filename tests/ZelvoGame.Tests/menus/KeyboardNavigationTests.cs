/*
 * Works the settings menu and the two result popups through scripted key or gamepad taps, each
 * theory running its cases for both devices. Press turns a device and a word into one tap and runs
 * one frame; Focused then tells which control the event system holds. The tests build a level from
 * the kit, let 30 or 40 frames pass wherever a menu or popup needs time to open or close, and
 * judge by focus, by static settings, or by the scene that ends up active.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Game;
using ZelvoGame.Mono;
using ZelvoGame.Tests.Level;

namespace ZelvoGame.Tests.Menus;

/// <summary>The settings menu and both result popups worked with the keys alone, and with a gamepad alone.</summary>
[Collection(StoreCollection.Name)]
public sealed class KeyboardNavigationTests : IDisposable
{
    /// <summary>
    /// Haptics are simulated so that a device is present when the settings test switches
    /// VibrationSwitch off.
    /// </summary>
    private readonly MenusKit kit = new(haptics: true);

    public void Dispose() => kit.Dispose();

    /// <summary>The keys one device gives for each move: the arrow keys, Escape and Return, or the d-pad, Start and A.</summary>
    public enum Device
    {
        Keyboard,
        Gamepad,
    }

    private void Press(Device device, string what)
    {
        // A pair without a case taps nothing and still runs the frame, so a new word needs a case
        // for both devices.
        switch (device, what)
        {
            case (Device.Keyboard, "menu"): kit.input.TapKey(KeyCode.Escape); break;
            case (Device.Keyboard, "press"): kit.input.TapKey(KeyCode.Return); break;
            case (Device.Keyboard, "up"): kit.input.TapKey(KeyCode.UpArrow); break;
            case (Device.Keyboard, "down"): kit.input.TapKey(KeyCode.DownArrow); break;
            case (Device.Keyboard, "left"): kit.input.TapKey(KeyCode.LeftArrow); break;
            case (Device.Gamepad, "menu"): kit.input.TapButton(GamepadButton.Start); break;
            case (Device.Gamepad, "press"): kit.input.TapButton(GamepadButton.A); break;
            case (Device.Gamepad, "up"): kit.input.TapButton(GamepadButton.DpadUp); break;
            case (Device.Gamepad, "down"): kit.input.TapButton(GamepadButton.DpadDown); break;
            case (Device.Gamepad, "left"): kit.input.TapButton(GamepadButton.DpadLeft); break;
        }
        // The tap takes effect in this frame, which is why callers can assert directly after
        // Press.
        kit.Frames(1);
    }

    /// <summary>
    /// Gives null both without a current event system and with nothing focused; the tests read null
    /// as "no menu has the keys".
    /// </summary>
    private static string? Focused() => EventSystem.Current?.Focused?.Name;

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void SettingsMenu_OpenedSwitchedAndClosed_WithoutThePointer(Device device)
    {
        var (controller, bar) = kit.Level();
        kit.Frames(30);
        // Steering keys during play press nothing on the bar.
        Press(device, "left");
        Press(device, "press");
        Assert.False(bar.SettingsOpen);
        Assert.Null(Focused());

        // Opening and pausing show after the single frame of Press; the focus is checked after 30
        // more, 0.6 seconds at the kit's 0.02 per frame.
        Press(device, "menu");
        Assert.True(bar.SettingsOpen);
        Assert.True(controller.levelState.paused);
        kit.Frames(30);
        Assert.Equal("Resume", Focused());

        // From the bottom up the order is Resume, GhostSwitch, VibrationSwitch, SoundSwitch,
        // Close.
        Press(device, "up");
        Assert.Equal("GhostSwitch", Focused());
        Press(device, "press");
        Assert.False(SettingsMono.GhostOn);
        Press(device, "up");
        Assert.Equal("VibrationSwitch", Focused());
        Press(device, "press");
        Assert.False(VibrationManager.VibrationOn);
        Press(device, "up");
        Assert.Equal("SoundSwitch", Focused());
        // Left also turns a switch off, and it leaves the focus there: the next up reaches Close.
        Press(device, "left");
        Assert.False(SettingsMono.SoundOn);
        Press(device, "up");
        Assert.Equal("Close", Focused());
        // Four steps lead back from Close over the three switches to Resume.
        Press(device, "down");
        Press(device, "down");
        Press(device, "down");
        Press(device, "down");
        Assert.Equal("Resume", Focused());

        Press(device, "press");
        kit.Frames(40);
        Assert.False(bar.SettingsOpen);
        Assert.False(controller.levelState.paused);
        Assert.Null(Focused());
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void FailedPopup_ItsRestartButtonHasTheFocus_AndPressingPlaysTheLevelAgain(Device device)
    {
        // Level 1 differs from the kit's starting level 0, so a restart that lost the number would
        // show.
        CustomSceneManager.currentLevel = 1;
        kit.Level();
        MenusKit.Instantiate("templates/popupLevelFailed");
        kit.Frames(40);
        Assert.Equal("Restart", Focused());
        // With a single button there is nowhere to go, so neither move may lose the focus.
        Press(device, "down");
        Press(device, "up");
        Assert.Equal("Restart", Focused());

        Press(device, "press");
        kit.FinishLoading();
        Assert.Equal(MenusKit.LevelScene(1), SceneManager.ActiveScene.Name);
        // The probe copies the number in Awake, so this proves it was set before the scene came
        // up.
        Assert.Equal(1, MenusKit.ShownLevel()!.seenLevel);
    }

    [Theory]
    [InlineData(Device.Keyboard, "continue", 2)]
    [InlineData(Device.Gamepad, "continue", 2)]
    [InlineData(Device.Keyboard, "restart", 1)]
    [InlineData(Device.Gamepad, "restart", 1)]
    public void CompletedPopup_ContinueHasTheFocus_DownReachesRestart_PressingGoesWhereTheButtonSays(Device device, string choice, int levelAfter)
    {
        // From level 1 of the three listed, continue leads to 2 and restart stays at 1, so the two
        // choices end in different scenes.
        CustomSceneManager.currentLevel = 1;
        kit.Level();
        MenusKit.Instantiate("templates/popupLevelComplete");
        kit.Frames(40);
        Assert.Equal("Continue", Focused());
        if (choice == "restart")
        {
            Press(device, "down");
            Assert.Equal("Restart", Focused());
        }

        Press(device, "press");
        kit.FinishLoading();
        Assert.Equal(MenusKit.LevelScene(levelAfter), SceneManager.ActiveScene.Name);
    }
}
