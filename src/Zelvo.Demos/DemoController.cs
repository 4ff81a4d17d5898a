using ZelvoEcsIntegration;

namespace Zelvo.Demos;

/// <summary>
/// Base of the demonstration scenes' controllers: a level frame (a world and a system manager, see
/// <see cref="EasyLevelController"/>) with the scene's on-screen panel, registered for injection so that the scene's
/// systems can show their state, and the keys back to the menus. Put the controller last in its scene file, so that
/// every object it starts with has woken before its systems start.
/// </summary>
public abstract class DemoController : EasyLevelController
{
    /// <summary>The scene's panel, built when the controller wakes.</summary>
    [NonSerialized] public DemoPanel? panel;

    private bool leaving;

    /// <summary>The scene's name, at the top of its panel.</summary>
    protected abstract string Title { get; }

    /// <summary>One or two short lines on what the scene shows.</summary>
    protected abstract string Summary { get; }

    /// <summary>The scene's own keys; the keys back to the menus follow them on the panel.</summary>
    protected abstract IReadOnlyList<DemoKey> Keys { get; }

    /// <summary>Lines of live state the bottom panel makes room for.</summary>
    protected virtual int StatusLines => 2;

    protected override void Awake()
    {
        var keys = new List<DemoKey>(Keys)
        {
            new("Esc", DemoScenes.HasMainMenu() ? "main menu" : "all demos"),
            new("Backspace", "all demos"),
        };
        panel = DemoPanel.Create(Title, Summary, keys, StatusLines);
        base.Awake();
    }

    protected override void OnInject() => systemManager!.Inject(panel!);

    protected override void Update()
    {
        if (!leaving && DemoScenes.BackTarget() is { } target)
        {
            leaving = true;
            DemoScenes.Load(target);
        }
        base.Update();
    }
}
