using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>
/// Fluent builder of a tween sequence on one entity. Each call adds a step starting at the build cursor and moves
/// the cursor to its end; start values come from the state the previous steps leave behind. <see cref="Start"/>
/// hands the sequence to the entity and returns the factory to a pool: do not use it afterwards.
/// </summary>
public sealed class TweenFactory
{
    [ThreadStatic] private static Stack<TweenFactory>? pool;

    public readonly List<Tween> tweens = new();
    public TweenState state;

    private TweenFactory(Entity e, bool isLocal) => Setup(e, isLocal);

    /// <summary>Spare factories (per thread, since the engine runs one main thread per context).</summary>
    public static Stack<TweenFactory> Pool => pool ??= new Stack<TweenFactory>(10);

    public static TweenFactory CreateFactory(Entity entity, bool isLocal)
    {
        if (Pool.TryPop(out var f))
        {
            f.Setup(entity, isLocal);
            return f;
        }
        return new TweenFactory(entity, isLocal);
    }

    public static void Release(TweenFactory tweenFactory) => Pool.Push(tweenFactory);

    /// <summary>Starts a build on <paramref name="e"/>, which must carry a <see cref="TransformComp"/>.</summary>
    public void Setup(Entity e, bool isLocal)
    {
        tweens.Clear();
        var t = e.GetComponent<TransformComp>().transform
            ?? throw new ArgumentException($"{e} has no transform to tween.", nameof(e));
        state.currentScale = t.LocalScale;
        state.currentPos = isLocal ? t.LocalPosition : t.Position;
        state.currentRot = isLocal ? t.LocalRotation : t.Rotation;
        state.currentTime = 0f;
        state.entity = e;
        state.isLocal = isLocal;
    }

    public TweenFactory Move(Vec3 movement, float duration, Easing.EasingFunction easingFunction) =>
        AddTween(PositionTween.Move(state.currentPos, movement, easingFunction), duration);

    public TweenFactory MoveTo(float duration, Vec3 targetPos, Easing.EasingFunction easingFunction) =>
        AddTween(PositionTween.MoveTo(state.currentPos, targetPos, easingFunction), duration);

    public TweenFactory Rotate(Quat deltaRot, float duration, Easing.EasingFunction easingFunction) =>
        AddTween(RotationTween.Rotate(state.currentRot, deltaRot, easingFunction), duration);

    public TweenFactory RotateTo(float duration, Quat targetRotation, Easing.EasingFunction easingFunction) =>
        AddTween(RotationTween.RotateTo(state.currentRot, targetRotation, easingFunction), duration);

    public TweenFactory Scale(Vec3 scaleAmount, float duration, Easing.EasingFunction easingFunction) =>
        AddTween(ScaleTween.Scale(state.currentScale, scaleAmount, easingFunction), duration);

    public TweenFactory ScaleTo(float duration, Vec3 targetScale, Easing.EasingFunction easingFunction) =>
        AddTween(ScaleTween.ScaleTo(state.currentScale, targetScale, easingFunction), duration);

    public TweenFactory RotateSwing(Quat amount, float duration, int numberOfShakes) =>
        AddTween(RotationSwingTween.Swing(state.currentRot, amount, numberOfShakes), duration);

    public TweenFactory ShakePosition(float minDistance, float maxDistance, float duration, int nSamples = 5) =>
        AddTween(ShakePosTween.Shake(state.currentPos, minDistance, maxDistance, nSamples), duration);

    public TweenFactory ShakeScale(float minScaleDif, float maxScaleDif, float duration, int nSamples = 5) =>
        AddTween(ShakeScaleTween.Shake(state.currentScale, minScaleDif, maxScaleDif, nSamples), duration);

    public TweenFactory Jump(Vec3 jumpMovement, float duration) =>
        AddTween(JumpTween.Jump(state.currentPos, jumpMovement), duration);

    public TweenFactory JumpTo(Vec3 endPos, Vec3 jumpMovement, float duration) =>
        AddTween(JumpTween.JumpTo(state.currentPos, endPos, jumpMovement), duration);

    public TweenFactory AddCallback(Action<Entity>? action) => AddTween(new TweenCallback(action), 0f);

    public TweenFactory DestroyEntity() => AddTween(new DestroyEntityTween(), 0f);

    public TweenFactory UnbindEntity() => AddTween(new UnbindEntityTween(), 0f);

    /// <summary>Moves the build cursor on without adding a step.</summary>
    public TweenFactory Wait(float duration)
    {
        state.currentTime += duration;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> from <paramref name="startTime"/> to <paramref name="endTime"/> and moves the cursor to its end.</summary>
    public TweenFactory AddTween(Tween tween, float startTime, float endTime)
    {
        tween.startTime = startTime;
        tween.endTime = endTime;
        state.currentTime = endTime;
        tween.Predict(ref state.currentPos, ref state.currentRot, ref state.currentScale);
        tweens.Add(tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the cursor for <paramref name="duration"/> seconds.</summary>
    public TweenFactory AddTween(Tween tween, float duration) => AddTween(tween, state.currentTime, state.currentTime + duration);

    /// <summary>Hands the sequence to the entity (merging with one already playing there) and returns the factory to the pool.</summary>
    public void Start()
    {
        var e = state.entity;
        ref var comp = ref e.AddComponent<TweenComp>();
        if (state.isLocal)
            e.AddComponent<LocalTweenComp>();
        var sorted = comp.tweensSortedByStartTime;
        float total = comp.totalTweenDuration;
        foreach (var t in tweens)
        {
            sorted.Add(t);
            total = MathF.Max(total, t.endTime);
        }
        comp.totalTweenDuration = MathF.Max(total, state.currentTime);
        StableSortByStart(sorted);
        tweens.Clear();
        Release(this);
    }

    // Insertion sort: stable, so equal start times keep their order of addition, and cheap on the nearly sorted list.
    private static void StableSortByStart(List<Tween> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].startTime > item.startTime)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
