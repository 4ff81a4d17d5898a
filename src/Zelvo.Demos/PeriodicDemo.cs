using ZelvoGame.Templates;

namespace Zelvo.Demos;

/// <summary>
/// The periodic movement demo: candies authored with <see cref="PeriodicTranslateSerialized"/> swing along their
/// rails, each with its own easing curve, and others turn back and forth with <see cref="PeriodicRotationSerialized"/>;
/// the keys pause them, change their pace, put one curve on every swing and start them all in step.
/// </summary>
public sealed class PeriodicDemo : DemoController
{
    protected override string Title => "Periodic movement";

    protected override string Summary => "Back-and-forth moves and turns that\nrepeat forever, eased by named curves";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("Space", "pause, move on"),
        new("Up, Down", "faster, slower"),
        new("E", "one curve for every swing"),
        new("R", "start all in step"),
    ];

    protected override int StatusLines => 2;

    protected override void AddSystems()
    {
        systemManager!.AddSystem(new ZelvoEcsIntegration.LevelLoadingSystem());
        systemManager.AddSystem(new PeriodicTransformationSystem());
        systemManager.AddSystem(new PeriodicDemoSystem());
    }
}
