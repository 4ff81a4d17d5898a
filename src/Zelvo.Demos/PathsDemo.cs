using Engine;
using ZelvoEcsIntegration;
using PolylinePath = ZelvoGame.Templates.Path;

namespace Zelvo.Demos;

/// <summary>
/// The path demo: a candy walks an authored polyline path back and forth, and a probe moved by the keys finds the
/// path's nearest point (lemon, joined to the probe by a bar).
/// </summary>
public sealed class PathsDemo : DemoController
{
    /// <summary>The path walked (its world points).</summary>
    public PolylinePath? path;

    /// <summary>The walking candy; it needs a <see cref="SceneObjectEntity"/>.</summary>
    public SceneObject? walker;

    /// <summary>The probe the keys move over the ground.</summary>
    public SceneObject? probe;

    /// <summary>World units a second the walker starts with.</summary>
    public float speed = 2f;

    protected override string Title => "Polyline paths";

    protected override string Summary => "Walking a path of straight segments, and\nthe path's nearest point to a probe";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("Space", "pause, walk on"),
        new("R", "turn round"),
        new("Up, Down", "faster, slower"),
        new("W A S D", "move the probe"),
    ];

    protected override int StatusLines => 2;

    protected override void AddSystems()
    {
        systemManager!.AddSystem(new LevelLoadingSystem());
        systemManager.AddSystem(new PathsDemoSystem());
    }

    protected override void OnInject()
    {
        base.OnInject();
        systemManager!.Inject(this);
    }
}
