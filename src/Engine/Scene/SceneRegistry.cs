namespace Engine;

/// <summary>
/// The scenes of one context and everything in them: which scene is active, the persistent scene of objects that
/// survive scene changes, lookups, deferred destruction and the callback lists of the frame loop.
/// </summary>
public sealed partial class SceneRegistry
{
    /// <summary>Name of the scene that holds objects kept across scene loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineContext context;
    private readonly List<Scene> scenes = new();
    private Scene? persistent;
    private int nextHandle = 1;

    internal SceneRegistry(EngineContext context)
    {
        this.context = context;
        Routines = new RoutineRunner(context);
        ActiveScene = CreateScene("Untitled");
    }

    /// <summary>Raised after a scene was loaded and its objects were awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded (its objects are destroyed).</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order, the persistent scene excluded.</summary>
    public IReadOnlyList<Scene> LoadedScenes => scenes;

    /// <summary>The scene of objects kept across loads, or null while none was kept.</summary>
    public Scene? PersistentScene => persistent;

    public RoutineRunner Routines { get; }

    /// <summary>Creates an empty loaded scene; it becomes active only through <see cref="SetActiveScene"/>.</summary>
    public Scene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var scene = new Scene(name, nextHandle++);
        scenes.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || ReferenceEquals(scene, persistent))
            throw new ArgumentException($"{scene} cannot be made active: it is not a loaded scene.", nameof(scene));
        ActiveScene = scene;
    }

    /// <summary>The loaded scene named <paramref name="name"/>, or null.</summary>
    public Scene? GetScene(string name)
    {
        foreach (var s in scenes)
            if (s.Name == name)
                return s;
        return null;
    }

    /// <summary>
    /// Destroys every object of <paramref name="scene"/> now (disabled and destroyed callbacks run) and removes it.
    /// If it was the active scene, another loaded scene (or a new empty one) becomes active.
    /// </summary>
    public void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded)
            return;
        var roots = new List<SceneObject>(scene.RootObjects);
        foreach (var root in roots)
            DestroyNow(root);
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (ReferenceEquals(scene, persistent))
            persistent = null;
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = scenes.Count > 0 ? scenes[^1] : CreateScene("Untitled");
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Announces a scene that a loader finished building.</summary>
    public void NotifySceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    internal void UnloadAll()
    {
        foreach (var s in scenes.ToArray())
            UnloadScene(s);
        if (persistent is not null)
            UnloadScene(persistent);
        FlushDestroys();
    }

    internal void AddRoot(SceneObject o, Scene scene)
    {
        if (!scene.IsLoaded)
            scene = ActiveScene;
        o.SetSceneRecursive(scene);
        scene.AddRoot(o);
    }

    internal void RemoveRoot(SceneObject o) => o.Scene.RemoveRoot(o);

    internal void MoveToPersistent(SceneObject o)
    {
        if (o.Transform.Parent is not null)
            throw new ArgumentException($"Only root objects can be kept across scene loads; '{o.Name}' has a parent.", nameof(o));
        if (persistent is null || !persistent.IsLoaded)
            persistent = new Scene(PersistentSceneName, nextHandle++);
        o.Scene.RemoveRoot(o);
        AddRoot(o, persistent);
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var s in scenes)
            yield return s;
        if (persistent is not null)
            yield return persistent;
    }

    internal SceneObject? FindObject(Func<SceneObject, bool> match, bool includeInactive)
    {
        foreach (var s in AllScenes())
            foreach (var root in s.RootObjects)
            {
                var found = FindIn(root, match, includeInactive);
                if (found is not null)
                    return found;
            }
        return null;
    }

    internal List<SceneObject> FindObjects(Func<SceneObject, bool> match, bool includeInactive)
    {
        var list = new List<SceneObject>();
        foreach (var s in AllScenes())
            foreach (var root in s.RootObjects)
                CollectIn(root, match, includeInactive, list);
        return list;
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var root in s.RootObjects)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null)
                    return c;
            }
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllScenes())
            foreach (var root in s.RootObjects)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy)
            return null;
        if (!o.IsDestroyed && match(o))
            return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var f = FindIn(o.Transform.GetChild(i).SceneObject, match, includeInactive);
            if (f is not null)
                return f;
        }
        return null;
    }

    private static void CollectIn(SceneObject o, Func<SceneObject, bool> match, bool includeInactive, List<SceneObject> list)
    {
        if (!includeInactive && !o.ActiveInHierarchy)
            return;
        if (!o.IsDestroyed && match(o))
            list.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++)
            CollectIn(o.Transform.GetChild(i).SceneObject, match, includeInactive, list);
    }
}
