using Zelvo.Tween;
using Timer = ZelvoLib.Utils.Timer;

namespace ZelvoGame.Templates;

/// <summary>
/// A translation back and forth between two points, in the space of the object's local position (its parent's
/// space, or world space without a parent). One cycle of <see cref="timer"/> goes from <see cref="startPos"/> to
/// <see cref="endPos"/> and back.
/// </summary>
public struct PeriodicTranslateComp
{
    public Vec3 startPos;
    public Vec3 endPos;
    public Timer timer;
    public Easing.EasingFunction easingFunction;
}
