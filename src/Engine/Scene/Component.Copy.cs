namespace Engine;

public abstract partial class Component
{
    /// <summary>
    /// Runs on a copy made by <see cref="EngineObject.Instantiate(SceneObject)"/> after its authored fields were copied
    /// from <paramref name="source"/> (references into the copied tree already point into the copy) and before the
    /// copy is activated. An engine component that keeps state outside its authored fields copies it here.
    /// </summary>
    protected internal virtual void OnInstantiated(Component source)
    {
    }
}
