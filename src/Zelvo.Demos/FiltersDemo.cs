using Engine;
using ZelvoEcsIntegration;

namespace Zelvo.Demos;

/// <summary>
/// The filter demo: a block of jars, each an entity with a random set of the flavour tags <see cref="PinkComp"/>,
/// <see cref="MintComp"/> and <see cref="LemonComp"/>; the keys choose a filter and the jars in it rise.
/// </summary>
public sealed class FiltersDemo : DemoController
{
    /// <summary>An inactive object with a <see cref="SceneObjectEntity"/> and the children "Pink", "Mint" and "Lemon".</summary>
    public SceneObject? jarTemplate;

    public int columns = 4;
    public int rows = 4;

    /// <summary>Distance (world units) between neighbouring jars.</summary>
    public float spacing = 1.7f;

    protected override string Title => "Filters";

    protected override string Summary => "Live queries over component sets:\nthe jars in the chosen filter rise";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("1 ... 6", "choose a filter"),
        new("Space", "flip a flavour of one jar"),
        new("R", "new flavours for every jar"),
    ];

    protected override int StatusLines => 2;

    protected override void AddSystems() => systemManager!.AddSystem(new FiltersDemoSystem());

    protected override void OnInject()
    {
        base.OnInject();
        systemManager!.Inject(this);
    }
}
