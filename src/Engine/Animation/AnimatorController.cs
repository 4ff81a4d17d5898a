namespace Engine.Animation;

/// <summary>
/// A set of named states shared by animators (an asset). Animators start in <see cref="defaultState"/> (or the
/// first state when it is null or unknown). Only layer 0 exists.
/// </summary>
/// <remarks>
/// A content file of kind "asset" with the type "AnimatorController" describes one:
/// <code>
/// { "kind": "asset", "type": "AnimatorController", "fields": {
///   "defaultState": "Idle",
///   "states": [
///     { "name": "Idle", "clip": { "kind": "None" } },
///     { "name": "Jiggle", "next": "Idle", "clip": { "kind": "Jiggle", "length": 0.6, "loop": false, "amount": 0.25 } },
///     { "name": "Wave", "blendIn": 0.2, "clip": { "length": 1, "bones": [
///       { "bone": "RightUpperArm", "keys": [ { "time": 0, "rotation": [0, 0, 120] }, { "time": 0.5, "rotation": [0, 0, 150] } ] } ] } }
///   ] } }
/// </code>
/// </remarks>
public sealed class AnimatorController : Asset
{
    public List<AnimatorState> states = new();

    public string? defaultState;

    /// <summary>Set once an animator has logged <see cref="Problems"/>, so a shared controller is reported once.</summary>
    [NonSerialized] internal bool problemsReported;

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

    /// <summary>
    /// What is wrong with the authored states, one line each (empty when nothing is): states without a name or clip,
    /// names used twice, an unknown default or next state, clip lengths that are not positive, bone tracks without a
    /// bone and keys out of time order or outside the clip. Animators log these once per controller.
    /// </summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            string where = $"states[{i}]";
            if (s is null)
            {
                problems.Add($"{where}: the state is missing");
                continue;
            }
            if (string.IsNullOrEmpty(s.name))
                problems.Add($"{where}: name: a state needs a name");
            else if (!seen.Add(s.name))
                problems.Add($"{where}: name: '{s.name}' is used by an earlier state");
            if (s.next is not null && FindState(s.next) is null)
                problems.Add($"{where}: next: no state is named '{s.next}'");
            if (s.clip is null)
            {
                problems.Add($"{where}: clip: a state needs a clip");
                continue;
            }
            if (!(s.clip.length > 0f) || !float.IsFinite(s.clip.length))
                problems.Add($"{where}: clip.length: {s.clip.length} is not a positive number of seconds");
            for (int t = 0; t < s.clip.bones.Count; t++)
            {
                var track = s.clip.bones[t];
                string trackWhere = $"{where}: clip.bones[{t}]";
                if (track is null || string.IsNullOrEmpty(track.bone))
                {
                    problems.Add($"{trackWhere}: bone: a track needs a bone");
                    continue;
                }
                float previous = 0f;
                for (int k = 0; k < track.keys.Count; k++)
                {
                    float time = track.keys[k].time;
                    if (!(time >= previous) || time > s.clip.length)
                        problems.Add($"{trackWhere}.keys[{k}]: time: {time} is out of order or outside the clip's {s.clip.length} s");
                    else
                        previous = time;
                }
            }
        }
        if (defaultState is not null && FindState(defaultState) is null)
            problems.Add($"defaultState: no state is named '{defaultState}'");
        return problems;
    }

    /// <summary>Adds a state and returns it (for controllers built by code).</summary>
    public AnimatorState AddState(string name, AnimationClip clip, string? next = null, float speed = 1f)
    {
        var s = new AnimatorState { name = name, clip = clip, next = next, speed = speed };
        states.Add(s);
        return s;
    }
}
