using Engine;

namespace ZelvoLib;

/// <summary>A pool of plain scene objects copied from <see cref="template"/>; a new pool already holds one inactive copy.</summary>
public sealed class SceneObjectPool : ViewPool<SceneObject>
{
    public readonly SceneObject template;

    public SceneObjectPool(SceneObject template, Transform container)
        : base(container)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        Prime();
    }

    protected override SceneObject MakeCopy() => EngineObject.Instantiate(template, container);

    protected override SceneObject ObjectOf(SceneObject view) => view;
}
