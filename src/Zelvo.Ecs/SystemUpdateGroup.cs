using System.Diagnostics;

namespace Zelvo.Ecs;

/// <summary>Runs the per-frame, physics-step, late and debug passes over its systems, in order.</summary>
/// <remarks>An error thrown by a hook or a delayed action ends the pass there; the remaining systems miss that pass this frame.</remarks>
public sealed class SystemUpdateGroup
{
    /// <summary>The systems, in the order they were added.</summary>
    public readonly List<System> systems = new();

    /// <summary>When false, the per-frame, physics-step and late passes do nothing (the debug pass still runs).</summary>
    public bool active = true;

    // Stopwatch ticks of the last run of each system's hooks, three per system (Update, FixedUpdate, LateUpdate);
    // written only while measuring. NotMeasured marks a hook that has not run since measuring began, so that a pass
    // shorter than the clock's resolution (0 ticks) still reads as measured.
    private long[] passTicks = [];
    private bool measurePasses;

    /// <summary>
    /// When true, every per-frame, physics-step and late pass takes the time of each system's hook (inspection tools
    /// switch it on while they show it; see <see cref="GetLastPassTicks"/>). Off by default: a pass then pays one test
    /// of this flag per system and allocates nothing either way.
    /// </summary>
    public bool MeasurePasses
    {
        get => measurePasses;
        set
        {
            if (value && !measurePasses)
            {
                Array.Fill(passTicks, NotMeasured);
            }

            measurePasses = value;
        }
    }

    /// <summary>Returned by <see cref="GetLastPassTicks"/> for a hook that has not run since measuring began.</summary>
    public const long NotMeasured = -1;

    /// <summary>
    /// How long the hook of <paramref name="pass"/> of the system at <paramref name="systemIndex"/> took when it last ran
    /// while <see cref="MeasurePasses"/> was on, in <see cref="Stopwatch"/> ticks (<see cref="Stopwatch.Frequency"/> per
    /// second; a hook faster than one tick reads 0); <see cref="NotMeasured"/> when it has not run since measuring began.
    /// </summary>
    /// <param name="systemIndex">Position in <see cref="systems"/>.</param>
    /// <param name="pass">Which hook: Update, FixedUpdate or LateUpdate.</param>
    public long GetLastPassTicks(int systemIndex, SystemPass pass)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)systemIndex, (uint)systems.Count, nameof(systemIndex));
        int slot = (systemIndex * PassesMeasured) + (int)pass;
        return slot < passTicks.Length ? passTicks[slot] : NotMeasured;
    }

    /// <summary>
    /// Per-frame pass: for each system in order, counts its delayed actions down by <see cref="EcsTime.DeltaTime"/>
    /// (running those that ran out, active or not), then runs its <see cref="System.Update"/> if it is active.
    /// </summary>
    public void Update()
    {
        if (!active)
        {
            return;
        }

        float deltaTime = EcsTime.DeltaTime;
        try
        {
            for (int i = 0; i < systems.Count; i++)
            {
                System system = systems[i];
                if (system.callLaterActions.numberOfItems > 0)
                {
                    EcsDebugContext.Enter(system, EcsDebugContext.DelayedAction);
                    CountDown(system.callLaterActions, deltaTime);
                }

                if (system.active)
                {
                    EcsDebugContext.Enter(system, nameof(System.Update));
                    if (measurePasses)
                    {
                        long start = Stopwatch.GetTimestamp();
                        system.Update();
                        Record(i, SystemPass.Update, start);
                    }
                    else
                    {
                        system.Update();
                    }
                }
            }
        }
        finally
        {
            EcsDebugContext.Leave();
        }
    }

    /// <summary>Physics-step pass: <see cref="System.FixedUpdate"/> of every active system, if the group is active.</summary>
    public void FixedUpdate()
    {
        if (active)
        {
            RunPass(nameof(System.FixedUpdate), static s => s.FixedUpdate(), SystemPass.FixedUpdate);
        }
    }

    /// <summary>Late pass: <see cref="System.LateUpdate"/> of every active system, if the group is active.</summary>
    public void LateUpdate()
    {
        if (active)
        {
            RunPass(nameof(System.LateUpdate), static s => s.LateUpdate(), SystemPass.LateUpdate);
        }
    }

    /// <summary>Debug pass: <see cref="System.OnDrawDebug"/> of every active system; the group's own flag is not consulted.</summary>
    public void OnDrawDebug() => RunPass(systems, nameof(System.OnDrawDebug), static s => s.OnDrawDebug());

    // A measured pass of the group's active systems.
    private void RunPass(string pass, Action<System> hook, SystemPass measured)
    {
        if (!measurePasses)
        {
            RunPass(systems, pass, hook);
            return;
        }

        try
        {
            for (int i = 0; i < systems.Count; i++)
            {
                System system = systems[i];
                if (system.active)
                {
                    EcsDebugContext.Enter(system, pass);
                    long start = Stopwatch.GetTimestamp();
                    hook(system);
                    Record(i, measured, start);
                }
            }
        }
        finally
        {
            EcsDebugContext.Leave();
        }
    }

    private const int PassesMeasured = 3;

    private void Record(int systemIndex, SystemPass pass, long start)
    {
        long elapsed = Stopwatch.GetTimestamp() - start;
        int slot = (systemIndex * PassesMeasured) + (int)pass;
        if (slot >= passTicks.Length)
        {
            // Systems added since measuring began; grows once per new system, not per pass.
            int old = passTicks.Length;
            Array.Resize(ref passTicks, Math.Max(systems.Count * PassesMeasured, slot + 1));
            Array.Fill(passTicks, NotMeasured, old, passTicks.Length - old);
        }

        passTicks[slot] = elapsed;
    }

    /// <summary>Runs <paramref name="hook"/> on each system in order: the active ones, or all when <paramref name="activeOnly"/> is false.</summary>
    internal static void RunPass(List<System> systems, string pass, Action<System> hook, bool activeOnly = true)
    {
        try
        {
            for (int i = 0; i < systems.Count; i++)
            {
                System system = systems[i];
                if (system.active || !activeOnly)
                {
                    EcsDebugContext.Enter(system, pass);
                    hook(system);
                }
            }
        }
        finally
        {
            EcsDebugContext.Leave();
        }
    }

    /// <summary>Sets the group and every one of its systems active.</summary>
    public void Activate()
    {
        active = true;
        foreach (System system in systems)
        {
            system.active = true;
        }
    }

    /// <summary>Clears the active flag of the group and of every one of its systems.</summary>
    public void Deactivate()
    {
        active = false;
        foreach (System system in systems)
        {
            system.active = false;
        }
    }

    // Entries that run out are replaced by the last entry, which is examined next; an entry that an action adds is
    // therefore counted down in this same walk.
    private static void CountDown(DynamicArray<DelayedAction> actions, float deltaTime)
    {
        int i = 0;
        while (i < actions.numberOfItems)
        {
            ref DelayedAction entry = ref actions.items[i];
            entry.timer -= deltaTime;
            if (entry.timer > 0)
            {
                i++;
                continue;
            }

            entry.action();

            // The action may have added entries (moving the storage) or emptied the list.
            int last = actions.numberOfItems - 1;
            if (i > last)
            {
                continue;
            }

            actions.items[i] = actions.items[last];
            actions.items[last] = default;
            actions.numberOfItems = last;
        }
    }
}
