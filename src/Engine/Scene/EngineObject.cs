namespace Engine;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components. Each has an instance id unique
/// within its context, and a destroyed flag that turns true when its destruction is carried out.
/// </summary>
public abstract partial class EngineObject
{
    private protected EngineObject()
    {
        Context = EngineContext.Current;
        InstanceId = Context.NextInstanceId();
    }

    /// <summary>The context this object belongs to.</summary>
    public EngineContext Context { get; }

    /// <summary>Unique within the context, stable for the object's life; copies get new ids.</summary>
    public int InstanceId { get; }

    /// <summary>Name of the object (a component reports its scene object's name).</summary>
    public abstract string Name { get; set; }

    /// <summary>True once the object was destroyed; a destroyed object must not be used again.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a call to <see cref="Destroy"/> and the end of the frame that carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// Destroys <paramref name="obj"/> at the end of the current frame (after every late callback), or after
    /// <paramref name="delaySeconds"/> of game time. Destroying a scene object takes its children with it. Null and
    /// already destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (obj is Transform)
            throw new ArgumentException($"A transform cannot be destroyed on its own; destroy its scene object '{obj.Name}'.", nameof(obj));
        obj.Context.Scenes.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys <paramref name="obj"/> now: its disabled and destroyed callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (obj is Transform)
            throw new ArgumentException($"A transform cannot be destroyed on its own; destroy its scene object '{obj.Name}'.", nameof(obj));
        obj.Context.Scenes.DestroyNow(obj);
    }

    public override string ToString() => $"{GetType().Name} '{Name}' #{InstanceId}";
}
