using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object's local pose, one state at a time on layer
/// 0, advancing by game time in the animation phase of every frame (after the per-frame callbacks and routines,
/// before the late callbacks). Clips move relative to the rest pose: the local pose the object had when the
/// animator first evaluated after becoming live.
/// After each evaluation, components on the object implementing <see cref="IAnimatorIKHandler"/> are called (the
/// inverse-kinematics pass) when <see cref="ikPass"/> is on. A disabled animator leaves the pose where it was.
/// Clips with bone tracks also pose the figure below the object (see Animator.Bones.cs), and humanoid bones are found
/// by name with <see cref="GetBoneTransform(HumanBodyBones)"/>.
/// </summary>
public sealed partial class Animator : Component, ILiveListItem
{
    /// <summary>The states to play; null plays nothing.</summary>
    public AnimatorController? controller;

    /// <summary>Playback speed factor of every state.</summary>
    public float speed = 1f;

    /// <summary>Run the inverse-kinematics pass after each evaluation.</summary>
    public bool ikPass = true;

    /// <summary>
    /// Keeps playing, by real time, while a long piece of work holds up the frame (a loading sign): the window host
    /// advances such animators when it draws the interface during the work (<see cref="EngineContext.Busy"/>), and
    /// the frame's own advance then plays only what is left of its time. Off for everything the game reads.
    /// </summary>
    public bool playsWhileBusy;

    // Seconds played by AdvanceWhileBusy since the last frame's advance.
    internal float playedWhileBusy;

    private AnimatorState? current;
    private float stateTime;
    private float sinceEnter;
    private RestPose rest;
    private bool hasRest;
    private PoseChannel written;
    private bool wasLive;

    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>
    /// Stable hash of a state name (32-bit FNV-1a over its UTF-16 code units): the same text gives the same number on
    /// every run and machine, so generated constants may store it.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    /// <summary>
    /// Plays the state named <paramref name="stateName"/> on <paramref name="layer"/> (0, or -1 for "the layer that
    /// has it"). With the default <paramref name="normalizedTime"/> a state that already plays carries on and another
    /// starts from its beginning; otherwise the state (re)starts at that point, in runs of its clip (0.5: halfway).
    /// An unknown state is logged as a warning and changes nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is neither 0 nor -1.</exception>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        Play(StringToHash(stateName), layer, normalizedTime, stateName);
    }

    /// <summary>Plays the state whose name hash (<see cref="StringToHash"/>) is <paramref name="stateNameHash"/>; see <see cref="Play(string, int, float)"/>.</summary>
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>What layer <paramref name="layer"/> (0) plays now.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is not 0.</exception>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != 0)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator of '{Name}' has only layer 0.");
        EnsureState();
        if (current is null)
            return default;
        float len = current.clip.SafeLength;
        return new AnimatorStateInfo(current.name, current.NameHash, stateTime / len, len, current.clip.loop, current.speed * speed);
    }

    /// <summary>True when the controller has a state of that name hash on <paramref name="layer"/> (0).</summary>
    public bool HasState(int layer, int stateNameHash) => layer == 0 && controller?.FindState(stateNameHash) is not null;

    /// <summary>Advances the current state by <paramref name="dt"/> game seconds and applies it (the frame loop calls this).</summary>
    public void Advance(float dt)
    {
        if (controller is null)
            return;
        ReportProblems();
        EnsureState();
        if (current is null)
            return;
        if (!hasRest)
        {
            rest = RestPose.Of(Transform);
            hasRest = true;
        }
        float step = dt * speed * current.speed;
        stateTime += step;
        sinceEnter += step;
        var clip = current.clip;
        // A finished non-looping state moves on; the time past its end carries into the next state.
        for (int hops = 0; hops < 8 && !clip.loop && current.next is not null && stateTime >= clip.SafeLength; hops++)
        {
            var next = controller.FindState(current.next);
            if (next is null)
            {
                Context.Log.Write(LogLevel.Warning, $"Animator on '{Name}': state '{current.name}' goes on to unknown state '{current.next}'.");
                current.next = null;
                break;
            }
            float carry = stateTime - clip.SafeLength;
            Enter(next, 0f);
            stateTime = carry;
            sinceEnter = carry;
            clip = current.clip;
        }
        clip.Apply(Transform, stateTime, rest);
        written = clip.Channel;
        ApplyBones(clip);
        if (ikPass)
            RunIK();
    }

    protected internal override void OnEnableInternal()
    {
        // The rest pose is taken at the first evaluation, so code may still place the object after adding the animator.
        hasRest = false;
        if (wasLive)
        {
            // Coming back (a pooled copy, a re-shown menu) starts over from the default state; a state asked for
            // before the first activation is kept.
            current = null;
            written = PoseChannel.None;
        }
        wasLive = true;
        ReportProblems();
        AnimatorRegistry.Of(Context).animators.Add(this);
    }

    protected internal override void OnDisableInternal() => AnimatorRegistry.Of(Context).animators.Remove(this);

    private void Play(int hash, int layer, float normalizedTime, string? nameForMessages)
    {
        if (layer != 0 && layer != -1)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator of '{Name}' has only layer 0.");
        var state = controller?.FindState(hash);
        if (state is null)
        {
            string what = nameForMessages is null ? $"with name hash {hash}" : $"'{nameForMessages}'";
            string where = controller is null ? "it has no controller" : $"controller '{controller.Name}' has no such state";
            Context.Log.Write(LogLevel.Warning, $"Animator on '{Name}' cannot play state {what}: {where}.");
            return;
        }
        EnsureState();
        bool restart = !float.IsNegativeInfinity(normalizedTime);
        if (ReferenceEquals(state, current) && !restart)
            return;
        Enter(state, restart && float.IsFinite(normalizedTime) ? normalizedTime * state.clip.SafeLength : 0f);
    }

    private void EnsureState()
    {
        if (current is null && controller?.DefaultState is { } first)
        {
            // Every state's bones are looked up now, as the figure starts, not when a state is first played during
            // play (a paint gate's jiggle), where the lookup's table would allocate.
            for (int i = 0; i < controller.states.Count; i++)
                if (controller.states[i]?.clip is { } clip)
                    _ = Bind(clip);
            Enter(first, 0f);
        }
    }

    private void Enter(AnimatorState state, float time)
    {
        if (!hasRest)
        {
            rest = RestPose.Of(Transform);
            hasRest = true;
        }
        // The new clip may animate another channel; give back what the old one moved.
        if (written != PoseChannel.None && written != state.clip.Channel)
            rest.Restore(Transform, written);
        written = PoseChannel.None;
        current = state;
        stateTime = time;
        sinceEnter = 0f;
        BeginBones(state);
    }

    private void RunIK()
    {
        var o = SceneObject;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            var c = o.GetComponentAt(i);
            if (c is IAnimatorIKHandler && !c.IsDestroyed && (c is not Behaviour || c.IsActiveAndEnabled))
                Context.Scenes.Invoke(c, static h => ((IAnimatorIKHandler)h).OnAnimatorIK(0), "animator IK");
        }
    }
}
