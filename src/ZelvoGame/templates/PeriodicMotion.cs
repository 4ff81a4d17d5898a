using Engine;
using Zelvo.Tween;

namespace ZelvoGame.Templates;

/// <summary>The authored settings the periodic translation and rotation share: a cycle's duration and its easing curve.</summary>
internal static class PeriodicMotion
{
    /// <summary>
    /// The easing curve of <paramref name="easing"/> when <paramref name="duration"/> is positive and the curve exists;
    /// otherwise null, after logging which of the two fields of <paramref name="description"/> on
    /// <paramref name="objectName"/> is wrong and that the object does <paramref name="outcome"/>.
    /// </summary>
    public static Easing.EasingFunction? Curve(string description, string objectName, float duration, Easing.EaseEnum easing, string outcome)
    {
        if (!(duration > 0f))
        {
            Log.Error($"{description} on '{objectName}': duration: must be more than 0 seconds, is {duration}. The object does {outcome}.");
            return null;
        }
        var ease = Easing.GetEasingFunction(easing);
        if (ease is null)
            Log.Error($"{description} on '{objectName}': easingFunction: {easing} is no easing curve. The object does {outcome}.");
        return ease;
    }
}
