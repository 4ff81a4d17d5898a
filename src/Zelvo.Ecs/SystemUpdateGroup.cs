namespace Zelvo.Ecs;

/// <summary>Runs the per-frame, physics-step, late and debug passes over its systems, in order.</summary>
/// <remarks>An error thrown by a hook or a delayed action ends the pass there; the remaining systems miss that pass this frame.</remarks>
public sealed class SystemUpdateGroup
{
    /// <summary>The systems, in the order they were added.</summary>
    public readonly List<System> systems = new();

    /// <summary>When false, the per-frame, physics-step and late passes do nothing (the debug pass still runs).</summary>
    public bool active = true;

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
                    system.Update();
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
            RunPass(systems, nameof(System.FixedUpdate), static s => s.FixedUpdate());
        }
    }

    /// <summary>Late pass: <see cref="System.LateUpdate"/> of every active system, if the group is active.</summary>
    public void LateUpdate()
    {
        if (active)
        {
            RunPass(systems, nameof(System.LateUpdate), static s => s.LateUpdate());
        }
    }

    /// <summary>Debug pass: <see cref="System.OnDrawDebug"/> of every active system; the group's own flag is not consulted.</summary>
    public void OnDrawDebug() => RunPass(systems, nameof(System.OnDrawDebug), static s => s.OnDrawDebug());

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
