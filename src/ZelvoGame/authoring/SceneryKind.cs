using Engine.Content;

namespace ZelvoGame.Authoring;

/// <summary>A kind of scenery: which template its copies come from (templates/scenery/*).</summary>
public enum SceneryKind
{
    /// <summary>A giant candy tree growing from the ground up beside the road (needs a ground).</summary>
    CandyTree,

    /// <summary>A giant lollipop standing on the ground beside the road (needs a ground).</summary>
    Lollipop,

    /// <summary>A cloud floating beside the road, <see cref="SceneryRow.height"/> above it (below it when negative).</summary>
    Cloud,
}
