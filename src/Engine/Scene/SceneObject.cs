namespace Engine;

/// <summary>
/// An object in a scene: a name, tag, layer and active flag, a <see cref="Transform"/> (always its first
/// component), other components, and children through its transform. A new scene object is a root of the
/// context's active scene.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new(4);
    private string name;
    private string tag = Untagged;
    private int layer;
    private bool activeSelf = true;

    /// <summary>Creates an active root object in the active scene of the current context.</summary>
    public SceneObject(string name = "New Object")
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        var transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        Transform = transform;
        Scene = Context.Scenes.ActiveScene;
        ActiveInHierarchy = true;
        Context.Scenes.AddRoot(this, Scene);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Free-form tag used by lookups such as "MainCamera" or "MainRoad".</summary>
    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer number 0..31; physics and cameras select objects by layer masks.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{name}' must be between 0 and 31.");
            if (layer == value)
                return;
            layer = value;
            // The physics broad phase keeps its pairs by layer; a collider's pairs are entered anew under the new one.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Physics.Collider c)
                    c.LayerChanged();
        }
    }

    public Transform Transform { get; private set; }

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene Scene { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Number of components, the transform included.</summary>
    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    /// <summary>
    /// Activates or deactivates the object. Behaviours below it get their enabled or disabled callbacks at once
    /// (and, on first activation, their awake callbacks).
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RefreshHierarchyActivity();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>. Adding a specialised transform replaces the plain one.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a new component of <paramref name="type"/>, which needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {type.Name} to '{name}': the object is destroyed.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new InvalidOperationException($"'{name}' already has a transform.");

        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.FullName} could not be created.", nameof(type)));
        if (component is Transform replacement)
        {
            replacement.Attach(this);
            replacement.TakeOver(Transform);
            Transform.IsDestroyed = true;
            components[0] = replacement;
            Transform = replacement;
            return replacement;
        }
        component.Attach(this);
        components.Add(component);
        Context.Scenes.Invoke(component, static c => c.OnAttached(), "attach");
        component.Refresh();
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component assignable to <typeparamref name="T"/> to <paramref name="results"/>, in order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this object or its descendants (depth first, pre-order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every match on this object and its descendants (pre-order).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var c = o.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Keeps the object (a root) alive across scene loads by moving it to the persistent scene.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Context.Scenes.MoveToPersistent(obj);
    }

    /// <summary>The first active object named <paramref name="name"/> in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => EngineContext.Current.Scenes.FindObject(o => o.name == name, false);

    /// <summary>The first active object tagged <paramref name="tag"/>, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineContext.Current.Scenes.FindObject(o => o.tag == tag, false);

    /// <summary>Every active object tagged <paramref name="tag"/>, in scene order.</summary>
    public static List<SceneObject> FindAllWithTag(string tag) => EngineContext.Current.Scenes.FindObjects(o => o.tag == tag, false);

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.FindComponent<T>(includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in scene order.</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.FindComponents<T>(includeInactive);

    internal IReadOnlyList<Component> Components => components;

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Recomputes <see cref="ActiveInHierarchy"/> for this subtree and runs the resulting callbacks: the whole subtree
    /// is active before the first awake or enable callback in it runs; they then run parent first, components in order.
    /// </summary>
    internal void RefreshHierarchyActivity()
    {
        var scenes = Context.Scenes;
        int mark = scenes.BeginHold();
        bool done = false;
        try
        {
            RefreshSubtree();
            done = true;
        }
        finally
        {
            scenes.EndHold(mark, done);
        }
    }

    private void RefreshSubtree()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy) && !IsDestroyed;
        ActiveInHierarchy = now;
        // Components may add or remove components while being refreshed; walk a stable count.
        for (int i = 0; i < components.Count; i++)
            components[i].Refresh();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.RefreshSubtree();
    }

    internal void MarkActiveFalseForDestroy() => ActiveInHierarchy = false;
}
