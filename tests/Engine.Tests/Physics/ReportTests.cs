/*
 * Tests which collision and trigger reports reach listeners, how often and with what content. Each
 * test adds ReportRecorder components to the objects involved, steps the engine and compares the
 * recorded strings as whole lists, so an extra, missing or reordered report fails it. Both sides
 * of a pair are usually recorded, because each gets its own report naming the other. The cases
 * cover moving bodies, sleep, child colliders, objects disabled or destroyed during contact, and a
 * listener that throws.
 */
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScenes;

namespace Engine.Tests.Physics;

public class ReportTests
{
    [Fact]
    public void BodyPassingThroughTrigger_ReportsEnterAndExitExactlyOnce_AndIsNotPushed()
    {
        using var engine = new TestEngine();
        // The gate spans z = 4.5 to 5.5, so the ball of radius 0.3 overlaps it while its centre is
        // between 4.2 and 5.8.
        var gate = Box("gate", new Vec3(0f, 0f, 5f), new Vec3(3f, 3f, 1f), trigger: true);
        var gateLog = gate.SceneObject.AddComponent<ReportRecorder>();
        var ball = Ball("ball", new Vec3(0f, 0f, 0f), radius: 0.3f);
        ball.UseGravity = false;
        var ballLog = ball.SceneObject.AddComponent<ReportRecorder>();
        ball.Velocity = new Vec3(0f, 0f, 5f);

        engine.Frames(100);

        Assert.Equal(new[] { "trigger enter:ball", "trigger exit:ball" }, gateLog.events);
        Assert.Equal(new[] { "trigger enter:gate", "trigger exit:gate" }, ballLog.events);
        // The speed is still the one set at the start: a trigger reports the overlap without
        // slowing the ball.
        Assert.Equal(5f, ball.Velocity.Z, 3);
        Assert.True(ball.Position.Z > 7f);
    }

    [Fact]
    public void TriggerOnObjectWithTwoListeners_ReportsToEach_AndSkipsDisabledOnes()
    {
        using var engine = new TestEngine();
        var gate = Box("gate", new Vec3(0f, 0f, 2f), Vec3.One, trigger: true);
        var first = gate.SceneObject.AddComponent<ReportRecorder>();
        var second = gate.SceneObject.AddComponent<ReportRecorder>();
        var off = gate.SceneObject.AddComponent<ReportRecorder>();
        // Disabled before the ball arrives, so it must miss both the enter and the exit.
        off.Enabled = false;
        var ball = Ball("ball", Vec3.Zero, radius: 0.2f);
        ball.UseGravity = false;
        ball.Velocity = new Vec3(0f, 0f, 10f);
        engine.Frames(30);
        Assert.Equal(new[] { "trigger enter:ball", "trigger exit:ball" }, first.events);
        Assert.Equal(first.events, second.events);
        Assert.Empty(off.events);
    }

