namespace ZelvoLib;

/// <summary>
/// A table-driven state machine over an enumeration of states. It starts in the enumeration's zero value and moves
/// only through <see cref="Action"/>. A transition's callback runs while the machine is still in the state it leaves.
/// </summary>
public sealed class SimpleStateMachine<StateT, ActionT>
    where StateT : struct, Enum
    where ActionT : notnull
{
    public readonly Dictionary<StateT, State> states = new();

    /// <summary>The current state; the enumeration's zero value until the first transition.</summary>
    public StateT currentState;

    private readonly List<StateT> order = new();

    /// <summary>Called with the state left and the state entered.</summary>
    public delegate void TransitionCallback(StateT from, StateT to);

    /// <exception cref="ArgumentException"><paramref name="s"/> was added before.</exception>
    public void AddState(StateT s)
    {
        if (!states.TryAdd(s, new State()))
            throw new ArgumentException($"The state {s} was already added.", nameof(s));
        order.Add(s);
    }

    /// <summary>In <paramref name="fromState"/>, <paramref name="action"/> leads to <paramref name="toState"/> (calling <paramref name="onTransition"/> if set).</summary>
    /// <exception cref="ArgumentException"><paramref name="fromState"/> was never added, or already has a transition for <paramref name="action"/>.</exception>
    public void AddTransition(StateT fromState, StateT toState, ActionT action, TransitionCallback? onTransition)
    {
        var state = Existing(fromState, nameof(fromState));
        if (state.actions.ContainsKey(action))
            throw new ArgumentException($"The state {fromState} already has a transition for {action}.", nameof(action));
        state.actions.Add(action, toState);
        state.transitionCallbacks.Add(action, onTransition);
    }

    /// <summary>
    /// <see cref="AddTransition"/> from every added state except <paramref name="toState"/>, in the order the states
    /// were added. Nothing is added when any of them already has a transition for <paramref name="action"/>.
    /// </summary>
    /// <exception cref="ArgumentException">A state already has a transition for <paramref name="action"/>.</exception>
    public void AddTransitionFromAnyState(StateT toState, ActionT action, TransitionCallback? onTransition)
    {
        foreach (var s in order)
            if (!EqualityComparer<StateT>.Default.Equals(s, toState) && states[s].actions.ContainsKey(action))
                throw new ArgumentException($"The state {s} already has a transition for {action}.", nameof(action));
        foreach (var s in order)
            if (!EqualityComparer<StateT>.Default.Equals(s, toState))
                AddTransition(s, toState, action, onTransition);
    }

    /// <summary>Takes the current state's transition for <paramref name="action"/>; false (and no move) when it has none.</summary>
    /// <exception cref="InvalidOperationException">The current state was never added.</exception>
    public bool Action(ActionT action)
    {
        if (!states.TryGetValue(currentState, out var state))
            throw new InvalidOperationException($"The current state {currentState} was never added to the state machine.");
        if (!state.actions.TryGetValue(action, out var target))
            return false;
        state.transitionCallbacks[action]?.Invoke(currentState, target);
        currentState = target;
        return true;
    }

    private State Existing(StateT s, string paramName) =>
        states.TryGetValue(s, out var state) ? state : throw new ArgumentException($"The state {s} was never added.", paramName);

    /// <summary>The transitions out of one state.</summary>
    public sealed class State
    {
        public readonly Dictionary<ActionT, StateT> actions = new();
        public readonly Dictionary<ActionT, TransitionCallback?> transitionCallbacks = new();
    }
}
