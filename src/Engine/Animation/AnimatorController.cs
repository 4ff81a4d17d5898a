namespace Engine.Animation;

/// <summary>
/// A set of named states shared by animators (an asset). Animators start in <see cref="defaultState"/> (or the
/// first state when it is null or unknown). Only layer 0 exists.
/// </summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorState> states = new();

    public string? defaultState;

    /// <summary>The state named by <paramref name="nameHash"/> (<see cref="Animator.StringToHash"/>), or null.</summary>
    public AnimatorState? FindState(int nameHash)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].NameHash == nameHash)
                return states[i];
        return null;
    }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string? name) => name is null ? null : FindState(Animator.StringToHash(name));

    /// <summary>The state an animator starts in, or null for a controller without states.</summary>
    public AnimatorState? DefaultState => FindState(defaultState) ?? (states.Count > 0 ? states[0] : null);

    /// <summary>Adds a state and returns it (for controllers built by code).</summary>
    public AnimatorState AddState(string name, AnimationClip clip, string? next = null, float speed = 1f)
    {
        var s = new AnimatorState { name = name, clip = clip, next = next, speed = speed };
        states.Add(s);
        return s;
    }
}
