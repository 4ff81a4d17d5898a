using Engine;
using Engine.Rendering;

namespace Zelvo.Demos;

/// <summary>A jar of the filter demo: its flavour candies (shown while the jar has the flavour's tag) and how far it is lifted.</summary>
public struct JarComp
{
    public SceneObject? pink;
    public SceneObject? mint;
    public SceneObject? lemon;

    /// <summary>The jar's own renderer, lit up while the jar is in the chosen filter.</summary>
    public MeshRenderer? renderer;

    /// <summary>World height of the jar at rest.</summary>
    public float baseY;

    /// <summary>0 at rest, 1 fully lifted.</summary>
    public float lift;

    /// <summary>In the chosen filter this frame.</summary>
    public bool matched;
}
