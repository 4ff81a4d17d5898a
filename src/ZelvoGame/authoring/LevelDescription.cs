using Engine.Content;

namespace ZelvoGame.Authoring;

/// <summary>
/// A level said in a few lines, the way its designer thinks of it: the road's shape as a run of pieces from its start,
/// the level's colours, and the things standing along the road by their distance from its start and their offset
/// across it. The level authoring command (tools/LevelGen) turns the description "levels/descriptions/LevelN" into
/// the level's scene file "levels/LevelN"; the game itself never reads one.
/// </summary>
public sealed class LevelDescription : DataAsset
{
    /// <summary>A line or two for the top of the scene file: what the level asks of the player.</summary>
    public string summary = "";

    public RoadShape road = new();

    public LevelColors colors = new();

    /// <summary>What stands along the road, in any order; the goal is always placed at the road's end.</summary>
    public List<RoadThing> things = new();

    /// <summary>What lies under the road: the level's theme, in <see cref="LevelColors.ground"/> and <see cref="LevelColors.groundPattern"/>.</summary>
    public GroundKind ground = GroundKind.Grass;

    /// <summary>Scenery scattered off the road (candy trees, lollipops, clouds): it never stands in the way.</summary>
    public List<SceneryRow> scenery = new();
}
