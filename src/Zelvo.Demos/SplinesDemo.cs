using Engine;
using ZelvoEcsIntegration;
using ZelvoGame.Templates;

namespace Zelvo.Demos;

/// <summary>
/// The spline demo: a train of candies rides an authored Bezier spline (drawn as beads), its control points shown
/// as lemon joints and mint handles; the keys pick a control point, move it and change its joint's mode, and the
/// spline and the train follow at once.
/// </summary>
public sealed class SplinesDemo : DemoController
{
    public BezierSpline? spline;

    /// <summary>An inactive object with a <see cref="SceneObjectEntity"/>: the template of the train's cars.</summary>
    public SceneObject? carTemplate;

    public int cars = 5;

    /// <summary>Distance (local units of the spline) between neighbouring cars.</summary>
    public float carGap = 0.9f;

    /// <summary>Local units a second the train starts with.</summary>
    public float speed = 2.5f;

    protected override string Title => "Bezier splines";

    protected override string Summary => "Candies riding a spline of cubic curves;\nits control points move under the keys";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("Tab", "next control point"),
        new("Arrows", "move the control point"),
        new("M", "joint mode"),
        new("Space", "pause, ride on"),
        new("+, -", "faster, slower"),
    ];

    protected override int StatusLines => 2;

    protected override void AddSystems()
    {
        systemManager!.AddSystem(new LevelLoadingSystem());
        systemManager.AddSystem(new SplinesDemoSystem());
    }

    protected override void OnInject()
    {
        base.OnInject();
        systemManager!.Inject(this);
    }
}
