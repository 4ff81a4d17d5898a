using ZelvoGame.Templates;

namespace Zelvo.Demos;

/// <summary>A candy of the path demo walking its path back and forth.</summary>
public struct PathFollowerComp
{
    public PathWalker walker;

    /// <summary>World units a second.</summary>
    public float speed;

    /// <summary>True while walking towards the last point.</summary>
    public bool forward;
}
