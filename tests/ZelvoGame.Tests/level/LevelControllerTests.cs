/*
 * Checks how a level's controller drives its systems: pausing, the debug pass, injected state and
 * settings, extra systems and the order of teardown. xUnit creates a new instance for each test,
 * so each one gets its own engine context, disposed afterwards. All but the extra-systems test
 * build their scene through Level, which gives the controller one Probe and switches it on; frames
 * are then run by hand on the context. The probe counts its passes and writes to a journal the
 * test holds, so asserts can check how often and in what order things ran.
 */
using Engine;
using Engine.Physics;
using Splines;
using ZelvoGame;

namespace ZelvoGame.Tests.Level;

using Zelvo.Ecs;

public sealed class LevelControllerTests : IDisposable
{
    private readonly EngineContext context = GameContexts.New(seed: null, registerGame: false);

    public void Dispose() => context.Dispose();

    private struct Ping
    {
        public int n;
    }

    /// <summary>Counts passes, sends one event per frame and keeps a delayed action pending.</summary>
    private sealed class Probe : System
    {
        /// <summary>
        /// No test assigns this field or the next, so finding them filled shows that starting the
        /// level injected them.
        /// </summary>
        public LevelState? levelState = null;
        public LevelSettings? levelSettings = null;
        public readonly List<string> journal;
        public int updates, fixedUpdates, lateUpdates, delayedRuns;

        public Probe(List<string> journal) => this.journal = journal;

        /// <summary>
        /// The paused test runs 3 frames (0.06 s) before the pause and 41 (0.82 s) with the flag
        /// set, so this action would fire there if paused time counted towards the delay.
        /// </summary>
        public override void Init() => CallLater(0.5f, () => delayedRuns++);

        public override void Update()
        {
            updates++;
            // Read inside the pass, so the entry records the physics switch as the systems saw it,
            // not as it stood after the frame.
            journal.Add($"update physics={EngineContext.Current.AutoSimulation}");
            SendEvent(new Ping { n = updates });
        }

        public override void FixedUpdate() => fixedUpdates++;

        public override void LateUpdate() => lateUpdates++;

        public override void OnDrawDebug() => journal.Add("debug");

        /// <summary>
        /// The count is taken during the call itself; had the entities been destroyed first, the
        /// entry would read 0.
        /// </summary>
        public override void OnDestroy() => journal.Add($"destroy entities={manager.EventEntities.Count(e => e.IsAlive())}");
    }

    private (LevelController controller, Probe probe) Level(List<string> journal, bool withSettings = false)
    {
        var road = new SceneObject("Road") { Tag = Tags.MainRoad };
        road.AddComponent<SplinePath>();
        if (withSettings)
            new SceneObject("Settings").AddComponent<LevelSettingsMono>().levelSettings.levelColors.Add(Color.Red);
        var o = new SceneObject("Level");
        // Inactive while it is being assembled: switching it on starts the level, so the
        // references, the system callback, the road and any settings object must be in place by
        // then.
        o.SetActive(false);
        var controller = o.AddComponent<LevelController>();
        controller.templateReferences = o.AddComponent<TemplateReferences>();
        var probe = new Probe(journal);
        controller.addSystems = m => m.AddSystem(probe);
        o.SetActive(true);
        return (controller, probe);
    }

    [Fact]
    public void Paused_RunsNoPass_AndStopsPhysicsUntilUnpaused()
    {
        var journal = new List<string>();
        var (controller, probe) = Level(journal);
        var ball = new SceneObject("ball");
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        context.RunFrames(3, 0.02f);
        Assert.Equal(3, probe.updates);
        // Taken after three sending frames, so a single event sent during the pause would show as
        // a difference.
        int events = controller.systemManager!.EventEntities.Count;

        controller.levelState.paused = true;
        context.RunFrame(0.02f);                 // this frame's physics step still ran before the pause was seen
        Assert.False(context.AutoSimulation);
        // Taken only after the pausing frame, because that frame's physics step could still move
        // the falling ball.
        var frozenAt = ball.Transform.Position;
        context.RunFrames(40, 0.02f);
        Assert.Equal(3, probe.updates);
        Assert.Equal(3, probe.fixedUpdates);
        Assert.Equal(3, probe.lateUpdates);
        Assert.Equal(0, probe.delayedRuns);      // 0.06 s counted of the 0.5 s delay; none while paused
        Assert.Equal(events, controller.systemManager.EventEntities.Count);
        Assert.Equal(frozenAt, ball.Transform.Position);

        controller.levelState.paused = false;
        context.RunFrame(0.02f);
        // Physics is already back on when the systems run in the unpausing frame, but that frame's
        // step came earlier, so movement is checked one frame later.
        Assert.Equal("update physics=True", journal[^1]);
        context.RunFrame(0.02f);                 // the first step after the switch moves the body again
        Assert.NotEqual(frozenAt, ball.Transform.Position);
        _ = body;
    }

