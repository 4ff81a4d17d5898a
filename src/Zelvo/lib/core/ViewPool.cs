using Engine;

namespace ZelvoLib;

/// <summary>
/// Reusable copies of a template kept under one container object: <see cref="GetView"/> hands out the copy
/// released last (or a new one), active; <see cref="ReleaseView"/> takes it back inactive under the container.
/// </summary>
/// <typeparam name="TView">What callers hold of a copy: its scene object or one of its components.</typeparam>
public abstract class ViewPool<TView> where TView : class
{
    public readonly Transform container;

    /// <summary>Released copies, inactive, the most recently released last.</summary>
    public readonly List<TView> availableCubeViews = new();

    /// <summary>Copies handed out and not yet released, in the order they were handed out.</summary>
    public readonly List<TView> unavailableCubeViews = new();

    protected ViewPool(Transform container) =>
        this.container = container ?? throw new ArgumentNullException(nameof(container));

    /// <summary>The copy released last, or a new copy under the container; active and counted as handed out.</summary>
    public TView GetView()
    {
        TView view;
        if (availableCubeViews.Count > 0)
        {
            view = availableCubeViews[^1];
            availableCubeViews.RemoveAt(availableCubeViews.Count - 1);
        }
        else
        {
            view = MakeCopy();
        }
        unavailableCubeViews.Add(view);
        ObjectOf(view).SetActive(true);
        return view;
    }

    /// <summary>Deactivates the copy and puts it back under the container, keeping its local pose values.</summary>
    public void ReleaseView(TView view)
    {
        var obj = ObjectOf(view);
        obj.SetActive(false);
        obj.Transform.SetParent(container, worldPositionStays: false);
        unavailableCubeViews.Remove(view);
        availableCubeViews.Add(view);
    }

    /// <summary>Deactivates every handed-out copy and counts it as available again, without moving it back under the container.</summary>
    public void ResetViews()
    {
        foreach (var view in unavailableCubeViews)
            ObjectOf(view).SetActive(false);
        availableCubeViews.AddRange(unavailableCubeViews);
        unavailableCubeViews.Clear();
    }

    /// <summary>Takes one copy and gives it back, so that a new pool already holds an inactive copy. Derived constructors call it last.</summary>
    protected void Prime() => ReleaseView(GetView());

    /// <summary>A new copy of the template as a child of <see cref="container"/>.</summary>
    protected abstract TView MakeCopy();

    protected abstract SceneObject ObjectOf(TView view);
}
