/*
 * Checks the extension methods for transforms and scene objects, and the ZelDebug helpers. Each
 * scene test builds a small hierarchy in its own LibTestContext, often through Child, calls one
 * group of helpers and compares the resulting state. The setter and stepping tests are chains in
 * which each call starts from the values the last one left, so their order matters to the expected
 * numbers.
 */
using Engine;
using ZelvoLib;
using ZelvoLib.DebugUtils;

namespace Zelvo.Tests.Lib.Core;

public class SceneHelperTests
{
    /// <summary>
    /// Passing false to SetParent keeps the local values, so a child starts at its parent's pose.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    [Fact]
    public void ZelDestroyChildrenImmediate_DestroysEveryChildNow()
    {
        using var engine = new LibTestContext();
        var root = new SceneObject("root");
        var kids = new[] { Child(root, "a"), Child(root, "b"), Child(root, "c") };
        // No frame runs between this call and the checks, so the children must be destroyed at
        // once. It also must not skip any while the child list shrinks.
        root.Transform.ZelDestroyChildrenImmediate();
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void ZelIterateHierarchyDepthFirst_VisitsPreOrderWithoutTheRoot()
    {
        using var engine = new LibTestContext();
        var a = new SceneObject("A");
        var b = Child(a, "B");
        Child(b, "D");
        Child(a, "C");
        var seen = new List<string>();
        a.Transform.ZelIterateHierarchyDepthFirst(o => seen.Add(o.Name));
        // D is below B, so it comes before C, B's sibling: each branch is finished before the next
        // one starts.
        Assert.Equal(["B", "D", "C"], seen);
    }

    [Fact]
    public void ZelReset_PutsAChildAtTheWorldOrigin()
    {
        using var engine = new LibTestContext();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vec3(5, 0, 0);
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        var child = Child(parent, "child");
        child.Transform.LocalPosition = new Vec3(1, 2, 3);
        child.Transform.LocalRotation = Rotations.Euler(10, 0, 0);
        child.Transform.LocalScale = new Vec3(2, 2, 2);

        // Position is reset in world space but rotation and scale in local space. The parent
        // stands at x = 5, so the child's local position does not end at zero, and the child still
        // takes on the parent's 90 degree turn.
        child.Transform.ZelReset();
        // Going through the turned parent costs some float precision, hence a tolerance here and
        // exact comparison for the local values.
        Assert.True(Vec3.Distance(Vec3.Zero, child.Transform.Position) < 1e-5f);
        Assert.Equal(Quat.Identity, child.Transform.LocalRotation);
        Assert.Equal(Vec3.One, child.Transform.LocalScale);
    }

    [Fact]
    public void ActivateAndDeactivateChildren_TouchOnlyDirectChildren()
    {
        using var engine = new LibTestContext();
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var grandchild = Child(a, "g");
        // Switched off on its own, so that an activation reaching too deep would show up in the
        // last check.
        grandchild.SetActive(false);
        root.Transform.ZelDeactivateChildren();
        Assert.False(a.ActiveSelf);
        root.Transform.ZelActivateChildren();
        Assert.True(a.ActiveSelf);
        Assert.False(grandchild.ActiveSelf);
    }

    [Fact]
    public void StepsTowards_StopOnTheTarget()
    {
        using var engine = new LibTestContext();
        var t = new SceneObject("t").Transform;
        t.ZelMoveTowards(new Vec3(10, 0, 0), 3f);
        Assert.Equal(new Vec3(3, 0, 0), t.Position);
        // Only 7 units remain, so a step of 30 has to stop on the target and not run past it.
        t.ZelMoveTowards(new Vec3(10, 0, 0), 30f);
        Assert.Equal(new Vec3(10, 0, 0), t.Position);
        // The object has no parent, so local and world positions agree, and y goes 1 of the 4
        // units.
        t.ZelMoveTowardsLocal(new Vec3(10, 4, 0), 1f);
        Assert.Equal(new Vec3(10, 1, 0), t.LocalPosition);

        var target = Rotations.Euler(0, 90, 0);
        t.ZelRotateTowards(target, 30f);
        // 30 of the 90 degrees are covered. The next call may turn 180 but stops after the
        // remaining 60.
        Assert.Equal(30f, Rotations.Angle(Quat.Identity, t.Rotation), 2);
        t.ZelRotateTowardsLocal(target, 180f);
        Assert.Equal(0f, Rotations.Angle(target, t.LocalRotation), 2);

        // Starts from scale (1, 1, 1); only z differs from the target, so the whole step of 1 goes
        // into it.
        t.ZelScaleTowardLocal(new Vec3(1, 1, 5), 1f);
        Assert.Equal(new Vec3(1, 1, 2), t.LocalScale);
    }

    [Fact]
    public void AxisSetters_KeepTheOtherComponents()
    {
        using var engine = new LibTestContext();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vec3(100, 100, 100);
        var t = Child(parent, "c").Transform;
        t.LocalPosition = new Vec3(1, 2, 3);

        // The setters without Local in their name work in world space: the child starts at (101,
        // 102, 103), and only x is replaced.
        t.ZelSetX(7);
        Assert.Equal(new Vec3(7, 102, 103), t.Position);
        t.ZelSetXY(new Vec2(0, 0));
        Assert.Equal(new Vec3(0, 0, 103), t.Position);
        // Gives (0, 5, 6); the next call then changes z alone to 9.
        t.ZelSetYZ(5, 6);
        t.ZelSetZ(9);
        Assert.Equal(new Vec3(0, 5, 9), t.Position);
        t.ZelSetXZ(1, 1);
        t.ZelSetY(1);
        // Overwrites the x and y of 1 set just before, while z keeps the 1 from ZelSetXZ.
        t.ZelSetXY(2, 2);
        Assert.Equal(new Vec3(2, 2, 1), t.Position);

        t.LocalPosition = new Vec3(1, 2, 3);
        t.ZelSetLocalX(0);
        t.ZelSetLocalYZ(0, 0);
        Assert.Equal(Vec3.Zero, t.LocalPosition);
        // The steps run (4, 5, 0), (6, 5, 7), (6, 8, 7), (6, 8, 9), so each setter must leave
        // alone the axes it does not name.
        t.ZelSetLocalXY(4, 5);
        t.ZelSetLocalXZ(6, 7);
        t.ZelSetLocalY(8);
        t.ZelSetLocalZ(9);
        Assert.Equal(new Vec3(6, 8, 9), t.LocalPosition);

        t.ZelSetLocalScaleX(2);
        t.ZelSetLocalScaleYZ(3, 4);
        Assert.Equal(new Vec3(2, 3, 4), t.LocalScale);
        // Continues from (2, 3, 4) through (1, 1, 4), (5, 1, 5) and (5, 6, 5) to (5, 6, 7).
        t.ZelSetLocalScaleXY(1, 1);
        t.ZelSetLocalScaleXZ(5, 5);
        t.ZelSetLocalScaleY(6);
        t.ZelSetLocalScaleZ(7);
        Assert.Equal(new Vec3(5, 6, 7), t.LocalScale);
    }

    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void ComponentHelpers_AddOnceAndRemoveAtFrameEnd()
    {
        using var engine = new LibTestContext();
        var o = new SceneObject("o");
        var m = o.ZelAddComponentOnce<Marker>();
        Assert.Same(m, o.ZelAddComponentOnce<Marker>());
        // Called on the component itself, while the later call goes through the scene object. The
        // removal is deferred, so the marker survives until the frame has run.
        m.RemoveComponent<Marker>();
        Assert.False(m.IsDestroyed);
        engine.Frames(1);
        Assert.True(m.IsDestroyed);
        o.RemoveComponent<Marker>(); // none left: nothing happens
        // The old marker is gone by now, so adding once has to create a new one.
        Assert.NotSame(m, o.ZelAddComponentOnce<Marker>());
    }

    [Fact]
    public void ZelSetLayerApplyToChildren_SetsTheWholeHierarchy()
    {
        using var engine = new LibTestContext();
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var g = Child(a, "g");
        root.ZelSetLayerApplyToChildren(9);
        Assert.Equal([9, 9, 9], new[] { root.Layer, a.Layer, g.Layer });
    }

    [Fact]
    public void ZelDebug_LogJoinsArguments_AndTheHelperIsMadeOnce()
    {
        using var engine = new LibTestContext();
        ZelDebug.Log("cut", 3, null, 1.5f);
        // A null argument prints as nothing but keeps its separator, which leaves the two commas
        // in a row.
        Assert.True(engine.Context.Log.Contains(LogLevel.Info, "cut, 3, , 1.5"));

        var helper = ZelDebug.Helper;
        Assert.Same(helper, ZelDebug.Helper);
        Assert.Equal("Zelvo Debug Helper", helper.SceneObject.Name);
        // The helper lives in the persistent scene, not in the one the test's objects are in.
        Assert.Equal(SceneRegistry.PersistentSceneName, helper.SceneObject.Scene.Name);
        Assert.Equal(32, helper.textInfo.Capacity);
        helper.textInfo.Add(new ZelDebug.TextInfo { text = "label" });
        // Text entries last for one frame: the helper empties its list when the frame runs, so a
        // label must be added again for each frame that should show it.
        engine.Frames(1);
        Assert.Empty(helper.textInfo);
    }

    [Fact]
    public void ZelDebug_CubeCornersGoRoundTheTopThenTheBottom()
    {
        var p = ZelDebug.CubeLocalPoints;
        Assert.Equal(8, p.Length);
        Assert.All(p[..4], c => Assert.Equal(0.5f, c.Y));
        Assert.All(p[4..], c => Assert.Equal(-0.5f, c.Y));
        // Corner i + 4 lies straight below corner i, with the same x and z. Code that joins
        // corners by index can rely on this pairing.
        for (int i = 0; i < 4; i++)
            Assert.Equal(new Vec2(p[i].X, p[i].Z), new Vec2(p[i + 4].X, p[i + 4].Z));
        Assert.Equal(100, ZelDebug.Vec3Buffer.Length);
    }
}