    [Fact]
    public void DebugOverlay_ReachesTheSystemsDebugPass_OnlyWhileSwitchedOn()
    {
        var journal = new List<string>();
        Level(journal);
        context.RunFrame(0.02f);
        Assert.DoesNotContain("debug", journal);
        context.DebugOverlay = true;
        context.RunFrames(2, 0.02f);
        // Skips the entry of the frame run before the overlay was on; in each later frame the
        // debug pass follows the update.
        Assert.Equal(new[] { "update physics=True", "debug", "update physics=True", "debug" }, journal.Skip(1));
    }

    [Fact]
    public void Settings_ComeFromTheSceneOrAreEmpty()
    {
        var (_, probe) = Level(new List<string>());
        context.RunFrame(0.02f);
        Assert.NotNull(probe.levelSettings);
        Assert.Empty(probe.levelSettings!.levelColors);
        Assert.NotNull(probe.levelState);
    }

    [Fact]
    public void Settings_FromLevelSettingsMono_AreInjected()
    {
        var (_, probe) = Level(new List<string>(), withSettings: true);
        // No frame has run yet, so the injection must happen while the level is being switched on.
        Assert.Equal(new[] { Color.Red }, probe.levelSettings!.levelColors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ExtraSystems_NamedByTheLevel_JoinOnceBeforeTheRules_AndMoveItsScenery(bool listed)
    {
        var road = new SceneObject("Road") { Tag = Tags.MainRoad };
        road.AddComponent<SplinePath>();
        var mover = new SceneObject("Mover");
        mover.SetActive(false);
        mover.AddComponent<ZelvoEcsIntegration.SceneObjectEntity>();
        mover.AddComponent<ZelvoGame.Templates.PeriodicTranslateSerialized>().duration = 2f;
        mover.SetActive(true);
        // Built by hand rather than through Level, because addSystems has to stay unset for the
        // controller to bring its own systems.
        var o = new SceneObject("Level");
        o.SetActive(false);
        var controller = o.AddComponent<LevelController>();
        controller.templateReferences = o.AddComponent<TemplateReferences>();
        // Listed twice on purpose: the system must still join only once, making 17 systems instead
        // of 16.
        if (listed)
            controller.extraSystems.AddRange([LevelExtraSystem.PeriodicTransformationSystem, LevelExtraSystem.PeriodicTransformationSystem]);
        o.SetActive(true);
        context.RunFrames(5, 0.02f);

        var names = controller.systemManager!.systems.Select(s => s.GetType().Name).ToList();
        Assert.Equal(listed ? 17 : 16, names.Count);
        Assert.Equal(listed ? 1 : 0, names.Count(n => n == "PeriodicTransformationSystem"));
        if (listed)
            Assert.Equal(names.IndexOf("LevelStateSystem") - 1, names.IndexOf("PeriodicTransformationSystem"));
        // Moving, it jumped to the first end of its way, one unit ahead, and has come back 4 frames of its 2 s cycle.
        Assert.Equal(listed ? 1f - 0.08f * 2f : 0f, mover.Transform.Position.Z, 3);
    }

    [Fact]
    public void DestroyingTheLevel_EndsSystemsBeforeEntities()
    {
        var journal = new List<string>();
        var (controller, _) = Level(journal);
        context.RunFrames(2, 0.02f);
        EngineObject.Destroy(controller.SceneObject);
        context.RunFrame(0.02f);
        // One event entity was still alive when the probe was told to end, and being the last
        // entry, it also shows that no pass ran afterwards.
        Assert.Equal("destroy entities=1", journal[^1]);
        Assert.All(controller.systemManager!.EventEntities, e => Assert.False(e.IsAlive()));
    }
}
