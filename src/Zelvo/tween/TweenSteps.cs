using Engine;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>Moves the position from <see cref="startPos"/> to <see cref="endPos"/> along an easing curve (not clamped).</summary>
public sealed class PositionTween : Tween
{
    public Vec3 startPos;
    public Vec3 endPos;
    public Easing.EasingFunction easingFunction = Easing.Linear;

    public static PositionTween Move(Vec3 currentPos, Vec3 movement, Easing.EasingFunction easingFunction) =>
        new() { startPos = currentPos, endPos = currentPos + movement, easingFunction = easingFunction };

    public static PositionTween MoveTo(Vec3 currentPos, Vec3 targetPos, Easing.EasingFunction easingFunction) =>
        new() { startPos = currentPos, endPos = targetPos, easingFunction = easingFunction };

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        pos = startPos + (endPos - startPos) * easingFunction(normalizedTime);

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale) => pos = endPos;
}

/// <summary>Turns from <see cref="startRot"/> to <see cref="endRot"/> by spherical interpolation along an easing curve (not clamped).</summary>
public sealed class RotationTween : Tween
{
    public Quat startRot;
    public Quat endRot;
    public Easing.EasingFunction easingFunction = Easing.Linear;

    /// <summary>Ends at <paramref name="rotationAmount"/> applied after the current rotation (on the parent side).</summary>
    public static RotationTween Rotate(Quat currentRotation, Quat rotationAmount, Easing.EasingFunction easingFunction) =>
        new() { startRot = currentRotation, endRot = rotationAmount * currentRotation, easingFunction = easingFunction };

    public static RotationTween RotateTo(Quat currentRotation, Quat targetRotation, Easing.EasingFunction easingFunction) =>
        new() { startRot = currentRotation, endRot = targetRotation, easingFunction = easingFunction };

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        rot = Rotations.SlerpUnclamped(startRot, endRot, easingFunction(normalizedTime));

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale) => rotation = endRot;
}

/// <summary>Scales from <see cref="startScale"/> to <see cref="endScale"/> along an easing curve (not clamped).</summary>
public sealed class ScaleTween : Tween
{
    public Vec3 startScale;
    public Vec3 endScale;
    public Easing.EasingFunction easingFunction = Easing.Linear;

    public static ScaleTween Scale(Vec3 currentScale, Vec3 scaleAmount, Easing.EasingFunction easingFunction) =>
        new() { startScale = currentScale, endScale = currentScale * scaleAmount, easingFunction = easingFunction };

    public static ScaleTween ScaleTo(Vec3 currentScale, Vec3 targetScale, Easing.EasingFunction easingFunction) =>
        new() { startScale = currentScale, endScale = targetScale, easingFunction = easingFunction };

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        scale = startScale + (endScale - startScale) * easingFunction(normalizedTime);

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale) => scale = endScale;
}

/// <summary>Moves in a straight line while rising and falling by <see cref="jumpMovement"/> in one arch.</summary>
public sealed class JumpTween : Tween
{
    public Vec3 startPos;
    public Vec3 endPos;
    public Vec3 jumpMovement;

    /// <summary>A jump on the spot.</summary>
    public static JumpTween Jump(Vec3 currentPos, Vec3 jumpMovement) =>
        new() { startPos = currentPos, endPos = currentPos, jumpMovement = jumpMovement };

    public static JumpTween JumpTo(Vec3 currentPos, Vec3 targetPos, Vec3 jumpMovement) =>
        new() { startPos = currentPos, endPos = targetPos, jumpMovement = jumpMovement };

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
        float t = normalizedTime;
        float k = t < 0.5f ? 1f - 2f * t : 2f * (t - 0.5f);
        float h = 1f - k * k;
        pos = Vec3.Lerp(startPos, endPos, MathX.Clamp01(t)) + jumpMovement * h;
    }

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale) => pos = endPos;
}

/// <summary>Swings about <see cref="midRotation"/> by a dying amplitude, ending where it began.</summary>
public sealed class RotationSwingTween : Tween
{
    public Quat shakeAmount;
    public Quat midRotation;
    public int numberOfShakes;

    public static RotationSwingTween Swing(Quat currentRotation, Quat amount, int numberOfShakes) =>
        new() { midRotation = currentRotation, shakeAmount = amount, numberOfShakes = numberOfShakes };

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
        float t = normalizedTime;
        var a = Rotations.SlerpUnclamped(shakeAmount, Quat.Identity, 1f - (1f - t) * (1f - t));
        var low = Quat.Inverse(a) * midRotation;
        var high = a * midRotation;
        rot = Rotations.Slerp(low, high, Interpolations.Swing(t, numberOfShakes));
    }

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }
}

/// <summary>Shakes the position through sampled offsets; starts and ends on the predicted position.</summary>
public sealed class ShakePosTween : Tween
{
    public Vec3[] positions = [];

    /// <summary><paramref name="nSamples"/> positions (at least 1): the ends at <paramref name="currentPos"/>, the rest offset by a random direction times a random distance.</summary>
    public static ShakePosTween Shake(Vec3 currentPos, float minDistance, float maxDistance, int nSamples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(nSamples, 1);
        var p = new Vec3[nSamples];
        for (int i = 0; i < nSamples; i++)
        {
            if (i == 0 || i == nSamples - 1)
            {
                p[i] = currentPos;
                continue;
            }
            var dir = GameRandom.OnUnitSphere;
            float dist = GameRandom.Range(minDistance, maxDistance);
            p[i] = currentPos + dir * dist;
        }
        return new ShakePosTween { positions = p };
    }

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        pos = Interpolations.Sample(positions, normalizedTime);

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }
}

/// <summary>Shakes the scale through sampled factors; starts and ends on the predicted scale.</summary>
public sealed class ShakeScaleTween : Tween
{
    public Vec3[] scalePoints = [];

    public static ShakeScaleTween Shake(Vec3 currentScale, float minScaleDif, float maxScaleDif, int nSamples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(nSamples, 1);
        var p = new Vec3[nSamples];
        for (int i = 0; i < nSamples; i++)
            p[i] = i == 0 || i == nSamples - 1 ? currentScale : currentScale * (1f + GameRandom.Range(minScaleDif, maxScaleDif));
        return new ShakeScaleTween { scalePoints = p };
    }

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        scale = Interpolations.Sample(scalePoints, normalizedTime);

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }
}

/// <summary>A zero-length step that calls back with the entity.</summary>
public sealed class TweenCallback : Tween
{
    public Action<Entity>? onComplete;

    public TweenCallback(Action<Entity>? onComplete) => this.onComplete = onComplete;

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
    }

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }

    public override void OnComplete(Entity entity) => onComplete?.Invoke(entity);
}

/// <summary>A zero-length step that destroys the entity.</summary>
public sealed class DestroyEntityTween : Tween
{
    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
    }

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }

    public override void OnComplete(Entity entity) => entity.Destroy();
}

/// <summary>A zero-length step that ends the entity but keeps its scene object.</summary>
public sealed class UnbindEntityTween : Tween
{
    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
    }

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }

    public override void OnComplete(Entity entity) => entity.Unbind();
}
