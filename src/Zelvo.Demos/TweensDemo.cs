using Engine;
using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace Zelvo.Demos;

/// <summary>
/// The tween demo: a candy on a track plays the chosen tween with the chosen easing curve, drawn as a graph above
/// it (time to the right, progress up, the lines of 0 and 1 in mint), with a lemon bead tracing the curve as it plays.
/// The graph's origin (time 0, progress 0) is this object's position.
/// </summary>
public sealed class TweensDemo : DemoController
{
    /// <summary>The candy that plays the tweens; it needs a <see cref="SceneObjectEntity"/>. Its authored position is the left end of its track.</summary>
    public SceneObject? actor;

    /// <summary>Length (world units) of the track, to the right of the actor's authored position.</summary>
    public float trackLength = 6f;

    /// <summary>Size (world units) of the graph: the whole time along X, progress 0 to 1 along Y.</summary>
    public Vec2 graphSize = new(6f, 2.4f);

    protected override string Title => "Tweens";

    protected override string Summary => "Timed moves of an entity, eased by\nany of the 23 named curves";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("Left, Right", "choose the curve"),
        new("1 ... 7", "choose the tween"),
        new("Up, Down", "longer, shorter"),
        new("Space", "play"),
    ];

    protected override int StatusLines => 2;

    protected override void AddSystems()
    {
        systemManager!.AddSystem(new LevelLoadingSystem());
        systemManager.AddSystem(new TweensDemoSystem());
        systemManager.AddSystem(new TweenSystem());
    }

    protected override void OnInject()
    {
        base.OnInject();
        systemManager!.Inject(this);
    }
}
