/*
 * Tests how rigid bodies fall, rest, get pushed and stay in step with transforms, colliders and
 * meshes that code changes between steps. Each scene starts by creating a TestEngine, then adds
 * objects and moves time on with Frames, where one frame is one physics step of 0.02 s. Most
 * expected numbers follow from that step and from the ball's default radius of 0.5, so a ball at
 * rest on a surface has its centre 0.5 above it. The last tests compare whole runs: two equal
 * scenes must end in equal poses, and a warmed-up scene must not allocate.
 */
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScenes;

namespace Engine.Tests.Physics;

/// <summary>
/// Shares a collection with the path query tests, and xUnit does not run classes of one collection
/// in parallel. The allocation test at the end of the class relies on that.
/// </summary>
[Collection(AllocationCollection.Name)]
public class BodyTests
{
    [Fact]
    public void Sphere_DroppedOnMeshRoad_ComesToRestOnItsSurface()
    {
        using var engine = new TestEngine();
        Road(RoadMesh(20f, 4f, 20, _ => 0f));
        var ball = Ball("ball", new Vec3(0.3f, 3f, 5.2f), radius: 0.5f);
        // Three seconds, while the drop of 2.5 units takes about 0.7, so the rest is time to
        // settle.
        engine.Frames(150);
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"velocity {ball.Velocity}");
        Near(new Vec3(0.3f, ball.Position.Y, 5.2f), ball.Position, 0.05f);
        // Compared without tolerance: the pose of the body is written to the transform as it is.
        Assert.Equal(ball.Position, ball.Transform.Position);
    }

    [Fact]
    public void Capsule_DrivenAt8UnitsPerSecond_FollowsSlopedRoad()
    {
        using var engine = new TestEngine();
        static float Height(float z) => 2f * MathF.Sin(z / 8f) + 0.1f * z;
        Road(RoadMesh(100f, 4f, 200, Height));
        var player = new SceneObject("player");
        player.Transform.Position = new Vec3(0.1f, Height(2f) + 0.05f, 2f);
        var capsule = player.AddComponent<CapsuleCollider>();
        // Direction 0 lays the capsule along X, across the road. With its centre one radius up,
        // its underside is level with the object's origin, so the origin's height can be compared
        // directly with the road's.
        capsule.Direction = 0;
        capsule.Radius = 0.3f;
        capsule.Height = 1.5f;
        capsule.Center = new Vec3(0f, 0.3f, 0f);
        var body = player.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var driver = player.AddComponent<ForwardDriver>();
        driver.record = true;

        engine.Frames(400);

        // Leaves out the first half second, in which the capsule drops the 0.05 it starts above
        // the road.
        var settled = driver.trail.Skip(25).ToList();
        // Makes sure that the loop below has positions to check; with an empty trail it would pass
        // without testing anything.
        Assert.True(settled.Count > 300);
        // On a slope the round side touches the road a little off the vertical, which lifts the
        // origin. At the steepest slope, 0.35, that is 0.3 * (sqrt(1 + 0.35²) - 1), about 0.018,
        // well inside the tolerance of 0.06.
        foreach (var p in settled)
            Assert.InRange(p.Y - Height(p.Z), -0.06f, 0.06f);
        // 8 units per second over the 8 seconds of simulated time, minus the first step.
        Assert.InRange(body.Position.Z - 2f, 8f * 8f - 0.5f, 8f * 8f + 0.2f);
        // The start is x = 0.1 and the drive is along Z, so any larger change would be sideways
        // drift.
        Assert.InRange(body.Position.X, 0.05f, 0.15f);
    }

    [Fact]
    public void TransformEditedByCode_IsTakenIntoBodyBeforeNextStep()
    {
        using var engine = new TestEngine();
        var ball = Ball("ball", new Vec3(0f, 10f, 0f));
        ball.UseGravity = false;
        // One frame first, so that the body has already been simulated at its old place and the
        // edit has to replace that pose.
        engine.Frames(1);
        ball.Transform.Position = new Vec3(5f, 1f, 2f);
        ball.Velocity = new Vec3(1f, 0f, 0f);
        engine.Frames(1);
        // The new position plus one step at speed 1: 5 + 0.02. If the edit were lost, the ball
        // would still be near x = 0 and y = 10.
        Near(new Vec3(5.02f, 1f, 2f), ball.Position, 1e-3f);
        Near(new Vec3(5.02f, 1f, 2f), ball.WorldCenterOfMass, 1e-3f);
    }

    [Fact]
    public void ChildColliders_BelongToNearestAncestorBody_AndCentreOfMassFollowsThem()
    {
        using var engine = new TestEngine();
        var root = new SceneObject("root");
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var left = new SceneObject("left");
        left.Transform.SetParent(root.Transform);
        left.Transform.LocalPosition = new Vec3(-1f, 0f, 0f);
        var leftSphere = left.AddComponent<SphereCollider>();
        var right = new SceneObject("right");
        right.Transform.SetParent(root.Transform);
        right.Transform.LocalPosition = new Vec3(2f, 0f, 0f);
        var rightSphere = right.AddComponent<SphereCollider>();
        // Has no body on itself or on a parent, so its collider must report none.
        var free = new SceneObject("free");
        free.Transform.Position = new Vec3(0f, 10f, 0f);
        var freeBox = free.AddComponent<BoxCollider>();

        Assert.Same(body, leftSphere.AttachedRigidbody);
        Assert.Same(body, rightSphere.AttachedRigidbody);
        Assert.Null(freeBox.AttachedRigidbody);
        // Two equal spheres at x = -1 and x = 2 balance at their middle, 0.5, and not at the
        // root's origin.
        Near(new Vec3(0.5f, 0f, 0f), body.CenterOfMass, 1e-4f);

        // Spinning about the centre of mass carries both children with the root.
        body.AngularDrag = 0f;
        // Half a turn per second for 50 steps of 0.02 s is a turn of 180 degrees. The root, 0.5 to
        // the left of the centre of mass, ends 0.5 to its right, at x = 1.
        body.AngularVelocity = new Vec3(0f, MathF.PI, 0f);
        engine.Frames(50);
        Near(new Vec3(0.5f, 0f, 0f), body.WorldCenterOfMass, 1e-3f);
        Near(new Vec3(1f, 0f, 0f), root.Transform.Position, 0.02f);
        // The children start 3 apart and must stay so, since they turn as parts of one body.
        Assert.Equal(2f * 1.5f, Vec3.Distance(left.Transform.Position, right.Transform.Position), 3);
    }

    [Fact]
    public void RemovingBody_LeavesItsCollidersStaticWhereTheyAre()
    {
        using var engine = new TestEngine();
        var ball = Ball("ball", new Vec3(0f, 5f, 0f));
        var sphere = ball.GetComponent<SphereCollider>()!;
        engine.Frames(10);
        // Destroys the body component and not its object, so the sphere collider lives on. The
        // body reports itself destroyed after the next frame.
        EngineObject.Destroy(ball);
        engine.Frames(1);
        Assert.True(ball.IsDestroyed);
        float y = sphere.Transform.Position.Y;
        engine.Frames(20);
        Assert.Null(sphere.AttachedRigidbody);
        Assert.Equal(y, sphere.Transform.Position.Y);
        // The full name is needed because inside this namespace plain Physics means the namespace
        // Engine.Tests.Physics. The ray comes straight down and must meet the top of the sphere,
        // 0.5 above its centre.
        Assert.True(Engine.Physics.Physics.Raycast(new Vec3(0f, 10f, 0f), -Vec3.UnitY, out var hit));
        Assert.Same(sphere, hit.Collider);
        Assert.Equal(y + 0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void StaticColliderMovedByCode_CatchesABodyWhereItWasMoved()
    {
        using var engine = new TestEngine();
        // Starts 50 units to the side, so the ball falls freely for the first ten frames.
        var floor = Box("floor", new Vec3(50f, -0.5f, 0f), new Vec3(4f, 1f, 4f));
        var ball = Ball("ball", new Vec3(0f, 3f, 0f));
        engine.Frames(10);
        floor.Transform.Position = new Vec3(0f, -0.5f, 0f);
        engine.Frames(100);
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f);
        // Takes the floor away from under a ball that has come to rest. The ball must begin to
        // fall again even though nothing touched it.
        floor.Transform.Position = new Vec3(0f, -0.5f, 20f);
        engine.Frames(30);
        Assert.True(ball.Position.Y < 0f, $"ball at {ball.Position}");
    }

    [Fact]
    public void EditedRoadMesh_IsRebuiltBeforeTheNextStep()
    {
        using var engine = new TestEngine();
        var mesh = RoadMesh(10f, 4f, 10, _ => 0f);
        Road(mesh);
        var ball = Ball("ball", new Vec3(0.3f, 0.5f, 5.2f));
        engine.Frames(30);
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f);
        // The vertices are changed in place, and MarkModified afterwards tells the mesh about it.
        // The road drops to -2, so the ball comes to rest again at about -2 + 0.5 = -1.5.
        var vertices = mesh.EditVertices();
        for (int i = 0; i < vertices.Length; i++)
            vertices[i].Y = -2f;
        mesh.MarkModified();
        engine.Frames(60);
        Assert.InRange(ball.Position.Y, -1.55f, -1.48f);
    }

    /// <summary>Grows its capsule every physics step, the way the cylinder's swelling resizes the player's collider.</summary>
    private sealed class Swell : Behaviour
    {
        /// <summary>
        /// Radius and centre height change together, which keeps the capsule's underside at the
        /// object's origin while it grows. From 0.1 it takes 150 steps of 0.002 to reach the limit
        /// of 0.4.
        /// </summary>
        protected override void FixedUpdate()
        {
            var capsule = GetComponent<CapsuleCollider>()!;
            float r = MathF.Min(capsule.Radius + 0.002f, 0.4f);
            capsule.Radius = r;
            capsule.Center = new Vec3(0f, r, 0f);
        }
    }

    [Fact]
    public void CapsuleResizedEveryStep_KeepsRestingOnTheFloorAtItsNewSize()
    {
        using var engine = new TestEngine();
        Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
        var player = new SceneObject("player");
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Radius = 0.1f;
        capsule.Height = 1f;
        capsule.Center = new Vec3(0f, 0.1f, 0f);
        var body = player.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        player.AddComponent<Swell>();
        // Growth takes 150 of these frames and the other 50 let the capsule settle at its final
        // size.
        engine.Frames(200);
        // Exact equality works because MathF.Min returns the limit 0.4f itself once the sum passes
        // it.
        Assert.Equal(0.4f, capsule.Radius);
        Assert.InRange(body.Position.Y, -0.03f, 0.02f);
        Near(new Vec3(0f, 0.4f, 0f), body.CenterOfMass, 1e-4f);
        Assert.InRange(body.WorldCenterOfMass.Y, 0.37f, 0.42f);
    }

    /// <summary>
    /// The push is 2 and the mass 2. Force gives 2 / 2 * 0.02 = 0.02, Acceleration leaves out the
    /// mass and gives 0.04, Impulse leaves out the time and gives 1, VelocityChange leaves out both
    /// and gives 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 1f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 2f, 2f * 0.02f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float mass, float expectedSpeed)
    {
        using var engine = new TestEngine();
        var ball = Ball("ball", Vec3.Zero, mass: mass);
        ball.UseGravity = false;
        ball.AddForce(new Vec3(2f, 0f, 0f), mode);
        // The velocity changes at the call, before any step. The same value after a step shows
        // that the push is not applied a second time.
        Assert.Equal(expectedSpeed, ball.Velocity.X, 4);
        engine.Frames(1);
        Assert.Equal(expectedSpeed, ball.Velocity.X, 3);
        Assert.Equal(expectedSpeed * 0.02f, ball.Position.X, 3);
    }

    [Fact]
    public void AddForceAtPosition_SpinsBody_UnlessRotationIsFrozen()
    {
        using var engine = new TestEngine();
        var spun = Ball("spun", Vec3.Zero);
        var locked = Ball("locked", new Vec3(5f, 0f, 0f));
        spun.UseGravity = locked.UseGravity = false;
        locked.Constraints = RigidbodyConstraints.FreezeRotation;
        // The push along +Z acts 0.5 to the +X side of the centre. The cross product of (0.5, 0,
        // 0) and (0, 0, 1) is (0, -0.5, 0), hence the negative spin about Y. The locked ball gets
        // the same push at the same offset.
        spun.AddForceAtPosition(new Vec3(0f, 0f, 1f), new Vec3(0.5f, 0f, 0f), ForceMode.Impulse);
        locked.AddForceAtPosition(new Vec3(0f, 0f, 1f), new Vec3(5.5f, 0f, 0f), ForceMode.Impulse);
        engine.Frames(5);
        Assert.True(spun.AngularVelocity.Y < -0.5f, $"spin {spun.AngularVelocity}");
        Assert.Equal(Vec3.Zero, locked.AngularVelocity);
        Assert.Equal(1f, spun.Velocity.Z, 3);
        Assert.Equal(1f, locked.Velocity.Z, 3);
    }

    [Fact]
    public void KinematicBody_MovesOnlyWhenMoved_AndPushesDynamicBodies()
    {
        using var engine = new TestEngine();
        var pusher = Ball("pusher", new Vec3(0f, 0.5f, 0f));
        pusher.IsKinematic = true;
        var pushed = Ball("pushed", new Vec3(1.2f, 0.5f, 0f));
        pushed.UseGravity = false;
        engine.Frames(5);
        // Five frames with no support and no fall: gravity does not act on a kinematic body.
        Near(new Vec3(0f, 0.5f, 0f), pusher.Position, 1e-5f);
        for (int i = 1; i <= 50; i++)
        {
            // A new target for each frame, 0.04 further on, so after 50 frames the pusher stands
            // at x = 2.
            pusher.MovePosition(new Vec3(0.04f * i, 0.5f, 0f));
            engine.Frames(1);
        }
        Near(new Vec3(2f, 0.5f, 0f), pusher.Position, 1e-4f);
        Assert.Equal(Vec3.Zero, pusher.Velocity);
        // Two balls of radius 0.5 touch when their centres are 1 apart, so a pusher at 2 puts the
        // other ball at 3 or beyond; the 0.1 allows for slight overlap.
        Assert.True(pushed.Position.X > 2.9f, $"pushed to {pushed.Position}");
    }

    [Fact]
    public void AutoSimulationOff_FreezesBodies_UntilSwitchedBackOn()
    {
        using var engine = new TestEngine();
        var ball = Ball("ball", new Vec3(0f, 10f, 0f));
        engine.Frames(5);
        var held = ball.Position;
        Engine.Physics.Physics.AutoSimulation = false;
        engine.Frames(30);
        Assert.Equal(held, ball.Position);
        // The switch stops only the steps that frames run. A step asked for by hand still moves
        // the ball.
        Engine.Physics.Physics.Simulate(0.02f);
        Assert.True(ball.Position.Y < held.Y);
        Engine.Physics.Physics.AutoSimulation = true;
        engine.Frames(5);
        Assert.True(ball.Position.Y < held.Y - 0.1f);
    }

    [Fact]
    public void Drag_SlowsBody_ByDragTimesStepPerStep()
    {
        using var engine = new TestEngine();
        var ball = Ball("ball", Vec3.Zero);
        ball.UseGravity = false;
        ball.Drag = 0.25f;
        ball.Velocity = new Vec3(1f, 0f, 0f);
        engine.Frames(50);
        // Each step divides the speed by 1 + drag * step, here 1.005, which leaves 0.779 after 50
        // steps. Multiplying by 1 - 0.005 would leave 0.778, so three decimals are enough to tell
        // the two rules apart.
        Assert.Equal(MathF.Pow(1f / (1f + 0.25f * 0.02f), 50), ball.Velocity.X, 3);
    }

    /// <summary>
    /// Drops twelve balls in two layers and a crate onto a sloping road, then reduces their final
    /// poses to one hash. The engine is disposed on return, so the next run builds everything anew.
    /// Positions and speeds come only from the loop index; a random or time-based value here would
    /// break the comparison.
    /// </summary>
    private static long RunScriptedScene(int steps)
    {
        using var engine = new TestEngine();
        Road(RoadMesh(40f, 6f, 40, z => 0.05f * z));
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var b = Ball($"ball{i}", new Vec3(-2f + 0.37f * (i % 6), 2f + 0.6f * (i / 6), 4f + 0.9f * i), radius: 0.3f);
            b.Velocity = new Vec3(0.2f * (i % 3), 0f, 1.5f);
            bodies.Add(b);
        }
        var box = new SceneObject("crate");
        box.Transform.Position = new Vec3(0.2f, 3f, 8f);
        box.AddComponent<BoxCollider>().Size = new Vec3(1f, 0.5f, 2f);
        bodies.Add(box.AddComponent<Rigidbody>());
        engine.Frames(steps);
        return PoseHash(bodies);
    }

    [Fact]
    public void SameScriptedScene_RunTwiceInOneProcess_GivesTheSamePoses()
    {
        long first = RunScriptedScene(300);
        long second = RunScriptedScene(300);
        Assert.Equal(first, second);
    }

    [Fact]
    public void SteadyStep_AllocatesNothing()
    {
        using var engine = new TestEngine();
        Road(RoadMesh(300f, 4f, 600, z => 0.02f * z));
        // A kinematic body that carries twenty small sprung balls. They are 0.2 apart with radius
        // 0.05, so neighbours do not touch at the start.
        var anchor = new SceneObject("anchor").AddComponent<Rigidbody>();
        anchor.IsKinematic = true;
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject($"rb{i}");
            o.Transform.SetParent(anchor.Transform);
            o.Transform.LocalPosition = new Vec3(0.2f * i, 3f, 0f);
            o.AddComponent<SphereCollider>().Radius = 0.05f;
            o.AddComponent<Rigidbody>().Mass = 0.05f;
            var spring = o.AddComponent<SpringJoint>();
            spring.ConnectedBody = anchor;
            spring.Spring = 1000f;
            spring.Damper = 1f;
        }
        // Adds a contact with the road that lasts. At speed 3 the 1720 frames of this test cover
        // about 103 units, so the roller stays on the 300 unit road.
        var roller = Ball("roller", new Vec3(0.1f, 0.6f, 1f));
        roller.SceneObject.AddComponent<ForwardDriver>().speed = 3f;
        engine.Frames(20);
        anchor.Velocity = new Vec3(0f, 0f, 1f);
        // Jitter2 grows its contact pools whenever more contacts than ever before are alive at once, which gets rarer
        // as the run goes on; once warm, a step allocates nothing.
        engine.Frames(1500);
        long allocated = Allocations.Of(() => engine.Frames(200));
        Assert.Equal(0, allocated);
    }
}
