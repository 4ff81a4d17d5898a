using System.Reflection;
using Engine;
using Engine.Content;

namespace ZelvoLib.Core;

/// <summary>
/// Base of behaviours of which one instance exists at a time. The class <typeparamref name="T"/> (the derived
/// behaviour itself) carries a <see cref="SceneSingletonAttribute"/> that says how the instance is obtained when it is
/// first asked for. A second instance destroys its own scene object as soon as it wakes.
/// </summary>
/// <remarks>
/// The instance belongs to the engine context current on the main thread; a destroyed instance counts as none, so
/// the next <see cref="Instance"/> obtains a new one. Derived classes hook creation through <see cref="OnAwake"/>.
/// </remarks>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    // One per closed type and thread: each test thread runs its own engine context, the game has one main thread.
    [ThreadStatic] private static T? instance;

    /// <summary>True while an instance of the current context is set and not destroyed.</summary>
    public static bool InstanceExists =>
        instance is { IsDestroyed: false } i && ReferenceEquals(i.Context, EngineContext.CurrentOrNull);

    /// <summary>The instance, obtained first if there is none; null when every way failed (the failures are logged).</summary>
    public static T? Instance
    {
        get
        {
            if (!InstanceExists)
                TouchInstance();
            return InstanceExists ? instance : null;
        }
    }

    /// <summary>Obtains the instance unless one exists, trying the attribute's ways in order.</summary>
    public static void TouchInstance()
    {
        if (InstanceExists)
            return;
        var attribute = typeof(T).GetCustomAttribute<SceneSingletonAttribute>();
        if (attribute is null)
        {
            Log.Error($"{typeof(T).Name} has no SceneSingleton attribute, so its singleton instance cannot be created.");
            return;
        }
        var ways = attribute.singletonTypePriority;
        for (int i = 0; i < ways.Length; i++)
        {
            if (TryGenerateInstance(ways[i], attribute.destroyOnLoad, attribute.resourcesLoadPath, warn: i == ways.Length - 1))
                return;
        }
    }

    /// <summary>Tries one way of obtaining the instance; failures are logged as errors only when <paramref name="warn"/> is set.</summary>
    public static bool TryGenerateInstance(SceneSingletonAttribute.Type type, bool destroyOnLoad, string resourcesLoadPath, bool warn)
    {
        bool ok = type switch
        {
            SceneSingletonAttribute.Type.CreateOnNewSceneObject => CreateOnNewSceneObject(warn),
            SceneSingletonAttribute.Type.ExistsInScene => FindInScene(warn),
            SceneSingletonAttribute.Type.LoadedFromResources => LoadFromResources(resourcesLoadPath, warn),
            _ => Fail(warn, $"{typeof(T).Name}: {type} is not a way to create a singleton."),
        };
        if (!ok)
            return false;
        if (!destroyOnLoad)
            KeepAcrossLoads(instance!);
        return true;
    }

    /// <summary>Runs once when the instance wakes (after it became the instance); empty by default.</summary>
    protected virtual void OnAwake()
    {
    }

    protected sealed override void Awake()
    {
        if (InstanceExists && !ReferenceEquals(instance, this))
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        var attribute = typeof(T).GetCustomAttribute<SceneSingletonAttribute>();
        if (attribute is { destroyOnLoad: false })
            KeepAcrossLoads(this);
        instance = (T)this;
        OnAwake();
    }

    private static bool CreateOnNewSceneObject(bool warn)
    {
        SceneObject host;
        try
        {
            host = new SceneObject(typeof(T).Name + " Singleton");
        }
        catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException)
        {
            return Fail(warn, $"{typeof(T).Name}: creating the scene object for the singleton failed ({e.Message}); check memory constraints.");
        }
        try
        {
            var added = (T)host.AddComponent(typeof(T));
            // Awake makes it the instance; an inactive scene (or a failing awake) may leave it unset.
            if (!InstanceExists && !added.IsDestroyed)
                instance = added;
            return InstanceExists;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or MissingMethodException or TargetInvocationException)
        {
            EngineObject.DestroyImmediate(host);
            return Fail(warn, $"{typeof(T).Name}: adding the behaviour to the new singleton scene object failed ({e.Message}); check memory constraints.");
        }
    }

    private static bool FindInScene(bool warn)
    {
        var found = SceneObject.FindFirstObjectByType<T>();
        if (found is null)
            return Fail(warn, $"Cannot find an object with a {typeof(T).Name} .  Please add one to the scene.");
        instance = found;
        return true;
    }

    private static bool LoadFromResources(string path, bool warn)
    {
        if (string.IsNullOrEmpty(path))
            return Fail(warn, $"{typeof(T).Name}: the SceneSingleton attribute's resource path is not a valid resource location.");
        // The content service reports why a load failed without logging it, so a way that is not the last stays quiet.
        if (ContentService.Of(EngineContext.Current).Load(path, typeof(SceneObject), out string? problem) is not SceneObject template)
            return Fail(warn, $"{typeof(T).Name}: there is no template at the resource path '{path}' ({problem}); add a template with a {typeof(T).Name} there or change the path.");
        var copy = EngineObject.Instantiate(template);
        var found = copy.GetComponent<T>();
        if (found is null)
        {
            EngineObject.DestroyImmediate(copy);
            return Fail(warn, $"The template '{path}' gave no {typeof(T).Name} when instantiated; check memory constraints.");
        }
        // The copy's awake made it the instance unless the template was inactive.
        if (!InstanceExists)
            instance = found;
        return true;
    }

    private static void KeepAcrossLoads(Component c)
    {
        // Only roots move to the persistent scene; keeping a nested instance keeps its whole hierarchy.
        var root = c.Transform.Root.SceneObject;
        if (root.Scene.Name != SceneRegistry.PersistentSceneName)
            SceneObject.DontDestroyOnLoad(root);
    }

    private static bool Fail(bool warn, string message)
    {
        if (warn)
            Log.Error(message);
        return false;
    }
}
