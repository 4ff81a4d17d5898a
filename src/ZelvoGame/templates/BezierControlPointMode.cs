namespace ZelvoGame.Templates;

/// <summary>How the two handles of a spline joint follow each other when one of them or the joint is edited.</summary>
public enum BezierControlPointMode
{
    /// <summary>The handles are independent.</summary>
    Free = 0,

    /// <summary>The handles stay on one line through the joint; each keeps its own distance.</summary>
    Aligned = 1,

    /// <summary>The handles are point reflections of each other through the joint.</summary>
    Mirrored = 2,
}
