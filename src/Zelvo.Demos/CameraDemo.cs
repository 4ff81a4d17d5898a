using Engine;
using ZelvoEcsIntegration;
using ZelvoGame;

namespace Zelvo.Demos;

/// <summary>
/// The camera demo: candy towers are framing targets; the camera starts close and backs off until every target's
/// box is in view (drawn in lemon). The keys spread the towers, take them out and put them back (the camera frames
/// them again), and shake the camera.
/// </summary>
public sealed class CameraDemo : DemoController
{
    /// <summary>The framing camera: a camera with a <see cref="SceneObjectEntity"/> and a <see cref="CamPosAdjustSerialized"/>.</summary>
    public SceneObject? framingCamera;

    /// <summary>Seconds the camera takes, roughly, to glide to a new framing.</summary>
    public float glideTime = 0.35f;

    protected override string Title => "Camera framing and shake";

    protected override string Summary => "The camera backs off until every target's\nbox is in view; shakes settle back to zero";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("Left, Right", "towers closer, apart"),
        new("1 ... 5", "take a tower out, back"),
        new("Z", "camera to its start"),
        new("F", "frame the towers"),
        new("Space", "random shake"),
        new("P", "punch shake"),
    ];

    protected override int StatusLines => 2;

    protected override void AddSystems()
    {
        systemManager!.AddSystem(new LevelLoadingSystem());
        // Frames once, at start, from the camera's authored place; the demo frames again whenever the towers change.
        systemManager.AddSystem(new CameraPositionAdjustmentSystem());
        systemManager.AddSystem(new CameraDemoSystem());
    }

    protected override void OnInject()
    {
        base.OnInject();
        systemManager!.Inject(this);
    }
}
