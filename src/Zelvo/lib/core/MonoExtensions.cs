using Engine;
using Engine.UI;

namespace ZelvoLib;

/// <summary>Shortcuts on a behaviour, acting on its scene object.</summary>
public static class MonoExtensions
{
    /// <summary>The behaviour's scene object's transform as a UI rectangle.</summary>
    /// <exception cref="InvalidCastException">The object has a plain transform.</exception>
    public static RectTransform ZelUiRect(this Behaviour behaviour) => behaviour.SceneObject.ZelUiRect();

    /// <summary>Destroys the component of type <typeparamref name="T"/> on the behaviour's scene object at the end of the frame.</summary>
    public static void RemoveComponent<T>(this Behaviour behaviour) where T : Component =>
        behaviour.SceneObject.RemoveComponent<T>();
}
