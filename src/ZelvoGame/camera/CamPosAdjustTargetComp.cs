using Engine;

namespace ZelvoGame;

/// <summary>A box (world space, axis-aligned) that a framing camera keeps in view.</summary>
public struct CamPosAdjustTargetComp
{
    public Bounds bounds;
}
