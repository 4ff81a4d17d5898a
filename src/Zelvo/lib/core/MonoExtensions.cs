using Engine;

namespace ZelvoLib;

/// <summary>Shortcuts on a behaviour, acting on its scene object.</summary>
public static class MonoExtensions
{
    /// <summary>Destroys the component of type <typeparamref name="T"/> on the behaviour's scene object at the end of the frame.</summary>
    public static void RemoveComponent<T>(this Behaviour behaviour) where T : Component =>
        behaviour.SceneObject.RemoveComponent<T>();
}
