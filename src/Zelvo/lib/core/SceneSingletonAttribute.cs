namespace ZelvoLib.Core;

/// <summary>
/// Tells <see cref="SceneSingleton{T}"/> how to obtain the instance of the class it marks, the first time it is
/// asked for: the ways in <see cref="singletonTypePriority"/> are tried in order until one succeeds.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class SceneSingletonAttribute : Attribute
{
    /// <summary>The ways to try, in order.</summary>
    public readonly Type[] singletonTypePriority;

    /// <summary>When false, the instance's scene object survives scene changes.</summary>
    public readonly bool destroyOnLoad;

    /// <summary>Resource name of the template <see cref="Type.LoadedFromResources"/> instantiates.</summary>
    public readonly string resourcesLoadPath;

    /// <summary>Kept for authored classes that set it; nothing reads it.</summary>
    public bool allowSetInstance;

    public SceneSingletonAttribute(Type singletonCreateType, bool destroyInstanceOnLevelLoad, string resourcesPath)
        : this([singletonCreateType], destroyInstanceOnLevelLoad, resourcesPath)
    {
    }

    public SceneSingletonAttribute(Type[] singletonCreateTypePriority, bool destroyInstanceOnLevelLoad, string resourcesPath)
    {
        singletonTypePriority = singletonCreateTypePriority ?? throw new ArgumentNullException(nameof(singletonCreateTypePriority));
        destroyOnLoad = destroyInstanceOnLevelLoad;
        resourcesLoadPath = resourcesPath ?? "";
    }

    /// <summary>A way to obtain a singleton's instance.</summary>
    public enum Type
    {
        /// <summary>Find it among the loaded scene objects.</summary>
        ExistsInScene = 0,

        /// <summary>Instantiate the template loaded by <see cref="resourcesLoadPath"/>.</summary>
        LoadedFromResources = 1,

        /// <summary>Create a new scene object named after the class followed by " Singleton" and add the behaviour.</summary>
        CreateOnNewSceneObject = 2,
    }
}
