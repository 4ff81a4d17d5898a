using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base of scripted components. Callbacks, all on the main thread:
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the object is first active with the behaviour on it (even if disabled).</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: each time the behaviour becomes live or stops being live.</item>
/// <item><see cref="Start"/>: once, before the first <see cref="Update"/> or <see cref="FixedUpdate"/> after it is first live.</item>
/// <item><see cref="FixedUpdate"/>: once per physics step (0.02 s of game time by default), before the step.</item>
/// <item><see cref="Update"/>: once per rendered frame.</item>
/// <item><see cref="LateUpdate"/>: once per rendered frame, after animation.</item>
/// <item><see cref="OnDrawDebugOverlay"/>: last in a frame, only while <see cref="EngineContext.DebugOverlay"/> is on.</item>
/// <item><see cref="OnDestroy"/>: when the behaviour or its object is destroyed (only if it was ever awoken).</item>
/// </list>
/// Only the callbacks a type overrides are scheduled, so an empty behaviour costs nothing per frame.
/// </summary>
public abstract partial class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> MaskCache = new();

    internal readonly CallbackMask callbacks;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;
    internal int overlaySlot = -1;
    internal bool started;
    internal bool startQueued;
    internal int liveRoutines;

    protected Behaviour() => callbacks = MaskCache.GetOrAdd(GetType(), DetectCallbacks);

    [Flags]
    internal enum CallbackMask
    {
        None = 0,
        Start = 1,
        Update = 2,
        FixedUpdate = 4,
        LateUpdate = 8,
        DebugOverlay = 16,
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>
    /// Debug drawing (lines through <c>Engine.Effects.DebugDraw</c>) shown over the scene of this frame: the frame
    /// loop's last pass, after deferred destruction, run only while <see cref="EngineContext.DebugOverlay"/> is on
    /// (F3 in a window; off headless unless code switches it on). Lines drawn here with no duration show for this
    /// frame only. Nothing here may change play.
    /// </summary>
    protected internal virtual void OnDrawDebugOverlay()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a routine that advances once per frame after the per-frame callbacks. Yield <c>null</c> to wait one
    /// frame, a <see cref="WaitSeconds"/> to wait game seconds, or another <see cref="RoutineHandle"/> to wait for it.
    /// The routine ends when it finishes, when stopped, or when this behaviour stops being live.
    /// </summary>
    /// <exception cref="InvalidOperationException">The behaviour is not live.</exception>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
            throw new InvalidOperationException($"Routine cannot start on {GetType().Name} of '{Name}': the behaviour is not active and enabled.");
        return Context.Scenes.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour; stopping a finished routine does nothing.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null && ReferenceEquals(handle.Owner, this))
            handle.Stop();
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => Context.Scenes.Routines.StopAll(this);

    protected internal sealed override void OnAwakeInternal() => Awake();

    protected internal sealed override void OnEnableInternal()
    {
        Context.Scenes.Register(this);
        OnEnable();
    }

    protected internal sealed override void OnDisableInternal()
    {
        Context.Scenes.Unregister(this);
        StopAllRoutines();
        OnDisable();
    }

    protected internal sealed override void OnDestroyInternal() => OnDestroy();

    private static CallbackMask DetectCallbacks(Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, nameof(Start))) mask |= CallbackMask.Start;
        if (Overrides(type, nameof(Update))) mask |= CallbackMask.Update;
        if (Overrides(type, nameof(FixedUpdate))) mask |= CallbackMask.FixedUpdate;
        if (Overrides(type, nameof(LateUpdate))) mask |= CallbackMask.LateUpdate;
        if (Overrides(type, nameof(OnDrawDebugOverlay))) mask |= CallbackMask.DebugOverlay;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