    [Fact]
    public void BallLandingOnFloor_ReportsOneEnterWithContacts_ThenOneExitWhenLifted()
    {
        using var engine = new TestEngine();
        var floor = Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
        var floorLog = floor.SceneObject.AddComponent<ReportRecorder>();
        var ball = Ball("ball", new Vec3(0f, 2f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ReportRecorder>();

        engine.Frames(60);
        // The ball has landed and lain on the floor for a while. A contact that was dropped and
        // found again would add more entries here.
        Assert.Equal(new[] { "collision enter:floor" }, ballLog.events);
        Assert.Equal(new[] { "collision enter:ball" }, floorLog.events);
        var seenByBall = ballLog.collisions[0];
        // A report is written from the receiver's view: Collider is the other side, ThisCollider
        // its own. Rigidbody is the other side's body, null for the static floor.
        Assert.Same(floor, seenByBall.Collider);
        Assert.Null(seenByBall.Rigidbody);
        Assert.Same(ball.GetComponent<SphereCollider>(), seenByBall.ThisCollider);
        Assert.True(seenByBall.ContactCount >= 1);
        // The normal points towards the receiver: up for the ball, down for the floor.
        Near(Vec3.UnitY, seenByBall.Contacts[0].Normal, 1e-3f);
        Assert.InRange(seenByBall.Contacts[0].Point.Y, -0.05f, 0.05f);
        // Falling 1.5 m gives about 5.4 m/s downwards at impact.
        Assert.InRange(seenByBall.RelativeVelocity.Y, -5.8f, -4.8f);
        var seenByFloor = floorLog.collisions[0];
        Assert.Same(ball, seenByFloor.Rigidbody);
        Near(-Vec3.UnitY, seenByFloor.Contacts[0].Normal, 1e-3f);
        // Relative velocity is the receiver's minus the other's, so the ball sees about -5.4 and
        // the floor +5.4.
        Assert.Equal(-seenByBall.RelativeVelocity, seenByFloor.RelativeVelocity);

        // The upward speed breaks the contact, and ten frames are too few for the ball to fall
        // back and enter again.
        ball.Velocity = new Vec3(0f, 6f, 0f);
        engine.Frames(10);
        Assert.Equal(new[] { "collision enter:floor", "collision exit:floor" }, ballLog.events);
        Assert.Equal(new[] { "collision enter:ball", "collision exit:ball" }, floorLog.events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CapsuleDrivenAcrossManyMeshTriangles_StaysInOneCollision(bool steer)
    {
        using var engine = new TestEngine();
        // 240 quads over 60 units make each 0.25 long, so the capsule keeps passing from one
        // triangle to the next. The collision has to be counted per pair of colliders, not per
        // triangle.
        var road = Road(RoadMesh(60f, 4f, 240, _ => 0f));
        var roadLog = road.SceneObject.AddComponent<ReportRecorder>();
        var player = new SceneObject("player");
        player.Transform.Position = new Vec3(0.1f, 0f, 1f);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Radius = 0.3f;
        capsule.Height = 1.5f;
        // The centre is raised by the radius, so the underside of the lying capsule starts exactly
        // at road height.
        capsule.Center = new Vec3(0f, 0.3f, 0f);
        var body = player.AddComponent<Rigidbody>();
        // Keeps the capsule from rolling or tipping, which could lift it off the road.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // The driver sets the forward speed in every step. With steer it also rewrites the
        // rotation each time, and that must not end the contact.
        player.AddComponent<ForwardDriver>().steer = steer;
        engine.Frames(250);
        // Some 40 units of road: about 330 triangles driven over.
        Assert.True(body.Position.Z > 40f, $"capsule at {body.Position}");
        Assert.Equal(new[] { "collision enter:player" }, roadLog.events);
    }

    [Fact]
    public void ChildCollider_ReportsToItsObjectAndToTheBodyObject()
    {
        using var engine = new TestEngine();
        var root = new SceneObject("root");
        var rootLog = root.AddComponent<ReportRecorder>();
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        // The sphere starts at z = 1 with radius 0.25. It leaves the gate, whose far side is at
        // 4.5, well before it meets the wall at 7.5, which fixes the order of the reports.
        child.Transform.LocalPosition = new Vec3(0f, 0f, 1f);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        var childLog = child.AddComponent<ReportRecorder>();
        var gate = Box("gate", new Vec3(0f, 0f, 4f), Vec3.One, trigger: true);
        var wall = Box("wall", new Vec3(0f, 0f, 8f), new Vec3(4f, 4f, 1f));

        body.Velocity = new Vec3(0f, 0f, 8f);
        engine.Frames(60);

        // Only the first three are compared, because what follows the impact depends on how the
        // body comes off the wall.
        Assert.Equal(new[] { "trigger enter:gate", "trigger exit:gate", "collision enter:wall" }, childLog.events.Take(3));
        // The object holding the body receives the same reports in the same order, though it has
        // no collider of its own.
        Assert.Equal(childLog.events, rootLog.events);
        Assert.Same(wall, rootLog.collisions[0].Collider);
        // The root's report still names the child's collider as the one that was hit.
        Assert.Same(child.GetComponent<SphereCollider>(), rootLog.collisions[0].ThisCollider);
    }

    [Fact]
    public void DestroyingBodyWhileOverlapping_ReportsExitToTheOtherSide_AndNothingToTheDestroyed()
    {
        using var engine = new TestEngine();
        var zone = Box("zone", Vec3.Zero, new Vec3(4f, 4f, 4f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ReportRecorder>();
        var ball = Ball("ball", Vec3.Zero);
        ball.UseGravity = false;
        var ballLog = ball.SceneObject.AddComponent<ReportRecorder>();
        engine.Frames(3);
        Assert.Equal(new[] { "trigger enter:ball" }, zoneLog.events);

        // The overlap ends without any movement, so the exit has to come from the removal itself.
        EngineObject.Destroy(ball.SceneObject);
        engine.Frames(3);
        Assert.Equal(new[] { "trigger enter:ball", "trigger exit:ball" }, zoneLog.events);
        // The recorder's list can still be read after its object is destroyed. It must hold no
        // exit, since destroyed objects get no reports.
        Assert.Equal(new[] { "trigger enter:zone" }, ballLog.events);
    }

    [Fact]
    public void DisablingColliderInContact_ReportsExitToBothSides_AndEnableReportsEnterAgain()
    {
        using var engine = new TestEngine();
        var floor = Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
        var floorLog = floor.SceneObject.AddComponent<ReportRecorder>();
        // The ball starts with its underside at y = 0, touching the floor, so the enter comes
        // without a fall.
        var ball = Ball("ball", new Vec3(0f, 0.5f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ReportRecorder>();
        engine.Frames(5);
        floor.Enabled = false;
        // One frame is enough for the exit. Unlike with a destroyed object, both sides still exist
        // and both are told.
        engine.Frames(1);
        Assert.Equal(new[] { "collision enter:ball", "collision exit:ball" }, floorLog.events);
        Assert.Equal(new[] { "collision enter:floor", "collision exit:floor" }, ballLog.events);
        floor.Enabled = true;
        // Without the floor the ball has begun to fall, so it is put back on the surface before
        // the contact is expected again.
        ball.Position = new Vec3(0f, 0.5f, 0f);
        engine.Frames(5);
        Assert.Equal(3, ballLog.events.Count);
        Assert.Equal("collision enter:floor", ballLog.events[2]);
    }

    [Fact]
    public void SleepingBodyInsideTrigger_KeepsItsOverlap_UntilItMovesOut()
    {
        using var engine = new TestEngine();
        Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
        // The zone reaches 1.5 units sideways and from the floor up to y = 2, so the resting ball
        // lies fully inside.
        var zone = Box("zone", new Vec3(0f, 1f, 0f), new Vec3(3f, 2f, 3f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ReportRecorder>();
        var ball = Ball("ball", new Vec3(0f, 0.5f, 0f));
        engine.Frames(200);
        // Guards the test's premise: without sleep the next check would only show that an awake
        // body keeps its overlap.
        Assert.True(ball.IsSleeping);
        Assert.Equal(new[] { "trigger enter:ball" }, zoneLog.events);
        // Setting a velocity has to wake the ball. It leaves the zone once its centre passes x =
        // 2, the zone's half width plus the ball's radius.
        ball.Velocity = new Vec3(8f, 0f, 0f);
        engine.Frames(30);
        Assert.Equal(new[] { "trigger enter:ball", "trigger exit:ball" }, zoneLog.events);
    }

    private sealed class Thrower : Behaviour, ITriggerListener
    {
        public int entered;

        public void OnTriggerEnter(Collider other)
        {
            // Counted before the throw, so the test can tell that the listener was really called.
            entered++;
            throw new InvalidOperationException("listener failure");
        }

        public void OnTriggerExit(Collider other)
        {
        }
    }

    [Fact]
    public void ListenerThatThrows_IsLogged_AndOtherListenersStillGetTheReport()
    {
        // The exception is expected here, so it must end up in the log instead of failing the
        // test.
        using var engine = new TestEngine(rethrow: false);
        var zone = Box("zone", Vec3.Zero, new Vec3(2f, 2f, 2f), trigger: true);
        // Added before the recorder on the same object, so its exception could cut off the
        // recorder's report if each call were not guarded separately.
        var thrower = zone.SceneObject.AddComponent<Thrower>();
        var log = zone.SceneObject.AddComponent<ReportRecorder>();
        var ball = Ball("ball", Vec3.Zero);
        ball.UseGravity = false;
        engine.Frames(2);
        // The overlap lasts for both frames, so a count of 1 shows that a failed report is not
        // delivered again.
        Assert.Equal(1, thrower.entered);
        Assert.Equal(new[] { "trigger enter:ball" }, log.events);
        Assert.Contains(engine.Context.Log.Entries(), e => e.Level == LogLevel.Error && e.Message.Contains("trigger enter"));
    }
}
