using ZelvoEcsIntegration;

namespace Zelvo.Tween;

using Zelvo.Ecs;

/// <summary>Plays every entity's tween steps once per frame, in world space or, for entities marked local, in local space.</summary>
public sealed class TweenSystem : System
{
    public Filter<TransformComp, TweenComp>.Exclude<LocalTweenComp> tweenFilter = null!;
    public Filter<TransformComp, TweenComp, LocalTweenComp> tweenLocalFilter = null!;

    public override void Update()
    {
        foreach (int i in tweenFilter)
        {
            var t = tweenFilter.Get1(i).transform!;
            var pos = t.Position;
            var scale = t.LocalScale;
            var rot = t.Rotation;
            UpdateTween(tweenFilter.GetEntity(i), ref tweenFilter.Get2(i), ref pos, ref rot, ref scale);
            t.LocalScale = scale;
            t.SetPositionAndRotation(pos, rot);
        }
        foreach (int i in tweenLocalFilter)
        {
            var t = tweenLocalFilter.Get1(i).transform!;
            var pos = t.LocalPosition;
            var scale = t.LocalScale;
            var rot = t.LocalRotation;
            UpdateTween(tweenLocalFilter.GetEntity(i), ref tweenLocalFilter.Get2(i), ref pos, ref rot, ref scale);
            t.LocalScale = scale;
            t.LocalPosition = pos;
            t.LocalRotation = rot;
        }
    }

    /// <summary>Advances one entity's clock by the frame time, starts due steps, plays the active ones and ends the sequence when its time is up.</summary>
    public static void UpdateTween(Entity tweenEntity, ref TweenComp tweenComp, ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
        tweenComp.time += EcsTime.DeltaTime;
        var sorted = tweenComp.tweensSortedByStartTime;
        var active = tweenComp.activeTweens;
        while (tweenComp.tweenStartIdx < sorted.Count && tweenComp.time >= sorted[tweenComp.tweenStartIdx].startTime)
            active.Add(sorted[tweenComp.tweenStartIdx++]);

        // Callbacks may create components and move the pool's storage, so the reference is not used past them.
        float time = tweenComp.time;
        int idx = 0;
        while (idx < active.Count)
        {
            var step = active[idx];
            if (time < step.endTime)
            {
                step.Interpolate(ref pos, ref rotation, ref scale, (time - step.startTime) / (step.endTime - step.startTime));
                idx++;
                continue;
            }
            active[idx] = active[^1];
            active.RemoveAt(active.Count - 1);
            step.Interpolate(ref pos, ref rotation, ref scale, 1f);
            step.OnComplete(tweenEntity);
            // A step that ended the entity also emptied this component (its reset ran): stop here.
            if (!tweenEntity.IsAlive())
                return;
        }
        if (time > tweenEntity.GetComponent<TweenComp>().totalTweenDuration)
            tweenEntity.RemoveComponent<TweenComp>();
    }
}
