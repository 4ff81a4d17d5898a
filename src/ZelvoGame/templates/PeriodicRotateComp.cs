using Zelvo.Tween;
using Timer = ZelvoLib.Utils.Timer;

namespace ZelvoGame.Templates;

/// <summary>
/// A rotation through <see cref="deltaRotation"/> (Euler degrees) and back, applied before the object's local
/// rotation at creation. One cycle of <see cref="timer"/> is one swing out and back.
/// </summary>
public struct PeriodicRotateComp
{
    public Quat startRotation;
    public Vec3 deltaRotation;
    public Timer timer;
    public Easing.EasingFunction easingFunction;
}
