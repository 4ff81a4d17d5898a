/*
 * Checks when a level begins: as soon as its systems start, or on the player's first input when
 * StartOnFirstInput is set. The helper Level sets that static flag, lays out the scene, then
 * starts the kit, counting Started events in startedEvents. The tests then run frames and compare
 * the kit's state, the event count and the ground covered. xUnit makes a new instance for each
 * test case, so the count begins at zero, while Dispose has to put the static flag back.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using static ZelvoGame.Tests.Level.LevelKit;

namespace ZelvoGame.Tests.Level;

/// <summary>The start of a level: at once, or on the player's first input where levels wait for it.</summary>
[Collection(StoreCollection.Name)]
public sealed class LevelStartTests : IDisposable
{
    private readonly LevelKit kit = new();
    private readonly ScriptedInput input;
    private int startedEvents;

    public LevelStartTests() => input = ScriptedInput.Install(kit.context);

    public void Dispose()
    {
        // The flag is static and outlives this instance; left on, it would make levels of later
        // tests wait.
        LevelStartSystem.StartOnFirstInput = false;
        kit.Dispose();
    }

    /// <summary>A straight road with its goal far ahead and the player at its start; the level comes up waiting or not.</summary>
    private Engine.Physics.Rigidbody Level(bool waits)
    {
        LevelStartSystem.StartOnFirstInput = waits;
        Road(Vec3.Zero, new Vec3(0, 0, 100));
        Place("templates/goal", new Vec3(0, 2, 90));
        var player = LevelKit.Player(Vec3.Zero);
        // Subscribes as part of the start: a level that does not wait has raised Started by the
        // time this returns, before a frame has run.
        kit.Start(c => c.levelState.Started += _ => startedEvents++);
        return player;
    }

    /// <summary>
    /// Leaves the height out, so that sinking or settling onto the road does not count as rolling.
    /// </summary>
    private static float Travelled(Engine.Physics.Rigidbody player, Vec3 from) =>
        new Vec2(player.Position.X - from.X, player.Position.Z - from.Z).Length();

    [Fact]
    public void LevelThatDoesNotWait_StartsWhenItsSystemsStart_AndThePlayerRollsAtOnce()
    {
        var player = Level(waits: false);
        Assert.True(kit.State.started);
        Assert.False(kit.State.waitingForFirstInput);
        Assert.Equal(1, startedEvents);

        var at = player.Position;
        kit.context.RunFrames(50, Frame);
        Assert.True(Travelled(player, at) > 5f, $"rolled {Travelled(player, at)} in a second");
        Assert.InRange(kit.State.progress, 0.05f, 0.2f);
    }

    public static TheoryData<string> FirstInputs() => ["press", "tap", "drag", "key", "stick", "dpad"];

    [Theory]
    [MemberData(nameof(FirstInputs))]
    public void LevelThatWaits_StandsStillUntilTheFirstInput_WhichStartsIt(string first)
    {
        var player = Level(waits: true);
        kit.context.RunFrames(5, Frame);   // settle on the road
        var at = player.Position;
        kit.context.RunFrames(150, Frame);
        Assert.True(kit.State.waitingForFirstInput);
        Assert.False(kit.State.started);
        Assert.False(kit.State.IsLevelOver);
        Assert.Equal(0, startedEvents);
        Assert.True(Travelled(player, at) < 0.01f, $"moved {Travelled(player, at)} while waiting");
        Assert.Equal(0f, kit.State.progress);

        // Set for every case, so the key and tap cases also run with a gamepad connected.
        input.MoveMouse(640f, 200f);
        input.GamepadConnected = true;
        switch (first)
        {
            case "press":
                input.Press();
                break;
            case "tap":
                input.Tap();
                break;
            case "drag":
                // The press alone starts the level in this extra frame, as the "press" case shows,
                // so the move after it checks that dragging on does not raise Started again.
                input.Press();
                kit.context.RunFrame(Frame);
                input.MoveMouse(700f, 200f);
                break;
            case "key":
                input.HoldKey(KeyCode.RightArrow);
                break;
            case "stick":
                input.LeftStick = new Vec2(-0.8f, 0f);
                break;
            case "dpad":
                input.HoldButton(GamepadButton.DpadLeft);
                break;
        }
        kit.context.RunFrame(Frame);
        Assert.True(kit.State.started);
        Assert.False(kit.State.waitingForFirstInput);
        Assert.Equal(1, startedEvents);

        kit.context.RunFrames(50, Frame);
        Assert.True(Travelled(player, at) > 5f, $"rolled {Travelled(player, at)} in a second after the start");
        // Keys, stick and button are still held over these 50 frames, so this also shows that held
        // input starts the level once.
        Assert.Equal(1, startedEvents);
        Assert.False(kit.State.IsLevelOver);
    }

    [Fact]
    public void LevelThatWaits_PressOnTheInterface_DoesNotStartIt()
    {
        var player = Level(waits: true);
        // A panel in the top left corner of the screen that takes presses.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<EventSystem>();
        var panel = new SceneObject("Panel").AddComponent<RectTransform>();
        panel.SetParent(canvas.Transform, false);
        panel.Set(new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(0f, 1f), Vec2.Zero, new Vec2(300f, 300f));
        panel.SceneObject.AddComponent<Image>();
        kit.context.RunFrames(5, Frame);
        var at = player.Position;

        // The point must fall on the panel: a press on the bare screen starts the level, as the
        // other test shows.
        input.MoveMouse(100f, 620f);
        input.Press();
        kit.context.RunFrames(30, Frame);
        input.Release();
        // Runs on after the release, so that neither holding the press nor letting it go may count
        // as the first input.
        kit.context.RunFrames(30, Frame);

        Assert.True(kit.State.waitingForFirstInput);
        Assert.Equal(0, startedEvents);
        Assert.True(Travelled(player, at) < 0.01f);
    }
}
