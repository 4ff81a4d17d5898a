using Engine;

namespace Zelvo.Demos;

/// <summary>A candy tower of the camera demo: one of the framing targets, which the number keys take out and put back.</summary>
public struct FramingTowerComp
{
    /// <summary>1 for the first tower of the scene file, 2 for the next, ...</summary>
    public int number;

    /// <summary>Size (world units) of the box the tower asks the camera to keep in view.</summary>
    public Vec3 boxSize;

    public SceneObject? view;
}
