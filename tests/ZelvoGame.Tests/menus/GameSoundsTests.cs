/*
 * Checks which sounds gameplay sends to the mixer by running a small scene in a CylinderKit and
 * counting what was heard. A test places a saw or a paint gate beside a player, starts the level
 * and steps frames; the missing-sound test calls GameSounds directly. The mixer and the log belong
 * to the kit's context, so their counts start fresh for each test.
 */
using Engine;
using Engine.Audio;
using Game;
using ZelvoGame.Tests.Player;

namespace ZelvoGame.Tests.Menus;

/// <summary>The effects the game plays while it is played: a cut, the start of a paint contact.</summary>
public sealed class GameSoundsTests : IDisposable
{
    private readonly CylinderKit kit = new();

    public void Dispose() => kit.Dispose();

    private AudioMixer Mixer => AudioMixer.Of(kit.Context);

    [Fact]
    public void Cut_PlaysTheCutSoundOnce()
    {
        CylinderKit.Floor(Vec3.Zero, new Vec3(1.2f, 0.2f, 6f));
        CylinderKit.Instance("templates/saw", new Vec3(0.3f, 0f, 0f));
        var player = CylinderKit.Player(new Vec3(0f, 0f, -1f));
        // From z = -1 the player moves 0.05 per frame, so 50 frames carry it past the saw at z = 0
        // to about z = 1.5.
        kit.StartLevel(player);
        for (int frame = 0; frame < 50; frame++)
        {
            player.Root.Transform.Position += new Vec3(0f, 0f, 0.05f);
            kit.Frame();
        }
        Assert.NotNull(SceneObject.Find("Piece"));
        Assert.Equal(1, Mixer.HeardCount);
        Assert.Equal(ResourcesPath.CutSound, Mixer.LastHeard!.Name);
    }

    [Fact]
    public void Paint_PlaysThePaintSoundWhenAContactStarts_NotEveryStep()
    {
        var gate = CylinderKit.Instance("templates/paint_gate_pink", Vec3.Zero);
        gate.Transform.LocalScale = new Vec3(3f, 1f, 1f);
        var player = CylinderKit.Player(Vec3.Zero);
        kit.StartLevel(player);
        kit.Frames(30);
        // The contact still holds after 30 frames, so a count of one shows that the sound belongs
        // to its start.
        Assert.True(player.Comp.hasCollisionPreviousFrame);
        Assert.Equal(1, Mixer.HeardCount);
        Assert.Equal(ResourcesPath.PaintSound, Mixer.LastHeard!.Name);

        // Off the gate and back on: a second contact, a second splash.
        player.Root.Transform.Position = new Vec3(0f, 0f, 20f);
        kit.Frames(5);
        player.Root.Transform.Position = Vec3.Zero;
        kit.Frames(5);
        Assert.Equal(2, Mixer.HeardCount);
    }

    [Fact]
    public void Play_SoundTheContentLacks_IsReportedOnceAndStaysSilent()
    {
        GameSounds.Play("sounds/none");
        GameSounds.Play("sounds/none");
        Assert.Equal(0, Mixer.HeardCount);
        Assert.Equal(1, kit.Context.Log.ErrorCount);
        Assert.True(kit.Context.Log.Contains(LogLevel.Error, "Sound 'sounds/none' cannot be played"));
    }
}
