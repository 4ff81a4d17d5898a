using System.Collections;

namespace Zelvo.Ecs;

/// <summary>
/// Steps a sequence of waits: the sequence yields a number of seconds to wait, or anything else (or nothing) to be
/// advanced again at the next step.
/// </summary>
public sealed class Routine
{
    /// <summary>The resumable sequence.</summary>
    public readonly IEnumerator task;

    /// <summary>When set, the next <see cref="Update"/> completes the routine without advancing it.</summary>
    public bool forceStop;

    /// <summary>True once the routine has finished.</summary>
    public bool completed;

    /// <summary>Seconds left to wait before the sequence advances again.</summary>
    public float waitTimer;

    /// <summary>Creates a routine over <paramref name="task"/>; it advances at its first <see cref="Update"/>.</summary>
    /// <param name="task">The sequence, e.g. an iterator method yielding seconds to wait.</param>
    public Routine(IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(task);
        this.task = task;
    }

    /// <summary>Counts the wait down by <paramref name="deltaTime"/> and advances the sequence once it has run out.</summary>
    /// <param name="deltaTime">Seconds of scaled game time since the last step.</param>
    /// <returns>True once the routine has finished (sequence ended or <see cref="forceStop"/> set).</returns>
    public bool Update(float deltaTime)
    {
        if (forceStop)
        {
            completed = true;
            return true;
        }

        waitTimer -= deltaTime;
        if (waitTimer > 0)
        {
            return false;
        }

        if (!task.MoveNext())
        {
            completed = true;
            return true;
        }

        switch (task.Current)
        {
            case float seconds:
                waitTimer = seconds;
                break;
            case double seconds:
                waitTimer = (float)seconds;
                break;
            case int seconds:
                waitTimer = seconds;
                break;
        }

        return false;
    }
}
