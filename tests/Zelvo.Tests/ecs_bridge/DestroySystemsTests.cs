/*
 * Runs one bridge system per test, DestroySystem, CallLaterSystem or ParentSystem, and checks
 * which entities and components are left after a known number of passes. Each test hands the
 * system to a BridgeFixture, calls Init, builds its entities and then steps time by hand with
 * Pass, so the 0.1 s per pass decides when a timer ends. World.NewEntity gives a bare entity,
 * while Bound also gives it a scene object and a TransformComp, and some cases rest on that
 * difference.
 */
using Engine;
using Engine.Rendering;
using ZelvoEcsIntegration;

namespace Zelvo.Tests.EcsBridge;

using Zelvo.Ecs;

public class DestroySystemsTests
{
    /// <summary>
    /// The system compares lifeTime with zero first and subtracts the frame time afterwards. 0.25
    /// is therefore left at 0.15, 0.05 and -0.05 by three passes, and only the fourth finds it
    /// spent, while a lifeTime of 0 ends in the first pass.
    /// </summary>
    [Fact]
    public void DestroyLater_TestsBeforeCountingDown()
    {
        using var f = new BridgeFixture(new DestroySystem());
        f.Init();
        var zero = f.World.NewEntity();
        zero.AddComponent<DestroyLaterComp>().lifeTime = 0f;
        var later = f.World.NewEntity();
        later.AddComponent<DestroyLaterComp>().lifeTime = 0.25f;
        f.Pass(0.1f);
        Assert.False(zero.IsAlive());
        f.Pass(0.1f);
        f.Pass(0.1f);
        Assert.True(later.IsAlive());                  // reached 0 -0.05 in this pass, ends at the next
        f.Pass(0.1f);
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void MarkedWithEffect_SpawnsThePooledEffectAtTheLocalPoint()
    {
        using var f = new BridgeFixture(new DestroySystem());
        f.Init();
        var effect = new SceneObject("Puff");
        effect.SetActive(false);
        effect.AddComponent<SceneObjectEntity>();
        var e = f.Bound("crate", new Vec3(10, 0, 0));
        // The quarter turn about Y carries local +Z onto world +X, so the local point (0, 0, 2) of
        // a crate at x = 10 lands at (12, 0, 0). Without the turn, an offset wrongly taken in
        // world space would pass unnoticed.
        e.GetComponent<TransformComp>().transform!.Rotation = Rotations.Euler(0, 90, 0);
        e.AddComponent<DestroyComp>();
        ref var fx = ref e.AddComponent<DestroyEffectComp>();
        fx.effectViewTemplate = effect;
        fx.effectLocalPos = new Vec3(0, 0, 2);
        f.Pass(0.1f);
        Assert.False(e.IsAlive());
        var spawned = PoolManager.GetPool(effect).container;
        // The copy made in this pass is taken to be the container's last child.
        var copy = spawned.GetChild(spawned.ChildCount - 1);
        Assert.True(Vec3.Distance(new Vec3(12, 0, 0), copy.Position) < 1e-4f);
    }

    [Fact]
    public void MarkedWithEffectButNoTemplate_EndsWithoutLeavingAnEntity_AndTheErrorNamesIt()
    {
        using var f = new BridgeFixture(new DestroySystem());
        f.Init();
        var e = f.Bound("crate");
        e.AddComponent<DestroyComp>();
        e.AddComponent<DestroyEffectComp>();
        // Counted once the crate exists, so any slot added during the pass would show up as a
        // difference.
        int slots = f.World.EntitySlotCount;
        f.Pass(0.1f);
        Assert.False(e.IsAlive());
        Assert.Equal(slots, f.World.EntitySlotCount);       // no entity was made for the missing effect
        Assert.True(f.Context.Log.Contains(LogLevel.Error,
            $"DestroySystem: {e} (object 'crate') gets no destroy effect: its DestroyEffectComp has no effectViewTemplate."));
    }

    [Fact]
    public void MarkedWithEffectButNoTransform_StaysAlive()
    {
        using var f = new BridgeFixture(new DestroySystem());
        f.Init();
        // Made without Bound, so it has no TransformComp to place an effect by, and the destroy
        // mark alone doesn't end it.
        var e = f.World.NewEntity();
        e.AddComponent<DestroyComp>();
        e.AddComponent<DestroyEffectComp>();
        f.Pass(0.1f);
        Assert.True(e.IsAlive());
    }

    [Fact]
    public void OutOfView_NeedsAMainCamera()
    {
        using var f = new BridgeFixture(new DestroySystem());
        f.Init();
        var behind = f.Bound("behind", new Vec3(0, 0, -50));
        behind.AddComponent<DestroyOutOfScreenComp>().boundSize = Vec3.One;
        // The new camera keeps its default pose at the origin, so z = 20 lies in its view and z =
        // -50 behind it.
        var ahead = f.Bound("ahead", new Vec3(0, 0, 20));
        ahead.AddComponent<DestroyOutOfScreenComp>();
        f.Pass(0.1f);
        Assert.True(behind.IsAlive());                 // no camera: the view test is skipped

        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        f.Pass(0.1f);
        Assert.False(behind.IsAlive());
        Assert.True(ahead.IsAlive());
    }

    [Fact]
    public void CallLater_RunsThenRemoves_NullActionIsJustRemoved()
    {
        using var f = new BridgeFixture(new CallLaterSystem());
        f.Init();
        var e = f.World.NewEntity();
        var calls = new List<Entity>();
        ref var c = ref e.AddComponent<CallLaterComp>();
        // Tested before it is counted down, like a lifeTime: 0.15 becomes 0.05, then -0.05, and
        // the third pass runs the action. The silent entity's timer stays at its default of 0, so
        // its component goes in the first pass.
        c.timer = 0.15f;
        c.action = calls.Add;
        var silent = f.World.NewEntity();
        silent.AddComponent<CallLaterComp>();
        f.Pass(0.1f);
        Assert.False(silent.HasComponent<CallLaterComp>());
        f.Pass(0.1f);
        Assert.Empty(calls);
        f.Pass(0.1f);
        Assert.Equal(new[] { e }, calls);
        Assert.False(e.HasComponent<CallLaterComp>());
        Assert.True(e.IsAlive());
    }

    [Fact]
    public void Parent_FollowsItsParent_AndEndsWithIt()
    {
        using var f = new BridgeFixture(new ParentSystem());
        f.Init();
        var parent = f.Bound("p", new Vec3(5, 0, 0));
        var child = f.Bound("c");
        ref var pc = ref child.AddComponent<ParentComp>();
        pc.parentEntity = parent;
        pc.localPosition = new Vec3(0, 1, 0);
        pc.localRotation = Quat.Identity;
        var orphan = f.Bound("o");
        // A null parent counts as one that has ended, so the orphan is destroyed in the first
        // pass.
        orphan.AddComponent<ParentComp>().parentEntity = Entity.Null;
        f.Pass(0.1f);
        Assert.Equal(new Vec3(5, 1, 0), child.GetComponent<TransformComp>().transform!.Position);
        Assert.False(orphan.IsAlive());
        parent.Destroy();
        f.Pass(0.1f);
        Assert.False(child.IsAlive());
    }
}
