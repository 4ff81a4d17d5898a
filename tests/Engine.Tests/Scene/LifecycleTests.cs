/*
 * Pins down when behaviours get their callbacks and when objects really go away. Most tests attach
 * Recorder components that write entries such as "a:update" to a shared journal, step the engine
 * by whole frames, and compare the journal with the exact expected order. The rest cover delayed
 * destruction, a throwing callback, debug lines and objects spawned in the middle of a frame.
 */
using Engine;
using Engine.Effects;

namespace Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// On an active object the creation callbacks are over by the time the journal is assigned.
    /// Tests that expect "awake" or "enable" entries therefore deactivate the object first and
    /// activate it after this call.
    /// </summary>
    private static Recorder Add(SceneObject o, List<string> journal)
    {
        // Awake runs inside AddComponent, before the journal could be set; attach it through a pre-awake hook instead.
        var r = o.AddComponent<Recorder>();
        r.journal = journal;
        return r;
    }

    [Fact]
    public void Frame_RunsCallbacksInLoopOrder()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var o = new SceneObject("a");
        o.SetActive(false);
        Add(o, journal);
        o.SetActive(true);
        // A frame of 0.02 s holds exactly one fixed step, hence the single "a:fixed". Another
        // frame length would change the expected list.
        engine.Frames(1, 0.02f);
        o.SetActive(false);
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:fixed", "a:update", "a:late", "a:disable" }, journal);
    }

    [Fact]
    public void Inactive_Object_DefersAwakeUntilActivated()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        // The child itself stays active; only its parent is off. The recorder must be added after
        // this line, because under an active hierarchy it would wake at once.
        child.Transform.SetParent(parent.Transform);
        Add(child, journal);
        engine.Frames(2);
        Assert.Empty(journal);
        parent.SetActive(true);
        // No frame has run since the activation, so "c:start" is still missing: waking and
        // enabling happen inside SetActive, starting waits for the loop.
        Assert.Equal(new[] { "c:awake", "c:enable" }, journal);
    }

    [Fact]
    public void Disabled_Behaviour_IsAwokenButNotEnabledOrUpdated()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = Add(o, journal);
        r.Enabled = false;
        o.SetActive(true);
        engine.Frames(2);
        Assert.Equal(new[] { "a:awake" }, journal);
        // Enabling later does not repeat "a:awake"; the enable and start that were held back now
        // follow in the usual order.
        r.Enabled = true;
        engine.Frames(1);
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:fixed", "a:update", "a:late" }, journal);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_AndTakesChildren()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, journal);
        Add(child, journal);
        parent.SetActive(true);
        engine.Frames(1);
        journal.Clear();

        // Destroy only marks the object here, so it can still be found and both objects get one
        // more full round of callbacks. Teardown then goes object by object, the parent's disable
        // and destroy before the child's.
        EngineObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, SceneObject.Find("p"));
        engine.Frames(1);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("c"));
        Assert.Equal(new[] { "p:fixed", "c:fixed", "p:update", "c:update", "p:late", "c:late", "p:disable", "p:destroy", "c:disable", "c:destroy" }, journal);
        Assert.DoesNotContain(parent, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_WithDelay_CountsGameTime()
    {
        using var engine = new TestEngine();
        var o = new SceneObject("a");
        EngineObject.Destroy(o, 0.1f);
        // Four frames make 0.08 s, short of the delay; six make 0.12 s. Stepping past 0.1 s
        // instead of onto it keeps the result independent of float rounding.
        engine.Frames(4, 0.02f);
        Assert.False(o.IsDestroyed);
        engine.Frames(2, 0.02f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void DestroyComponent_RemovesOnlyThatComponent()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var o = new SceneObject("a");
        var r = Add(o, journal);
        EngineObject.Destroy(r);
        engine.Frames(1);
        Assert.True(r.IsDestroyed);
        Assert.False(o.IsDestroyed);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Contains("a:destroy", journal);
    }

    [Fact]
    public void CallbackException_IsLoggedAndFrameGoesOn_WhenNotRethrowing()
    {
        // With rethrow off, the exception ends up in the context's log, where the entry names the
        // behaviour type, the object and the callback that failed.
        using var engine = new TestEngine(rethrow: false);
        var journal = new List<string>();
        new SceneObject("bad").AddComponent<Thrower>();
        Add(new SceneObject("good"), journal);
        engine.Frames(1);
        Assert.Contains("good:update", journal);
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "Thrower on 'bad' failed in update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DebugOverlay_SwitchedOn_RunsLastInTheFrame_AndItsLinesShowForThatFrameOnly()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var o = new SceneObject("a");
        o.SetActive(false);
        Add(o, journal);
        o.AddComponent<LineDrawer>();
        o.SetActive(true);
        // This frame uses up the awake, enable and start entries, so the next journal shows the
        // bare loop with the overlay at its end.
        engine.Frames(1);
        Assert.DoesNotContain("a:overlay", journal);
        Assert.Equal(0, DebugLines.Of(engine.Context).Count);

        journal.Clear();
        engine.Context.DebugOverlay = true;
        engine.Frames(1);
        Assert.Equal(new[] { "a:fixed", "a:update", "a:late", "a:overlay" }, journal);
        Assert.Equal(1, DebugLines.Of(engine.Context).Count);

        engine.Context.DebugOverlay = false;
        // The line drawn in the previous frame is dropped here, and with the overlay off no new
        // one replaces it.
        engine.Frames(1);
        Assert.Equal(0, DebugLines.Of(engine.Context).Count);
    }

    private sealed class LineDrawer : Behaviour
    {
        protected override void OnDrawDebugOverlay() => DebugDraw.DrawLine(Vec3.Zero, Vec3.UnitX, Color.Red);
    }

    [Fact]
    public void BehaviourAddedDuringUpdate_StartsAndUpdatesNextFrame()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        spawner.journal = journal;
        engine.Frames(1);
        // The spawner writes "n:enable" itself, since the recorder gets its journal too late to do
        // so. The entry standing alone proves that the newcomer got no start, update or late
        // callback in the frame it was born.
        Assert.Equal(new[] { "n:enable" }, journal.Where(j => j.StartsWith("n:", StringComparison.Ordinal) && j != "n:awake"));
        engine.Frames(1);
        Assert.Contains("n:start", journal);
        Assert.Contains("n:update", journal);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string>? journal;
        /// <summary>
        /// Limits the spawner to one object, as its Update runs again in the second frame.
        /// </summary>
        private bool done;

        protected override void Update()
        {
            if (done)
                return;
            done = true;
            new SceneObject("n").AddComponent<Recorder>().journal = journal;
            journal!.Add("n:enable");
        }
    }
}
