using Zelvo.Ecs;

namespace Zelvo.Tween;

/// <summary>
/// One step of a tween sequence, active from <see cref="startTime"/> to <see cref="endTime"/> on its entity's tween
/// clock (seconds). Start values are fixed when the step is built, so playing it is one interpolation.
/// </summary>
public abstract class Tween
{
    public float startTime;
    public float endTime;

    /// <summary>Writes the step's value at <paramref name="normalizedTime"/> (0 at start, 1 at end) into what it animates.</summary>
    public abstract void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime);

    /// <summary>Writes the state the step leaves behind (used while building a sequence).</summary>
    public abstract void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale);

    /// <summary>Runs once after the step's final interpolation.</summary>
    public virtual void OnComplete(Entity entity)
    {
    }
}
