/*
 * Plays tween sequences on entities bound to scene objects and checks the transforms, callbacks
 * and components they leave behind. A test calls Init on its BridgeFixture, binds an entity,
 * chains steps on the factory from Tween() and calls Start; each Pass then moves the TweenSystem
 * on by the given seconds. Steps take their start values from the predicted end of the step
 * before, not from the live transform. TweenComp sits on the entity while its sequence runs and is
 * gone once it ends.
 */
using Engine;
using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace Zelvo.Tests.Tween;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters to the
/// test here that counts allocations.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TweenSystemTests
{
    private static Transform T(Zelvo.Ecs.Entity e) => e.GetComponent<TransformComp>().transform!;

    private static void Near(Vec3 a, Vec3 b) => Assert.True(Vec3.Distance(a, b) < 1e-4f, $"expected {a}, got {b}");

    [Fact]
    public void Moves_ChainFromPredictedEnds_AndTheSequenceEnds()
    {
        using var f = new BridgeFixture(new TweenSystem());
        f.Init();
        var e = f.Bound("a", new Vec3(1, 0, 0));
        // Move takes an offset, not a target: from (1, 0, 0) the predicted ends are (1, 2, 0) and
        // then (1, 2, 3).
        e.Tween().Move(new Vec3(0, 2, 0), 1f, Easing.Linear).Move(new Vec3(0, 0, 3), 1f, Easing.Linear).Start();
        T(e).Position = new Vec3(50, 50, 50);   // the second move must not start from here
        for (int i = 0; i < 5; i++)
            f.Pass(0.1f);
        Near(new Vec3(1, 1, 0), T(e).Position);
        // Brings the total to 2.1 s, a pass beyond the 2 s sequence, so float rounding cannot
        // leave it just short.
        for (int i = 0; i < 16; i++)
            f.Pass(0.1f);
        Near(new Vec3(1, 2, 3), T(e).Position);
        Assert.False(e.HasComponent<TweenComp>());
    }

    [Fact]
    public void WaitThenCallbacks_RunInOrderAtTheirTime_AndTrailingWaitLengthens()
    {
        using var f = new BridgeFixture(new TweenSystem());
        f.Init();
        var e = f.Bound("a");
        var calls = new List<string>();
        // Both callbacks fall due at 0.5 s, as they take no time themselves, and the last wait
        // moves the end to 1.5 s.
        e.Tween().Wait(0.5f).AddCallback(_ => calls.Add("f")).AddCallback(_ => calls.Add("g")).Wait(1f).Start();
        for (int i = 0; i < 4; i++)
            f.Pass(0.1f);
        Assert.Empty(calls);
        f.Pass(0.1f);
        Assert.Equal(new[] { "f", "g" }, calls);
        for (int i = 0; i < 9; i++)
            f.Pass(0.1f);
        Assert.True(e.HasComponent<TweenComp>());
        // The clock stood at 1.4 s. A step of 0.11 rather than 0.1 carries it clearly past 1.5 s
        // despite rounding.
        f.Pass(0.11f);
        Assert.False(e.HasComponent<TweenComp>());
    }

    [Fact]
    public void Rotate_EndsAtAmountTimesStart()
    {
        using var f = new BridgeFixture(new TweenSystem());
        f.Init();
        var e = f.Bound("a");
        var r = Rotations.Euler(0, 30, 0);
        T(e).Rotation = r;
        var q = Rotations.Euler(0, 180, 0);
        e.Tween().Rotate(q, 0.5f, Easing.SmoothStart2).Start();
        for (int i = 0; i < 5; i++)
            f.Pass(0.1f);
        // The amount is multiplied on the left of the starting rotation, here 30 degrees plus 180
        // about y.
        Assert.True(Rotations.Angle(q * r, T(e).Rotation) < 0.01f);
    }

    [Fact]
    public void CallbackThatDestroysItsEntity_StopsTheOtherSteps()
    {
        using var f = new BridgeFixture(new TweenSystem());
        f.Init();
        var e = f.Bound("a");
        int later = 0;
        // Both callbacks are due in the same pass, so the system must notice the dead entity
        // between two steps, not just between passes.
        e.Tween().AddCallback(x => x.Destroy()).AddCallback(_ => later++).Start();
        f.Pass(0.1f);
        Assert.False(e.IsAlive());
        Assert.Equal(0, later);
    }

    [Fact]
    public void TwoFactoriesOnOneEntity_ShareOneClock()
    {
        using var f = new BridgeFixture(new TweenSystem());
        f.Init();
        var e = f.Bound("a");
        e.Tween().Move(new Vec3(10, 0, 0), 1f, Easing.Linear).Start();
        // Started before any pass, so both sequences are at 0.5 s when checked: half of 10 units
        // and half of 90 degrees.
        e.Tween().Rotate(Rotations.Euler(0, 90, 0), 1f, Easing.Linear).Start();
        for (int i = 0; i < 5; i++)
            f.Pass(0.1f);
        Near(new Vec3(5, 0, 0), T(e).Position);
        Assert.Equal(45f, Rotations.Angle(Quat.Identity, T(e).Rotation), 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Shakes_StartAndEndOnThePredictedValues(int samples)
    {
        using var f = new BridgeFixture(new TweenSystem());
        f.Init();
        var e = f.Bound("a", new Vec3(3, 4, 5));
        var factory = e.Tween().ShakePosition(0.5f, 1f, 1f, samples);
        var shake = (ShakePosTween)factory.tweens[0];
        Assert.Equal(new Vec3(3, 4, 5), shake.positions[0]);
        Assert.Equal(new Vec3(3, 4, 5), shake.positions[^1]);
        // With one or two samples there is no inner sample to displace, so the shake stays at the
        // starting position.
        if (samples <= 2)
            Assert.All(shake.positions, p => Assert.Equal(new Vec3(3, 4, 5), p));
        factory.Start();
        for (int i = 0; i < 11; i++)
            f.Pass(0.1f);
        Near(new Vec3(3, 4, 5), T(e).Position);
    }

    [Fact]
    public void LocalTween_WorksRelativeToParent()
    {
        using var f = new BridgeFixture(new TweenSystem());
        f.Init();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vec3(100, 0, 0);
        var e = f.Bound("c");
        T(e).SetParent(parent.Transform, false);
        // MoveTo takes a target, read here in the parent's space: local (0, 1, 0) under a parent
        // at x = 100 is (100, 1, 0) in the world.
        e.Tween(isLocal: true).MoveTo(1f, new Vec3(0, 1, 0), Easing.Linear).Start();
        for (int i = 0; i < 11; i++)
            f.Pass(0.1f);
        Near(new Vec3(0, 1, 0), T(e).LocalPosition);
        Near(new Vec3(100, 1, 0), T(e).Position);
        // Still present after the 1 s move is over, unlike TweenComp in the chain test.
        Assert.True(e.HasComponent<LocalTweenComp>());
    }

    [Fact]
    public void UnbindStep_KeepsTheObject()
    {
        using var f = new BridgeFixture(new TweenSystem());
        f.Init();
        var e = f.Bound("a");
        // Fetched up front, because the entity is dead after the unbind step and can no longer
        // lead to its object.
        var obj = T(e).SceneObject;
        e.Tween().UnbindEntity().Start();
        f.Pass(0.1f);
        // A full engine frame gives any destruction put off until later in the frame time to show
        // before the object is checked.
        f.Context.RunFrame(0.02f);
        Assert.False(e.IsAlive());
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<SceneObjectEntity>());
    }

    [Fact]
    public void FactoryPool_ReusesFactories_AndSteadyStatePlayAllocatesNothing()
    {
        using var f = new BridgeFixture(new TweenSystem());
        f.Init();
        var entities = new List<Zelvo.Ecs.Entity>();
        for (int i = 0; i < 50; i++)
            entities.Add(f.Bound("e" + i));
        // Each tween lasts 5 s, while the 300 passes below add up to only 0.3 s. No sequence ends
        // during the measurement, so it covers steady play alone.
        foreach (var e in entities)
            e.Tween().Move(Vec3.UnitX, 5f, Easing.Linear).Scale(new Vec3(2f), 5f, Easing.SmoothStop2).Rotate(Rotations.Euler(0, 90, 0), 5f, Easing.Linear).Start();
        // Start hands the factory back to the static pool, so a later Tween() call can take it
        // from there.
        Assert.True(TweenFactory.Pool.Count >= 1);
        // Warm well past the runtime's tiered recompilation, whose one-off allocations are not the tweens'.
        for (int i = 0; i < 200; i++)
            f.Pass(0.001f);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
                f.Pass(0.001f);
        }));
    }
}
