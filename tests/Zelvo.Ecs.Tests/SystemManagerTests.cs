/*
 * Checks when a SystemManager calls its systems: the start hooks, the turnover of events, delayed
 * actions, the update passes and the end of the world. Most of the order tests use a Level, whose
 * systems append their name and hook to one shared Log; clearing it after Init leaves only the
 * passes under test. Frames moves the update pass on by a number of frames, while FixedUpdate,
 * LateUpdate and OnDrawDebug are called on the manager directly. Routine is tested alone, by
 * passing time steps to its Update.
 */
namespace Zelvo.Ecs.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps the allocation
/// measurement below apart from the other tests in that collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SystemManagerTests
{
    [Fact]
    public void Init_RunsEachStartPassOverAllSystemsBeforeTheNext()
    {
        var level = new Level();
        level.Add("A");
        level.Add("B");

        level.Manager.Init();

        Assert.Equal(["A.PreInit", "B.PreInit", "A.Init", "B.Init", "A.PostInit", "B.PostInit"], level.Log);
    }

    [Fact]
    public void Init_SystemInactiveBeforeStart_MissesEveryStartHookForGood()
    {
        var level = new Level();
        level.Add("A");
        LoggingSystem b = level.Add("B");
        b.active = false;

        level.Manager.Init();
        b.active = true;
        level.Frames(1);

        Assert.Equal(["A.PreInit", "A.Init", "A.PostInit", "A.Update", "B.Update"], level.Log);
    }

    [Fact]
    public void Passes_SkipInactiveSystems_AndRunInOrder()
    {
        var level = new Level();
        level.Add("A");
        level.Add("B").active = false;
        level.Add("C");
        level.Manager.Init();
        level.Log.Clear();

        level.Manager.Update();
        level.Manager.FixedUpdate();
        level.Manager.LateUpdate();
        level.Manager.OnDrawDebug();

        Assert.Equal(
            ["A.Update", "C.Update", "A.FixedUpdate", "C.FixedUpdate", "A.LateUpdate", "C.LateUpdate", "A.OnDrawDebug", "C.OnDrawDebug"],
            level.Log);
    }

    [Fact]
    public void MeasurePasses_TimesEachHookOfEachActiveSystem_OnlyWhileOn()
    {
        var level = new Level();
        level.Add("Slow");
        level.Add("Off").active = false;
        level.Manager.Init();
        var group = level.Manager.systemUpdateGroup;
        const long none = SystemUpdateGroup.NotMeasured;

        level.Frames(1);
        Assert.Equal(none, group.GetLastPassTicks(0, SystemPass.Update));

        group.MeasurePasses = true;
        // Joins as index 2 while measuring is already on, so the figures must make room for it.
        // Index 1 is the inactive system, and index 3 is out of range.
        level.Add("AddedWhileMeasuring");
        level.Frames(1);
        level.Manager.FixedUpdate();
        // Measured hooks read zero or more ticks (a hook may beat the clock); the rest read NotMeasured.
        Assert.True(group.GetLastPassTicks(0, SystemPass.Update) >= 0);
        Assert.True(group.GetLastPassTicks(2, SystemPass.Update) >= 0);
        Assert.True(group.GetLastPassTicks(0, SystemPass.FixedUpdate) >= 0);
        Assert.Equal(none, group.GetLastPassTicks(1, SystemPass.Update));
        Assert.Equal(none, group.GetLastPassTicks(0, SystemPass.LateUpdate));
        Assert.Throws<ArgumentOutOfRangeException>(() => group.GetLastPassTicks(3, SystemPass.Update));

        // Switched off, the last figures stay; switched on again, measuring starts afresh.
        group.MeasurePasses = false;
        level.Frames(1);
        Assert.True(group.GetLastPassTicks(0, SystemPass.Update) >= 0);
        group.MeasurePasses = true;
        Assert.Equal(none, group.GetLastPassTicks(0, SystemPass.Update));
    }

    [Fact]
    public void MeasurePasses_AllocatesNothingOnceRunning()
    {
        var level = new Level();
        // A LoggingSystem would add bytes of its own by growing its log. MeasurePasses is set
        // outside the measured delegate, so whatever switching it on allocates is not counted.
        level.Manager.AddSystem(new CountingSystem());
        level.Manager.AddSystem(new CountingSystem());
        level.Manager.Init();
        level.Manager.systemUpdateGroup.MeasurePasses = true;

        long bytes = AllocationTests.AllocatedBy(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                level.Manager.Update();
                level.Manager.FixedUpdate();
                level.Manager.LateUpdate();
            }
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AddSystem_BindsWorldAndManagerAndKeepsOrder()
    {
        var level = new Level();
        LoggingSystem a = level.Add("A");
        LoggingSystem b = level.Add("B");

        Assert.Same(level.World, a.world);
        Assert.Same(level.Manager, b.manager);
        Assert.Equal([a, b], level.Manager.systems);
        Assert.Equal([a, b], level.Manager.systemUpdateGroup.systems);
    }

    [Fact]
    public void WorldDestroy_EndsEverySystemInOrderBeforeItsEntities()
    {
        var level = new Level();
        level.Add("A");
        level.Add("B").active = false;
        Entity e = level.World.NewEntity();
        e.AddComponent<Health>();
        level.Manager.AddSystem(new ProbeOnDestroySystem(e, level.Log));
        level.Manager.Init();
        level.Log.Clear();

        // B gets OnDestroy although it is inactive, unlike in the update passes. The probe system,
        // added last, still finds its entity alive, because the entities are destroyed only after
        // the systems have ended.
        level.World.Destroy();

        Assert.Equal(["A.OnDestroy", "B.OnDestroy", "entity alive True"], level.Log);
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void HookError_LeavesThePassThere()
    {
        var level = new Level();
        // The log entry is written before OnUpdate runs, so A.Update appears although A throws.
        // The error reaches the caller of Update, and B gets no turn.
        level.Add("A").OnUpdate = () => throw new InvalidOperationException("broken");
        level.Add("B");
        level.Manager.Init();
        level.Log.Clear();

        Assert.Throws<InvalidOperationException>(level.Manager.Update);
        Assert.Equal(["A.Update"], level.Log);
    }

    [Fact]
    public void Group_DeactivateAndActivate_SwitchEverySystem()
    {
        var level = new Level();
        LoggingSystem a = level.Add("A");
        LoggingSystem b = level.Add("B");
        SystemUpdateGroup group = level.Manager.systemUpdateGroup;

        group.Deactivate();
        Assert.False(group.active || a.active || b.active);

        group.Activate();
        Assert.True(group.active && a.active && b.active);
    }

    [Fact]
    public void GroupDeactivated_EventsStillTurnOver_DebugPassRuns_DelayedActionsWait()
    {
        var level = new Level();
        LoggingSystem a = level.Add("A");
        level.Manager.Init();
        int calls = 0;
        a.CallLater(0.05f, () => calls++);
        a.SendEvent(new Health { value = 1 });

        // Sets only the group's flag, where Deactivate would switch off A as well. That matters
        // for the debug pass, which skips inactive systems but not an inactive group.
        level.Manager.systemUpdateGroup.active = false;
        level.Log.Clear();
        level.Frames(1);
        Entity sent = Assert.Single(level.Manager.EventEntities);
        Assert.Equal(1, sent.GetComponent<Health>().value);
        // The frame before turned the queued event into an entity; the next one destroys it,
        // although no system had a turn to see it.
        level.Frames(2);
        level.Manager.FixedUpdate();
        level.Manager.LateUpdate();
        level.Manager.OnDrawDebug();

        Assert.Equal(["A.OnDrawDebug"], level.Log);
        Assert.Equal(0, calls);
        Assert.False(sent.IsAlive());
        Assert.Empty(level.Manager.EventEntities);
        Assert.Equal(1, a.callLaterActions.numberOfItems);
        // The timer still holds the full 0.05: with the group off nothing is counted down, whereas
        // the delays of a single inactive system do go on.
        Assert.Equal(0.05f, a.callLaterActions[0].timer);
    }

    private sealed class ProbeOnDestroySystem(Entity entity, List<string> log) : System
    {
        public override void OnDestroy() => log.Add($"entity alive {entity.IsAlive()}");
    }
}

public class DelayedActionTests
{
    /// <summary>
    /// B works off its delayed actions before its own Update, so an action queued during Update has
    /// missed that frame's walk, and even a delay of 0 waits for the next frame.
    /// </summary>
    [Fact]
    public void CallLaterZero_FromUpdate_RunsAtStartOfThatSystemsTurnNextFrame()
    {
        var level = new Level();
        level.Add("A");
        LoggingSystem b = level.Add("B");
        bool sent = false;
        b.OnUpdate = () =>
        {
            if (!sent)
            {
                sent = true;
                b.CallLater(0, () => level.Log.Add("B.later"));
            }
        };
        level.Manager.Init();
        level.Log.Clear();

        level.Frames(2);

        Assert.Equal(["A.Update", "B.Update", "A.Update", "B.later", "B.Update"], level.Log);
    }

    /// <summary>
    /// With steps of 0.1 the timer goes 0.25, 0.15, 0.05, -0.05, so the action runs in the third
    /// frame. The five frames after that show that it runs only once.
    /// </summary>
    [Fact]
    public void CallLater_CountsFrameTimeDown_EvenWhileInactive()
    {
        var level = new Level(deltaTime: 0.1f);
        LoggingSystem a = level.Add("A");
        level.Manager.Init();
        int ran = 0;
        a.CallLater(0.25f, () => ran++);
        a.active = false;

        level.Frames(2);
        Assert.Equal(0, ran);
        level.Frames(1);
        Assert.Equal(1, ran);
        level.Frames(5);
        Assert.Equal(1, ran);
        Assert.Equal(0, a.callLaterActions.numberOfItems);
    }

    /// <summary>
    /// The walk also reaches items added while it is under way. In one step of 0.1, "first" drops
    /// to 0 and runs, the added 0.05 falls below zero and runs too, while 0.3 and 1 go down to 0.2
    /// and 0.9 and stay.
    /// </summary>
    [Fact]
    public void CallLater_FromAnAction_IsCountedDownInTheSameWalk()
    {
        var level = new Level(deltaTime: 0.1f);
        LoggingSystem a = level.Add("A");
        level.Manager.Init();
        var order = new List<string>();
        a.CallLater(0.1f, () =>
        {
            order.Add("first");
            a.CallLater(0.05f, () => order.Add("added by first"));
            a.CallLater(0.3f, () => order.Add("later"));
        });
        a.CallLater(1f, () => order.Add("last"));

        level.Frames(1);

        Assert.Equal(["first", "added by first"], order);
        Assert.Equal(2, a.callLaterActions.numberOfItems);
    }

    /// <summary>
    /// Each system counts down its delays at its own turn, not at the start of the frame. A's
    /// Update comes before B's turn, so B's delay of 0.1 reaches 0 in this frame and runs ahead of
    /// B.Update.
    /// </summary>
    [Fact]
    public void CallLater_FromEarlierSystem_ToLaterSystem_IsCountedDownThisFrame()
    {
        var level = new Level(deltaTime: 0.1f);
        LoggingSystem a = level.Add("A");
        LoggingSystem b = level.Add("B");
        a.OnUpdate = () => b.CallLater(0.1f, () => level.Log.Add("B.later"));
        level.Manager.Init();
        level.Log.Clear();

        level.Frames(1);

        Assert.Equal(["A.Update", "B.later", "B.Update"], level.Log);
    }

    [Fact]
    public void CallLater_RejectsMissingAction()
    {
        var level = new Level();
        Assert.Throws<ArgumentNullException>(() => level.Add("A").CallLater(1, null!));
    }
}

public class EventTests
{
    [Fact]
    public void Events_FromAnyPass_BecomeEntitiesAtNextUpdate_InSendingOrder_ForOneFrame()
    {
        var level = new Level();
        LoggingSystem a = level.Add("A");
        var seen = new List<int>();
        var filter = level.World.GetFilter<Filter<Health>>();
        a.OnUpdate = () =>
        {
            foreach (int i in filter)
            {
                seen.Add(filter.Get1(i).value);
            }
        };
        level.Manager.Init();

        level.Manager.Update();
        a.SendEvent(new Health { value = 1 });
        level.Manager.FixedUpdate();
        a.SendEvent(new Health { value = 2 });
        level.Manager.SendEvent(new Health { value = 3 });
        Assert.Empty(seen);

        // Update first makes entities of the queued events and then gives the systems their turn,
        // so the filter sees all three in this pass, whether sent through a system or the manager.
        level.Manager.Update();
        Assert.Equal([1, 2, 3], seen);
        // Copied because the next Update empties EventEntities, and these entities must still be
        // checked after that.
        List<Entity> events = [.. level.Manager.EventEntities];
        Assert.All(events, e => Assert.True(e.IsAlive()));

        level.Manager.Update();
        Assert.Equal([1, 2, 3], seen);
        Assert.All(events, e => Assert.False(e.IsAlive()));
        Assert.Empty(level.Manager.EventEntities);
    }

    [Fact]
    public void UpdateEvents_SkipsEventEntitiesAlreadyDestroyed()
    {
        var level = new Level();
        level.Manager.Init();
        level.Manager.SendEvent(new Health { value = 1 });
        level.Manager.SendEvent(new Position { x = 2 });
        level.Manager.Update();
        level.Manager.EventEntities[0].Destroy();

        level.Manager.Update();

        Assert.Empty(level.Manager.EventEntities);
        // Both entities are gone by now, yet the number stays at 2: it counts slots, not living
        // entities.
        Assert.Equal(2, level.World.EntitySlotCount);
    }

    [Fact]
    public void SendEvent_BeforeAddSystem_FailsNamingTheSystem()
    {
        var system = new LoggingSystem("lonely", new List<string>());
        var error = Assert.Throws<InvalidOperationException>(() => system.SendEvent(new Health()));
        Assert.Contains("LoggingSystem has no manager yet", error.Message, StringComparison.Ordinal);
    }
}

public class RoutineTests
{
    /// <summary>
    /// In this namespace the name System means the ECS base class, so the .NET namespace has to be
    /// reached through global::.
    /// </summary>
    private static global::System.Collections.IEnumerator WaitHalfSecond()
    {
        yield return 0.5f;
    }

    private static global::System.Collections.IEnumerator Steps(List<string> log)
    {
        log.Add("one");
        yield return null;
        log.Add("two");
        yield return "not a number";
        log.Add("three");
        // This is a double, where WaitHalfSecond yields a float; both count as seconds to wait.
        // The null and the string above only put the next step off to the following Update.
        yield return 0.2;
        log.Add("four");
    }

    /// <summary>
    /// The first call starts the routine and stores the yielded 0.5 without taking off its own 0.1.
    /// Then 0.5 - 0.3 leaves 0.2, and the next 0.3 uses that up, so the routine runs to its end.
    /// </summary>
    [Fact]
    public void Update_WaitsTheYieldedSeconds_ThenFinishes()
    {
        var routine = new Routine(WaitHalfSecond());
        Assert.False(routine.Update(0.1f));
        Assert.Equal(0.5f, routine.waitTimer);
        Assert.False(routine.Update(0.3f));
        Assert.False(routine.completed);
        Assert.True(routine.Update(0.3f));
        Assert.True(routine.completed);
    }

    [Fact]
    public void Update_AdvancesEveryStepUnlessANumberWasYielded()
    {
        var log = new List<string>();
        var routine = new Routine(Steps(log));
        Assert.False(routine.Update(0.01f));
        Assert.False(routine.Update(0.01f));
        Assert.False(routine.Update(0.01f));
        Assert.Equal(["one", "two", "three"], log);
        Assert.False(routine.Update(0.1f));
        Assert.True(routine.Update(0.15f));
        Assert.Equal(["one", "two", "three", "four"], log);
    }

    /// <summary>
    /// An iterator's body does not run until it is advanced, so the empty log proves that not even
    /// the first step was taken.
    /// </summary>
    [Fact]
    public void ForceStop_CompletesWithoutAdvancing()
    {
        var log = new List<string>();
        var routine = new Routine(Steps(log)) { forceStop = true };
        Assert.True(routine.Update(1));
        Assert.True(routine.completed);
        Assert.Empty(log);
    }
}

/// <summary>A system that only counts its passes (and so allocates nothing of its own).</summary>
internal sealed class CountingSystem : System
{
    /// <summary>
    /// A plain int raised in place: building a string or growing a list here would add bytes to the
    /// zero that MeasurePasses_AllocatesNothingOnceRunning expects.
    /// </summary>
    public int passes;

    public override void Update() => passes++;

    public override void FixedUpdate() => passes++;

    public override void LateUpdate() => passes++;
}
