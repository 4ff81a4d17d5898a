using Zelvo.Ecs;

namespace Zelvo.Tween;

/// <summary>The tween sequence playing on an entity, on the entity's own clock.</summary>
public struct TweenComp : IComponentCustomCreate<TweenComp>, IComponentCustomReset<TweenComp>
{
    /// <summary>Every step handed over, sorted by start time (equal start times keep their order of addition).</summary>
    public List<Tween> tweensSortedByStartTime;

    /// <summary>Steps that started and have not finished.</summary>
    public List<Tween> activeTweens;

    /// <summary>The entity's tween clock in seconds; 0 when the sequence begins.</summary>
    public float time;

    /// <summary>When the clock passes this, the component is removed.</summary>
    public float totalTweenDuration;

    /// <summary>Number of sorted steps already moved to <see cref="activeTweens"/>.</summary>
    public int tweenStartIdx;

    public static void CustomCreate(ref TweenComp comp)
    {
        comp.tweensSortedByStartTime = new List<Tween>();
        comp.activeTweens = new List<Tween>();
        comp.time = 0f;
        comp.totalTweenDuration = 0f;
        comp.tweenStartIdx = 0;
    }

    public static void CustomReset(ref TweenComp comp)
    {
        comp.tweensSortedByStartTime.Clear();
        comp.activeTweens.Clear();
        comp.time = 0f;
        comp.totalTweenDuration = 0f;
        comp.tweenStartIdx = 0;
    }
}
