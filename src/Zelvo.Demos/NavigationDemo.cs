using Engine;
using ZelvoEcsIntegration;
using ZelvoGame;

namespace Zelvo.Demos;

/// <summary>
/// The navigation demo: a candy walker with a navigation agent and a rigid body finds its way round the walls of a
/// small maze to the flag; its path is drawn in lemon. The keys (or a click on the floor) place the flag and send the
/// walker; one preset lies inside a closed pen, out of reach, where the walker goes as near as it can.
/// </summary>
public sealed class NavigationDemo : DemoController
{
    /// <summary>The walker: an entity with a <see cref="NavAgentSerialized"/> and a <see cref="RigidBodySerialized"/>.</summary>
    public SceneObject? walker;

    /// <summary>The flag that marks where the walker is sent.</summary>
    public SceneObject? flag;

    /// <summary>Places the keys 1, 2, ... put the flag (world space); the walker starts for the first.</summary>
    public Vec3[] presets = [];

    protected override string Title => "Navigation";

    protected override string Summary => "An agent plans round the walls on a mesh\nbaked from the scene; its body walks";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("W A S D", "move the flag"),
        new("Space", "walk to the flag"),
        new("click", "flag there, and walk"),
        new("1 ... 4", "preset flags (4: in a pen)"),
        new("X", "stop"),
    ];

    protected override int StatusLines => 2;

    protected override void AddSystems()
    {
        systemManager!.AddSystem(new LevelLoadingSystem());
        systemManager.AddSystem(new RawInputSystem());
        // Gives the walker its destination and moves its body; the demo reads the agent's path after it.
        systemManager.AddSystem(new NavAgentSystem());
        systemManager.AddSystem(new NavigationDemoSystem());
    }

    protected override void OnInject()
    {
        base.OnInject();
        systemManager!.Inject(this);
    }
}
