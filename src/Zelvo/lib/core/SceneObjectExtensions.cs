using Engine;
using Engine.UI;

namespace ZelvoLib;

/// <summary>Shortcuts on a scene object.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Destroys the object's component of type <typeparamref name="T"/> at the end of the frame; nothing happens when it has none.</summary>
    public static void RemoveComponent<T>(this SceneObject obj) where T : Component
    {
        var component = obj.GetComponent<T>();
        if (component is not null)
            EngineObject.Destroy(component);
    }

    /// <summary>The object's component of type <typeparamref name="T"/>, added first when it has none.</summary>
    public static T ZelAddComponentOnce<T>(this SceneObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>The object's transform as a UI rectangle.</summary>
    /// <exception cref="InvalidCastException">The object has a plain transform, not a UI rectangle.</exception>
    public static RectTransform ZelUiRect(this SceneObject obj) => (RectTransform)obj.Transform;

    /// <summary>Disables every button on the object and on all its descendants, active or not.</summary>
    public static void ZelDisableChildButtons(this SceneObject obj)
    {
        foreach (var button in obj.GetComponentsInChildren<Button>(includeInactive: true))
            button.Enabled = false;
    }

    /// <summary>Sets the layer (0 to 31) of the object and of all its descendants.</summary>
    public static void ZelSetLayerApplyToChildren(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.ZelSetLayerApplyToChildren(layer);
    }
}
