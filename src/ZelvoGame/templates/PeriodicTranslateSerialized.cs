using Engine;
using Engine.Content;
using Zelvo.Ecs;
using Zelvo.Tween;
using ZelvoEcsIntegration;
using Timer = ZelvoLib.Utils.Timer;

namespace ZelvoGame.Templates;

/// <summary>
/// Makes its object swing back and forth along an axis through its authored position: the axis points along local
/// +Z turned by <see cref="angle"/> about the vertical and tilted by <see cref="angle2"/>; the two ends lie
/// <see cref="distance1"/> ahead and <see cref="distance2"/> behind, in the object's own local space (so its
/// rotation and scale apply).
/// </summary>
public sealed class PeriodicTranslateSerialized : SerializedComponent
{
    /// <summary>Seconds for a full back-and-forth cycle.</summary>
    [AuthoredRange(0f, 1e4f, MinExclusive = true)] public float duration = 1f;

    public Easing.EaseEnum easingFunction = Easing.EaseEnum.Linear;

    /// <summary>Turn of the axis about the vertical, degrees.</summary>
    [AuthoredRange(-ContentLimits.MaxAngle, ContentLimits.MaxAngle)] public float angle;

    /// <summary>Tilt of the axis about the horizontal, degrees.</summary>
    [AuthoredRange(-ContentLimits.MaxAngle, ContentLimits.MaxAngle)] public float angle2;

    /// <summary>Distance of the first end ahead along the axis (local units).</summary>
    [AuthoredRange(-ContentLimits.MaxSize, ContentLimits.MaxSize)] public float distance1 = 1f;

    /// <summary>Distance of the second end behind along the axis (local units).</summary>
    [AuthoredRange(-ContentLimits.MaxSize, ContentLimits.MaxSize)] public float distance2 = 1f;

    /// <summary>The two ends in the object's own local space.</summary>
    public void GetPointLocalPoints(out Vec3 p1, out Vec3 p2)
    {
        var axis = Vec3.Normalize(Vec3.Transform(Vec3.UnitZ, Rotations.Euler(angle2, angle, 0f)));
        p1 = axis * distance1;
        p2 = -axis * distance2;
    }

    public override void AddComponent(Entity entity, World world)
    {
        if (PeriodicMotion.Curve(nameof(PeriodicTranslateSerialized), Name, duration, easingFunction, "not move") is not { } ease)
            return;
        GetPointLocalPoints(out var p1, out var p2);
        var t = Transform;
        p1 = t.TransformPoint(p1);
        p2 = t.TransformPoint(p2);
        if (t.Parent is { } parent)
        {
            p1 = parent.InverseTransformPoint(p1);
            p2 = parent.InverseTransformPoint(p2);
        }
        ref var comp = ref entity.AddComponent<PeriodicTranslateComp>();
        comp.startPos = p1;
        comp.endPos = p2;
        comp.timer = new Timer(duration);
        comp.easingFunction = ease;
    }
}
