using Engine;
using ZelvoEcsIntegration;
using ZelvoGame;
using ZelvoGame.Templates;

namespace Zelvo.Demos;

/// <summary>
/// The grid demo: an authored grid whose tiles are drawn in a checker, candy pieces filed into its cells at start;
/// the keys pick a cell, which lights up, put pieces on and take them off, cast a ray along the grid
/// and show a cell's neighbours.
/// </summary>
public sealed class GridsDemo : DemoController
{
    /// <summary>The grid: an object with a <see cref="SceneObjectEntity"/> and a <see cref="GridSerialized"/>.</summary>
    public GridSerialized? grid;

    /// <summary>An inactive object with a <see cref="SceneObjectEntity"/>: the template of the pieces put on with Space.</summary>
    public SceneObject? pieceTemplate;

    protected override string Title => "Grids";

    protected override string Summary => "Cells holding entities: pick a cell,\nfill it, cast a ray, find neighbours";

    protected override IReadOnlyList<DemoKey> Keys { get; } =
    [
        new("Arrows", "pick a cell"),
        new("Space", "put a piece on, take it off"),
        new("click", "the same on the cell clicked"),
        new("R", "ray from the cell"),
        new("N", "the cell's neighbours"),
    ];

    protected override int StatusLines => 2;

    protected override void AddSystems()
    {
        systemManager!.AddSystem(new LevelLoadingSystem());
        systemManager.AddSystem(new RawInputSystem());
        // Files the authored pieces into their cells, once, at start.
        systemManager.AddSystem(new GridSystem());
        systemManager.AddSystem(new GridsDemoSystem());
    }

    protected override void OnInject()
    {
        base.OnInject();
        systemManager!.Inject(this);
    }
}
