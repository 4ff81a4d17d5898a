using Engine;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Effect object placed where a marked or timed entity ends.</summary>
public struct DestroyEffectComp
{
    public SceneObject? effectViewTemplate;
    public float effectLifeTime;

    /// <summary>Point in the destroyed object's local space where the effect appears.</summary>
    public Vec3 effectLocalPos;

    /// <summary>Euler degrees (z, then x, then y) applied after the destroyed object's world rotation.</summary>
    public Vec3 effectLocalRotation;
}
