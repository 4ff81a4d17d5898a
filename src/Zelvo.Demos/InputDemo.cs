using Engine;
using Zelvo.Tween;
using ZelvoEcsIntegration;
using ZelvoGame;

namespace Zelvo.Demos;

/// <summary>
/// The input demo: a candy on a board of cells, steered either by swipes (the mouse dragged a short way, or the arrow
/// keys: one cell per swipe) or by the on-screen joystick (or W, A, S, D). The board is centred on this object.
/// </summary>
public sealed class InputDemo : DemoController
{
    /// <summary>The candy; it needs a <see cref="SceneObjectEntity"/>. It starts on the board's middle cell.</summary>
    public SceneObject? actor;

    /// <summary>The scene's on-screen joystick.</summary>
    public JoystickMono? joystick;

    /// <summary>Cells along each side of the square board.</summary>
    public int boardCells = 5;

    /// <summary>Width (world units) of a cell.</summary>
    public float cellSize = 1.2f;

    /// <summary>World units a second the candy glides with the joystick pushed all the way.</summary>
    public float joystickSpeed = 3.5f;

    protected override string Title => "Swipe and joystick";

    protected override string Summary => "Pointer input turned into swipes and\nan on-screen joystick's direction";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("Tab", "swipes or joystick"),
        new("drag", "swipe, or steer the joystick"),
        new("Arrows", "swipe by key"),
        new("W A S D", "steer by key"),
        new("J", "joystick type"),
    ];

    protected override int StatusLines => 2;

    protected override void AddSystems()
    {
        // The pointer is sampled first; swipes and the joystick read it; the demo reads them; the hops play last.
        systemManager!.AddSystem(new LevelLoadingSystem());
        systemManager.AddSystem(new RawInputSystem());
        systemManager.AddSystem(new SwipeInputSystem());
        systemManager.AddSystem(new JoystickInputSystem());
        systemManager.AddSystem(new InputDemoSystem());
        systemManager.AddSystem(new TweenSystem());
    }

    protected override void OnInject()
    {
        base.OnInject();
        systemManager!.Inject(this);
    }
}
