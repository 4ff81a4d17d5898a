/*
 * Covers scene-level behaviour: finding objects, unloading scenes, engine disposal, routines,
 * fixed steps, seeded random numbers and the separation of engines by thread. Each test that needs
 * a scene creates its own TestEngine, and the static SceneObject and SceneManager calls then act
 * on that engine. Counter supplies the evidence by counting its callbacks.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Scene;

public class SceneTests
{
    [Fact]
    public void Find_ByNameTagAndType_SkipsInactiveUnlessAsked()
    {
        using var engine = new TestEngine();
        var a = new SceneObject("a") { Tag = "MainRoad" };
        var b = new SceneObject("b");
        b.AddComponent<Counter>();
        b.SetActive(false);
        Assert.Same(a, SceneObject.Find("a"));
        Assert.Same(a, SceneObject.FindWithTag("MainRoad"));
        Assert.Null(SceneObject.Find("b"));
        Assert.Null(SceneObject.FindFirstObjectByType<Counter>());
        Assert.NotNull(SceneObject.FindFirstObjectByType<Counter>(includeInactive: true));
        // Only the Transform of "a" is counted, because "b" is inactive.
        Assert.Single(SceneObject.FindObjectsByType<Transform>());
    }

    [Fact]
    public void UnloadScene_DestroysItsObjects_ButKeepsPersistentOnes()
    {
        using var engine = new TestEngine();
        var level = SceneManager.CreateScene("Level");
        // New objects go into the active scene, so both start out in the level. DontDestroyOnLoad
        // then moves "kept" to the persistent scene, which is what spares it from the unload.
        SceneManager.SetActiveScene(level);
        var kept = new SceneObject("kept");
        var counterKept = kept.AddComponent<Counter>();
        SceneObject.DontDestroyOnLoad(kept);
        var gone = new SceneObject("gone");
        var counterGone = gone.AddComponent<Counter>();
        SceneManager.UnloadScene(level);
        Assert.True(gone.IsDestroyed);
        Assert.Equal(1, counterGone.destroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(0, counterKept.destroyed);
        Assert.Equal(SceneRegistry.PersistentSceneName, kept.Scene.Name);
        Assert.Same(kept, SceneObject.Find("kept"));
    }

    [Fact]
    public void Dispose_RunsDestroyedCallbacksOfEveryObject()
    {
        Counter c;
        using (new TestEngine())
            c = new SceneObject("x").AddComponent<Counter>();
        // The component can still be read after its engine is gone, and exactly one call shows
        // that teardown does not repeat the callback.
        Assert.Equal(1, c.destroyed);
    }

    [Fact]
    public void Routines_WaitFramesAndSeconds_AndEndWithOwner()
    {
        using var engine = new TestEngine();
        var o = new SceneObject("r");
        var c = o.AddComponent<Counter>();
        var log = new List<long>();
        c.StartRoutine(Steps(log));
        Assert.Equal(new long[] { 0 }, log);          // first step runs at once
        engine.Frames(1);
        Assert.Equal(new long[] { 0, 0 }, log);        // after one frame
        engine.Frames(4);                              // 0.08 s of the 0.1 s wait
        Assert.Equal(2, log.Count);
        // Brings the wait to six frames, 0.12 s, so the third entry appears.
        engine.Frames(2);
        Assert.Equal(3, log.Count);
        var h = c.StartRoutine(Forever(log));
        o.SetActive(false);
        // Must be read after StartRoutine, whose first step has already logged a 9. Deactivating
        // the owner ends the routine, so the count stays at 4.
        int before = log.Count;
        engine.Frames(3);
        Assert.Equal(before, log.Count);
        Assert.True(h.IsDone);
    }

    private static IEnumerator Steps(List<long> log)
    {
        log.Add(0);
        yield return null;
        log.Add(0);
        yield return new WaitSeconds(0.1f);
        log.Add(1);
    }

    private static IEnumerator Forever(List<long> log)
    {
        while (true)
        {
            log.Add(9);
            yield return null;
        }
    }

    /// <summary>
    /// The expected steps are frames times dt times scale, divided by 0.02: ten frames of 0.05 s
    /// make 0.5 s and 25 steps, so one frame may run several. At scale 0 no fixed step runs, yet
    /// Update is still called once per frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(0.05f, 1f, 10, 25)]
    [InlineData(0.02f, 0f, 10, 0)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    public void FixedSteps_FollowScaledGameTime(float dt, float scale, int frames, int expectedSteps)
    {
        using var engine = new TestEngine();
        var c = new SceneObject("c").AddComponent<Counter>();
        engine.Context.Time.TimeScale = scale;
        engine.Frames(frames, dt);
        Assert.Equal(expectedSteps, c.fixedSteps);
        Assert.Equal(frames, c.updates);
        Assert.Equal(dt * scale * frames, (float)engine.Context.Time.GameTime, 4);
    }

    [Fact]
    public void Random_SameSeedSameSequence()
    {
        var a = new RandomState(42);
        var b = new RandomState(42);
        for (int i = 0; i < 100; i++)
            Assert.Equal(a.NextUInt(), b.NextUInt());
        for (int i = 0; i < 1000; i++)
        {
            // The integer range leaves out its upper bound: 3 to 7 yields 3, 4, 5 or 6.
            int r = a.Range(3, 7);
            Assert.InRange(r, 3, 6);
            Assert.InRange(a.Value(), 0f, 1f);
        }
    }

    [Fact]
    public void Contexts_OnDifferentThreads_DoNotShareState()
    {
        using var engine = new TestEngine();
        new SceneObject("mine");
        bool otherSeesNothing = false;
        var thread = new Thread(() =>
        {
            using var e2 = new TestEngine();
            // The result is carried out in a flag and asserted on the test's own thread, since an
            // exception on a bare thread would bring down the process. Join makes sure the flag is
            // written before it is read.
            otherSeesNothing = SceneObject.Find("mine") is null;
        });
        thread.Start();
        thread.Join();
        Assert.True(otherSeesNothing);
        // Also shows that disposing the second engine left the first one's objects alone.
        Assert.NotNull(SceneObject.Find("mine"));
    }

    internal sealed class Counter : Behaviour
    {
        public int updates, fixedSteps, destroyed;

        protected override void Update() => updates++;
        protected override void FixedUpdate() => fixedSteps++;
        protected override void OnDestroy() => destroyed++;
    }
}
