namespace Engine;

/// <summary>
/// A part of a scene object: its transform, a behaviour, or an engine feature such as a body or a renderer.
/// A component is live (<see cref="IsActiveAndEnabled"/>) while it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool enabled = true;
    private SceneObject? sceneObject;

    /// <summary>The scene object carrying this component.</summary>
    /// <exception cref="InvalidOperationException">The component was created outside <see cref="SceneObject.AddComponent{T}()"/>.</exception>
    public SceneObject SceneObject =>
        sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; add components with SceneObject.AddComponent.");

    /// <summary>The transform of the scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The scene object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>
    /// Whether the component takes part when its object is active. Switching it runs the enabled or disabled callback
    /// at once if the object is active.
    /// </summary>
    public virtual bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Refresh();
        }
    }

    /// <summary>True while the component is enabled and its object active in the hierarchy (its enabled callback ran).</summary>
    public bool IsActiveAndEnabled { get; private set; }

    internal bool Awoken { get; private set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    internal void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>Runs right after the component was added, before any lifecycle callback.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Runs once, when the object is first active in the hierarchy with this component on it.</summary>
    protected internal virtual void OnAwakeInternal()
    {
    }

    /// <summary>Runs when the component becomes live.</summary>
    protected internal virtual void OnEnableInternal()
    {
    }

    /// <summary>Runs when the component stops being live.</summary>
    protected internal virtual void OnDisableInternal()
    {
    }

    /// <summary>Runs when the component is destroyed, after its disable callback; only if it was ever awoken.</summary>
    protected internal virtual void OnDestroyInternal()
    {
    }

    /// <summary>Runs when the component is destroyed, whether or not it was ever awoken (engine resources go here).</summary>
    protected internal virtual void OnRemovedInternal()
    {
    }

    /// <summary>
    /// Brings the awake and live state in line with the object's activity and the enabled flag. While the scenes hold
    /// creation callbacks (an object tree or a whole scene being activated), an awake or enable waits for the end of
    /// the hold; a disable never waits.
    /// </summary>
    internal void Refresh()
    {
        if (IsDestroyed || sceneObject is null)
            return;
        bool objectActive = sceneObject.ActiveInHierarchy && !sceneObject.IsDestroyed;
        if (objectActive && (!Awoken || (enabled && !IsActiveAndEnabled)) && Context.Scenes.Hold(this))
            return;
        if (objectActive && !Awoken)
        {
            Awoken = true;
            Context.Scenes.Invoke(this, static c => c.OnAwakeInternal(), "awake");
            if (IsDestroyed || !sceneObject.ActiveInHierarchy)
                return;
        }
        bool shouldBeLive = objectActive && enabled;
        if (shouldBeLive && !IsActiveAndEnabled)
        {
            IsActiveAndEnabled = true;
            Context.Scenes.Invoke(this, static c => c.OnEnableInternal(), "enable");
        }
        else if (!shouldBeLive && IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            Context.Scenes.Invoke(this, static c => c.OnDisableInternal(), "disable");
        }
    }

    /// <summary>Disables (if live), runs the destroyed callbacks and marks the component destroyed.</summary>
    internal void Teardown()
    {
        if (IsDestroyed)
            return;
        if (IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            Context.Scenes.Invoke(this, static c => c.OnDisableInternal(), "disable");
        }
        if (Awoken)
            Context.Scenes.Invoke(this, static c => c.OnDestroyInternal(), "destroy");
        Context.Scenes.Invoke(this, static c => c.OnRemovedInternal(), "remove");
        IsDestroyed = true;
        IsDestroyPending = false;
    }
}
