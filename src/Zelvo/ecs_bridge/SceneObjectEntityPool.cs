using Engine;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>
/// Reuses copies of one object template. Every object it hands out is a copy of an inactive copy of the template
/// kept under <see cref="container"/>, so it starts inactive and the template given to the constructor is never touched.
/// </summary>
public sealed class SceneObjectEntityPool
{
    /// <summary>The inactive copy every pooled object is made from.</summary>
    public readonly SceneObject template;

    /// <summary>Parent of the copy and of every object the pool makes.</summary>
    public readonly Transform container;

    /// <summary>Released objects waiting for reuse; the most recently released is reused first.</summary>
    public readonly List<SceneObjectEntity> availableViews = new();

    public SceneObjectEntityPool(SceneObject template, Transform container)
    {
        ArgumentNullException.ThrowIfNull(template);
        this.container = container ?? throw new ArgumentNullException(nameof(container));
        this.template = EngineObject.Instantiate(template, container, worldPositionStays: false);
        this.template.SetActive(false);
    }

    /// <summary>An inactive object owned by this pool: the last released one, or a new copy. The caller activates it.</summary>
    public SceneObjectEntity GetView()
    {
        SceneObjectEntity view;
        if (availableViews.Count > 0)
        {
            view = availableViews[^1];
            availableViews.RemoveAt(availableViews.Count - 1);
        }
        else
        {
            var copy = EngineObject.Instantiate(template, container, worldPositionStays: false);
            view = SceneObjectEntity.BindingOf(copy, template);
        }
        view.owner = this;
        return view;
    }

    /// <summary>Takes an object back: unbinds it, deactivates it and keeps it for reuse at its current pose and parent.</summary>
    public void ReleaseView(SceneObjectEntity view)
    {
        view.entity = Entity.Null;
        view.SceneObject.SetActive(false);
        availableViews.Add(view);
    }
}
