/*
 * Checks the two object pools, SceneObjectPool for whole scene objects and MonoPool for one
 * component on each copy. Setup builds an inactive template and a container, and a new pool starts
 * with one copy ready under that container. GetView moves a copy from the available to the
 * unavailable list, making a new one when none is left, and ReleaseView moves it back. Released
 * copies keep their state, so callers must reset what they changed.
 */
using Engine;
using ZelvoLib;

namespace Zelvo.Tests.Lib.Core;

public sealed class CubeView : Behaviour
{
    /// <summary>
    /// Set to 7 on the template, so a test can tell a fresh copy from one that was used and
    /// altered.
    /// </summary>
    public int hits;
}

public class PoolTests
{
    private static (SceneObject Template, Transform Container) Setup()
    {
        var template = new SceneObject("cube");
        template.AddComponent<CubeView>().hits = 7;
        template.Transform.LocalPosition = new Vec3(0, 1, 0);
        template.SetActive(false);
        var container = new SceneObject("container");
        // Away from the origin, so that a copy's world position shows whether its local pose was
        // kept.
        container.Transform.Position = new Vec3(10, 0, 0);
        return (template, container.Transform);
    }

    [Fact]
    public void NewPool_HoldsOneInactiveCopyUnderTheContainer()
    {
        using var engine = new LibTestContext();
        var (template, container) = Setup();
        var pool = new SceneObjectPool(template, container);
        var copy = Assert.Single(pool.availableCubeViews);
        Assert.Empty(pool.unavailableCubeViews);
        Assert.False(copy.ActiveSelf);
        Assert.Same(container, copy.Transform.Parent);
        Assert.NotSame(template, copy);
        // The template's local (0, 1, 0) is kept under the container at (10, 0, 0), which gives
        // (10, 1, 0).
        Assert.Equal(new Vec3(10, 1, 0), copy.Transform.Position);
    }

    [Fact]
    public void GetView_ReusesTheCopyReleasedLast()
    {
        using var engine = new LibTestContext();
        var (template, container) = Setup();
        var pool = new SceneObjectPool(template, container);
        var a = pool.GetView();
        // The single starting copy is already in use, so this call has to make a second one.
        var b = pool.GetView();
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Equal([a, b], pool.unavailableCubeViews);

        // Moved elsewhere while in use, then released: back under the container with its local pose values.
        var elsewhere = new SceneObject("elsewhere").Transform;
        b.Transform.SetParent(elsewhere, false);
        b.Transform.LocalPosition = new Vec3(3, 3, 3);
        pool.ReleaseView(b);
        // a is released after b and must therefore come out first: the available list works as a
        // stack.
        pool.ReleaseView(a);
        Assert.Same(container, b.Transform.Parent);
        // Releasing restores the parent but not the pose, so the values set while in use are still
        // there.
        Assert.Equal(new Vec3(3, 3, 3), b.Transform.LocalPosition);
        Assert.False(b.ActiveSelf);
        Assert.Same(a, pool.GetView());
        Assert.Same(b, pool.GetView());
        Assert.Empty(pool.availableCubeViews);
    }

    [Fact]
    public void ResetViews_DeactivatesEverythingWithoutMovingIt()
    {
        using var engine = new LibTestContext();
        var (template, container) = Setup();
        var pool = new SceneObjectPool(template, container);
        var a = pool.GetView();
        var b = pool.GetView();
        var elsewhere = new SceneObject("elsewhere").Transform;
        a.Transform.SetParent(elsewhere, false);
        pool.ResetViews();
        Assert.Empty(pool.unavailableCubeViews);
        Assert.Equal([a, b], pool.availableCubeViews);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        // Unlike ReleaseView, ResetViews does not bring a copy back under the container; it stays
        // where the user put it.
        Assert.Same(elsewhere, a.Transform.Parent);
    }

    [Fact]
    public void MonoPool_HandsOutTheComponentOfEachCopy()
    {
        using var engine = new LibTestContext();
        var (template, container) = Setup();
        var pool = new MonoPool<CubeView>(template.GetComponent<CubeView>()!, container);
        var view = pool.GetView();
        Assert.Equal(7, view.hits);
        // The pool hands out copies only; the template itself must stay out of circulation.
        Assert.NotSame(template, view.SceneObject);
        Assert.True(view.IsActiveAndEnabled);
        view.hits = 1;
        pool.ReleaseView(view);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Same(view, pool.GetView());
        Assert.Equal(1, view.hits); // a reused copy keeps its state
        var fresh = pool.GetView();
        Assert.NotSame(view, fresh);
        Assert.Equal(7, fresh.hits); // a new copy starts from the template
    }
}
