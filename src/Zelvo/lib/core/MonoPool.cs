using Engine;

namespace ZelvoLib;

/// <summary>
/// A pool of copies of a template handled through their <typeparamref name="T"/> component (usually a behaviour);
/// a new pool already holds one inactive copy.
/// </summary>
public sealed class MonoPool<T> : ViewPool<T> where T : Component
{
    public readonly T template;

    public MonoPool(T template, Transform container)
        : base(container)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        Prime();
    }

    protected override T MakeCopy() => EngineObject.Instantiate(template, container);

    protected override SceneObject ObjectOf(T view) => view.SceneObject;
}
