using Engine;
using Engine.Content;
using Zelvo.Ecs;
using Zelvo.Tween;
using ZelvoEcsIntegration;
using Timer = ZelvoLib.Utils.Timer;

namespace ZelvoGame.Templates;

/// <summary>Makes its object turn through <see cref="deltaRotation"/> and back, forever, from its local rotation at creation.</summary>
public sealed class PeriodicRotationSerialized : SerializedComponent
{
    /// <summary>The full turn, Euler degrees.</summary>
    [AuthoredRange(-ContentLimits.MaxAngle, ContentLimits.MaxAngle)] public Vec3 deltaRotation;

    public Easing.EaseEnum easingFunction = Easing.EaseEnum.Linear;

    /// <summary>Seconds for a full swing out and back.</summary>
    [AuthoredRange(0f, 1e4f, MinExclusive = true)] public float duration = 1f;

    public override void AddComponent(Entity entity, World world)
    {
        if (PeriodicMotion.Curve(nameof(PeriodicRotationSerialized), Name, duration, easingFunction, "not turn") is not { } ease)
            return;
        ref var comp = ref entity.AddComponent<PeriodicRotateComp>();
        comp.startRotation = Transform.LocalRotation;
        comp.deltaRotation = deltaRotation;
        comp.timer = new Timer(duration);
        comp.easingFunction = ease;
    }
}
