using System.Globalization;

namespace ZelvoLib.Utils;

/// <summary>
/// A duration measured in frame time (seconds of scaled game time), held by value. Advance it once per frame with the
/// frame's time step.
/// </summary>
/// <remarks>
/// <see cref="Update(float)"/> reports completion one call late: the call that brings <see cref="timer"/> up to
/// <see cref="duration"/> returns false and the next one returns true. A frame routine that advances the timer, stops
/// when it was already complete and otherwise applies <see cref="NormalizedTime"/> therefore applies the end value
/// (normalised time 1) in its last active frame and stops in the frame after.
/// <para>
/// The SDK imports <c>System.Threading</c> into every file, which has a <c>Timer</c> of its own; name this one with an
/// alias (<c>using Timer = ZelvoLib.Utils.Timer;</c>) or in full.
/// </para>
/// </remarks>
public struct Timer
{
    /// <summary>Length in seconds.</summary>
    public float duration;

    /// <summary>Time passed, 0 to <see cref="duration"/> (beyond it only through <see cref="UpdateLooped"/> with a step longer than the duration).</summary>
    public float timer;

    /// <summary>Set once the two-result <see cref="Update(float, out bool)"/> has reported completion.</summary>
    public bool firtCompleteFlag;

    public Timer(float duration)
    {
        this.duration = duration;
        timer = 0f;
        firtCompleteFlag = false;
    }

    /// <summary>min(1, timer / duration).</summary>
    public readonly float NormalizedTime => MathF.Min(1f, timer / duration);

    /// <summary>Rises from 0 to 1 over the first half of the duration and falls back to 0 over the second half.</summary>
    public readonly float NormalizedTimePingPong
    {
        get
        {
            float n = NormalizedTime;
            return n < 0.5f ? 2f * n : 2f * (1f - n);
        }
    }

    /// <summary>True once the time passed has reached the duration.</summary>
    public readonly bool Done => duration <= timer;

    public readonly float Duration => duration;

    public readonly float TimePassed => timer;

    public void Restart()
    {
        timer = 0f;
        firtCompleteFlag = false;
    }

    public void Restart(float newDuration)
    {
        duration = newDuration;
        Restart();
    }

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> seconds, stopping at the duration. Returns true, changing nothing, when
    /// the timer was already done before this call.
    /// </summary>
    public bool Update(float deltaTime)
    {
        if (Done)
            return true;
        timer = MathF.Min(timer + deltaTime, duration);
        return false;
    }

    /// <summary>
    /// As <see cref="Update(float)"/>; when the timer was already done, <paramref name="isFirstComplete"/> is true on
    /// the first such call only.
    /// </summary>
    public bool Update(float deltaTime, out bool isFirstComplete)
    {
        if (!Done)
        {
            timer = MathF.Min(timer + deltaTime, duration);
            isFirstComplete = false;
            return false;
        }
        isFirstComplete = !firtCompleteFlag;
        firtCompleteFlag = true;
        return true;
    }

    /// <summary>Advances by <paramref name="deltaTime"/>; once the duration is reached, one duration is taken off.</summary>
    public void UpdateLooped(float deltaTime)
    {
        timer += deltaTime;
        if (timer >= duration)
            timer -= duration;
    }

    /// <summary>Sets the time passed to the duration.</summary>
    public void ForceComplete() => timer = duration;

    /// <summary>The time passed, "/", and the duration, e.g. "0.5/2".</summary>
    public override readonly string ToString() =>
        timer.ToString(CultureInfo.InvariantCulture) + "/" + duration.ToString(CultureInfo.InvariantCulture);
}
