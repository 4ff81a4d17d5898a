namespace Zelvo.Ecs;

/// <summary>
/// Base of every system: the behaviour of a level, driven by a <see cref="SystemManager"/> through its hooks. Systems
/// never call each other; they declare filters and shared objects as fields (filled by <see cref="SystemManager.Init"/>)
/// and exchange data through components, event entities and the injected objects.
/// </summary>
/// <remarks>
/// <para>
/// The class shares its name with the <c>System</c> namespace. In a file of another namespace, put the using directive
/// inside the file-scoped namespace so that the class wins the lookup:
/// <code>
/// namespace ZelvoGame;
///
/// using Zelvo.Ecs;
///
/// public sealed class SpinSystem : System { ... }
/// </code>
/// or name it through an alias (<c>using EcsSystem = Zelvo.Ecs.System;</c>) or in full (<c>Zelvo.Ecs.System</c>).
/// A using directive at the top of the file does not help: there the <c>System</c> namespace is found first.
/// </para>
/// <para>
/// Fields are filled once, at <see cref="SystemManager.Init"/>: every field whose type derives from <see cref="Filter"/>
/// gets the world's filter of that exact type, every other field the first registered object that fits; a field that
/// nothing fits keeps its value. The compiler cannot see these writes: give a private injected field an initial value
/// (<c>private Filter&lt;PlayerComp&gt; players = null!;</c>) or it reports the field as never assigned.
/// </para>
/// <para>Hooks run only while <see cref="active"/> is true; a system inactive during a start-up pass misses that hook for good.</para>
/// </remarks>
public abstract class System
{
    /// <summary>Initial capacity of <see cref="callLaterActions"/>.</summary>
    public const int CallLaterCapacity = 8;

    /// <summary>When false, the manager skips the system's hooks; its delayed actions keep counting down.</summary>
    public bool active = true;

    /// <summary>The world of the manager, set by <see cref="SystemManager.AddSystem{T}"/>.</summary>
    public World world = null!;

    /// <summary>The manager the system was added to, set by <see cref="SystemManager.AddSystem{T}"/>.</summary>
    public SystemManager manager = null!;

    /// <summary>Pending delayed actions of this system, unordered.</summary>
    public readonly DynamicArray<DelayedAction> callLaterActions = new(CallLaterCapacity);

    /// <summary>First start-up pass: runs for every active system before any <see cref="Init"/>.</summary>
    public virtual void PreInit()
    {
    }

    /// <summary>Second start-up pass: every <see cref="PreInit"/> has run; filters and injected fields are in place.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Third start-up pass: every <see cref="Init"/> has run.</summary>
    public virtual void PostInit()
    {
    }

    /// <summary>Per-frame pass, after this frame's event entities were made and this system's delayed actions counted down.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Physics-step pass: zero or more times per rendered frame, at the engine's fixed rate.</summary>
    public virtual void FixedUpdate()
    {
    }

    /// <summary>Late pass: once per rendered frame, after animation.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>Debug-overlay pass: only when the engine draws debug overlays; runs even while the group is deactivated.</summary>
    public virtual void OnDrawDebug()
    {
    }

    /// <summary>End of the world: runs for every system, active or not, before any entity is destroyed.</summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Queues an event: at the start of the next per-frame pass it becomes an entity with a <typeparamref name="T"/>
    /// equal to <paramref name="t"/>, visible to every pass until the start of the per-frame pass after that.
    /// </summary>
    /// <typeparam name="T">Event component type.</typeparam>
    /// <param name="t">The event's value.</param>
    public void SendEvent<T>(T t)
        where T : struct => Manager.SendEvent(t);

    /// <summary>
    /// Runs <paramref name="action"/> once <paramref name="duration"/> seconds of scaled game time have passed, at the
    /// start of this system's turn in the per-frame pass, whether or not the system is active.
    /// </summary>
    /// <param name="duration">Delay in seconds of scaled game time; 0 runs it in the next frame.</param>
    /// <param name="action">The action.</param>
    public void CallLater(float duration, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        callLaterActions.Add() = new DelayedAction(duration, action);
    }

    private SystemManager Manager =>
        manager ?? throw new InvalidOperationException(
            $"{EcsDebug.TypeName(GetType())} has no manager yet: add it with SystemManager.AddSystem first.");
}
