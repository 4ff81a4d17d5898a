using System.Reflection;

namespace Zelvo.Ecs;

/// <summary>
/// Holds the systems of a level in a fixed order, fills their fields, starts them in three passes, drives their passes
/// through <see cref="systemUpdateGroup"/>, turns queued events into entities that live for one frame, and ends the
/// systems when its world is destroyed.
/// </summary>
/// <remarks>Main thread only. Add systems and register shared objects, then call <see cref="Init"/> once.</remarks>
public sealed class SystemManager
{
    /// <summary>The world given at construction.</summary>
    public readonly World world;

    /// <summary>Every added system, in order of addition.</summary>
    public readonly List<System> systems = new();

    /// <summary>The one group that runs the passes; holds the same systems in the same order.</summary>
    public readonly SystemUpdateGroup systemUpdateGroup = new();

    // Queued event creators in sending order, and the event entities made at the last UpdateEvents.
    internal readonly List<CreateEvent> createEvents = new();
    internal readonly List<Entity> eventEntities = new();

    // Registered type -> object, in registration order.
    private readonly OrderedDictionary<Type, object> injections = new();

    // Event component pool index -> that type's EventQueue<T>.
    private object?[] eventQueues = new object?[16];

    /// <summary>Creates the manager of <paramref name="world"/>; its systems end when the world is destroyed.</summary>
    /// <param name="world">The level's world.</param>
    public SystemManager(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        world.OnDestroy += OnDestroy;
    }

    /// <summary>The event entities made at the last per-frame pass; they are destroyed at the start of the next one.</summary>
    public IReadOnlyList<Entity> EventEntities => eventEntities;

    /// <summary>Binds <paramref name="system"/> to this manager and its world and appends it to the system order.</summary>
    /// <typeparam name="T">System type.</typeparam>
    /// <param name="system">The system.</param>
    /// <returns><paramref name="system"/>.</returns>
    public T AddSystem<T>(T system)
        where T : System
    {
        ArgumentNullException.ThrowIfNull(system);
        system.manager = this;
        system.world = world;
        systems.Add(system);
        systemUpdateGroup.systems.Add(system);
        return system;
    }

    /// <summary>
    /// Registers <paramref name="o"/> for injection under <typeparamref name="T"/>, the type named at the call (not the
    /// object's own type). <see cref="Init"/> gives it to every system field whose declared type it fits, unless an
    /// object registered earlier fits too.
    /// </summary>
    /// <typeparam name="T">The type to register under.</typeparam>
    /// <param name="o">The shared object.</param>
    /// <exception cref="ArgumentException">An object is already registered under <typeparamref name="T"/>; nothing is replaced.</exception>
    public void Inject<T>(T o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (!injections.TryAdd(typeof(T), o))
        {
            throw new ArgumentException(
                $"An object is already registered under {EcsDebug.TypeName(typeof(T))}; the second one replaces nothing.", nameof(o));
        }
    }

    /// <summary>
    /// Fills the fields of every system (filters with the world's shared filters, other fields with the first
    /// registered object that fits), then runs <see cref="System.PreInit"/>, <see cref="System.Init"/> and
    /// <see cref="System.PostInit"/> over the active systems, each pass finishing before the next begins.
    /// </summary>
    public void Init()
    {
        InjectFields();
        SystemUpdateGroup.RunPass(systems, nameof(System.PreInit), static s => s.PreInit());
        SystemUpdateGroup.RunPass(systems, nameof(System.Init), static s => s.Init());
        SystemUpdateGroup.RunPass(systems, nameof(System.PostInit), static s => s.PostInit());
    }

    /// <summary>The per-frame pass: <see cref="UpdateEvents"/>, then the group's <see cref="SystemUpdateGroup.Update"/>.</summary>
    public void Update()
    {
        UpdateEvents();
        systemUpdateGroup.Update();
    }

    /// <summary>The physics-step pass of the group.</summary>
    public void FixedUpdate() => systemUpdateGroup.FixedUpdate();

    /// <summary>The late pass of the group.</summary>
    public void LateUpdate() => systemUpdateGroup.LateUpdate();

    /// <summary>The debug-overlay pass of the group.</summary>
    public void OnDrawDebug() => systemUpdateGroup.OnDrawDebug();

    /// <summary>
    /// Destroys the event entities of the last pass (those already gone are skipped), then turns every queued event
    /// into an entity, in sending order. Runs first in every <see cref="Update"/>.
    /// </summary>
    public void UpdateEvents()
    {
        for (int i = 0; i < eventEntities.Count; i++)
        {
            world.DestroyEntity(eventEntities[i]);
        }

        eventEntities.Clear();
        for (int i = 0; i < createEvents.Count; i++)
        {
            eventEntities.Add(createEvents[i](world));
        }

        createEvents.Clear();
    }

    /// <summary>
    /// Queues an event; at the start of the next per-frame pass it becomes a new entity with a <typeparamref name="T"/>
    /// equal to <paramref name="t"/>.
    /// </summary>
    /// <typeparam name="T">Event component type.</typeparam>
    /// <param name="t">The event's value.</param>
    public void SendEvent<T>(T t)
        where T : struct
    {
        EventQueue<T> queue = QueueOf<T>();
        queue.Enqueue(t);
        createEvents.Add(queue.create);
    }

    private EventQueue<T> QueueOf<T>()
        where T : struct
    {
        int p = ComponentPoolIdx<T>.PoolIdx;
        if (p >= eventQueues.Length)
        {
            Array.Resize(ref eventQueues, Math.Max(p + 1, eventQueues.Length * 2));
        }

        return (EventQueue<T>)(eventQueues[p] ??= new EventQueue<T>());
    }

    // End of the world: every system, active or not, before any entity is destroyed.
    private void OnDestroy() =>
        SystemUpdateGroup.RunPass(systems, nameof(System.OnDestroy), static s => s.OnDestroy(), activeOnly: false);

    // Walks each system's instance fields once: its own, and the inherited ones it can see (fields of System itself
    // are bound by AddSystem). Filters come from the world; other fields take the first registered object that fits.
    private void InjectFields()
    {
        const BindingFlags instanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (System system in systems)
        {
            foreach (FieldInfo field in system.GetType().GetFields(instanceFields))
            {
                if (field.DeclaringType == typeof(System))
                {
                    continue;
                }

                Type fieldType = field.FieldType;
                if (fieldType.IsSubclassOf(typeof(Filter)))
                {
                    field.SetValue(system, world.GetFilter(fieldType));
                    continue;
                }

                foreach (KeyValuePair<Type, object> registration in injections)
                {
                    if (fieldType.IsAssignableFrom(registration.Key))
                    {
                        field.SetValue(system, registration.Value);
                        break;
                    }
                }
            }
        }
    }
}
