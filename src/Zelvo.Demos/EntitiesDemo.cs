using Engine;
using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace Zelvo.Demos;

/// <summary>
/// The entity demo: candies are made from a pooled template, destroyed, and given or relieved of a spin component
/// from the keyboard, with the world's counts on screen. Candies authored in the scene become entities at start.
/// </summary>
public sealed class EntitiesDemo : DemoController
{
    /// <summary>An inactive object with a <see cref="SceneObjectEntity"/>: the template of every candy made.</summary>
    public SceneObject? candyTemplate;

    /// <summary>Radius (world units) of the round board the candies are dropped on, around this object's position.</summary>
    public float boardRadius = 4f;

    protected override string Title => "Entity operations";

    protected override string Summary => "Entities made and destroyed, components\nadded and removed, pooled scene objects";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("N", "new candy entity"),
        new("M", "ten new candies"),
        new("X", "destroy a random candy"),
        new("S", "add SpinComp to one"),
        new("U", "remove SpinComp from one"),
        new("C", "destroy every candy"),
    ];

    protected override int StatusLines => 3;

    protected override void AddSystems()
    {
        systemManager!.AddSystem(new LevelLoadingSystem());
        systemManager.AddSystem(new EntitiesDemoSystem());
        // Last, so a candy made this frame starts its pop-in in the same frame.
        systemManager.AddSystem(new TweenSystem());
    }

    protected override void OnInject()
    {
        base.OnInject();
        systemManager!.Inject(this);
    }
}
