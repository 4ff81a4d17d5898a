/*
 * Tests spring, fixed, configurable and character joints by letting bodies hang, swing or fall on
 * them and comparing the result with simple mechanics. The spring tests mostly share
 * SpringMounted, which returns a kinematic anchor, a small ball and the spring between them. Where
 * a joint could go wrong for only a moment, the test runs one frame at a time and checks after
 * each. A frame is a step of 0.02 s, from which the times and distances in the asserts follow.
 */
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScenes;

namespace Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A kinematic anchor at (0, 5, 0) and a small sphere body on a spring to it, built the way jiggle meshes are.</summary>
    private static (Rigidbody anchor, Rigidbody ball, SpringJoint spring) SpringMounted(float mass, float stiffness, float damper, float drag = 0f)
    {
        var anchorObject = new SceneObject("anchor");
        anchorObject.Transform.Position = new Vec3(0f, 5f, 0f);
        var anchor = anchorObject.AddComponent<Rigidbody>();
        anchor.IsKinematic = true;
        var o = new SceneObject("RB 0");
        // With false the ball keeps its local values under the new parent, and the next line then
        // puts it at (0.5, 5, 0) in the world.
        o.Transform.SetParent(anchorObject.Transform, false);
        o.Transform.LocalPosition = new Vec3(0.5f, 0f, 0f);
        o.Layer = 8; // a project layer: the jiggle balls of a soft mesh
        o.AddComponent<SphereCollider>().Radius = 0.05f;
        var ball = o.AddComponent<Rigidbody>();
        ball.Mass = mass;
        ball.Drag = drag;
        var spring = o.AddComponent<SpringJoint>();
        spring.ConnectedBody = anchor;
        // Switched off so that the anchors set below are used as given. The connected anchor is in
        // the anchor body's space and falls on the ball's start, so both ends of the spring
        // coincide and it starts unstretched.
        spring.AutoConfigureConnectedAnchor = false;
        spring.Anchor = Vec3.Zero;
        spring.ConnectedAnchor = new Vec3(0.5f, 0f, 0f);
        spring.Spring = stiffness;
        spring.Damper = damper;
        return (anchor, ball, spring);
    }

    /// <summary>
    /// The lightest mass is the hardest case. Its natural frequency is sqrt(1000 / 0.05), about 141
    /// radians per second or 2.8 per step, while plain semi-implicit Euler with one step per frame
    /// is stable only up to 2 without damping.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void SpringJoint_AtSpring1000Damper1_StaysStable_AndSagsByWeightOverStiffness(float mass)
    {
        using var engine = new TestEngine();
        var (_, ball, spring) = SpringMounted(mass, 1000f, 1f);
        var rest = new Vec3(0.5f, 5f, 0f);
        // Starts about 0.112 away from the rest point. The limit of 0.12 on the largest distance
        // therefore allows next to no growth beyond the start.
        ball.Position = rest + new Vec3(0.1f, 0f, 0.05f);
        float worst = 0f;
        for (int frame = 0; frame < 400; frame++)
        {
            engine.Frames(1);
            Assert.True(Finite(ball.Position), $"position {ball.Position} at frame {frame}");
            float off = Vec3.Distance(ball.Position, rest);
            worst = MathF.Max(worst, off);
        }
        Assert.True(worst < 0.12f, $"the spring overshot to {worst}");
        // At rest the spring carries the weight, so it is stretched by m * g / k: 0.0098 for mass
        // 1 and 0.0005 for mass 0.05. It has no length of its own, so the current length equals
        // the sag.
        float sag = mass * 9.81f / 1000f;
        Assert.Equal(rest.Y - sag, ball.Position.Y, 3);
        Assert.Equal(sag, spring.CurrentLength, 3);
        Assert.True(ball.Velocity.Length() < 0.01f, $"still moving at {ball.Velocity}");
    }

    [Fact]
    public void SpringMountedBody_PushedAside_OscillatesThenSettles()
    {
        using var engine = new TestEngine();
        var (_, ball, _) = SpringMounted(1f, 100f, 1f, drag: 0.5f);
        ball.UseGravity = false;
        ball.AddForce(new Vec3(2f, 0f, 0f), ForceMode.VelocityChange);
        int crossings = 0;
        float previous = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            engine.Frames(1);
            float x = ball.Position.X - 0.5f;
            // Frame 0 is skipped as there is no earlier sample yet. A sample of exactly 0 is not
            // counted itself; the next one on the far side is, so each pass counts once.
            if (frame > 0 && MathF.Sign(x) != MathF.Sign(previous) && x != 0f)
                crossings++;
            previous = x;
        }
        // About 1.6 periods per second at k = 100, m = 1: several swings through the rest point in three seconds.
        Assert.InRange(crossings, 6, 12);
        // Twelve more seconds, in which damper and drag must take out the swing.
        engine.Frames(600);
        Near(new Vec3(0.5f, 5f, 0f), ball.Position, 5e-3f);
        Assert.True(ball.Velocity.Length() < 0.06f, $"still moving at {ball.Velocity}");
    }

    [Fact]
    public void SpringJoint_FollowsItsMovingAnchor()
    {
        using var engine = new TestEngine();
        var (anchor, ball, _) = SpringMounted(0.05f, 1000f, 1f);
        anchor.Velocity = new Vec3(0f, 0f, 2f);
        engine.Frames(100);
        Assert.Equal(4f, anchor.Position.Z, 2);
        // Only one decimal here, against two for the anchor, because the ball is pulled along by
        // the spring and may trail a little.
        Assert.Equal(anchor.Position.Z, ball.Position.Z, 1);
    }

    [Fact]
    public void SpringJoint_WithoutConnectedBody_HoldsItsBodyAtAWorldPoint()
    {
        using var engine = new TestEngine();
        var ball = Ball("ball", new Vec3(1f, 2f, 3f), radius: 0.1f, mass: 0.1f);
        var spring = ball.SceneObject.AddComponent<SpringJoint>();
        spring.Spring = 1000f;
        spring.Damper = 2f;
        engine.Frames(100);
        // With no connected body and the anchor left to configure itself, the connected anchor
        // becomes the ball's starting point in the world.
        Assert.Equal(new Vec3(1f, 2f, 3f), spring.ConnectedAnchor);
        // The expected sag is 0.1 * 9.81 / 1000, about 0.001. The tolerance of 0.0002 is smaller,
        // so a ball that did not sag at all would fail.
        Near(new Vec3(1f, 2f - 0.1f * 9.81f / 1000f, 3f), ball.Position, 2e-4f);
    }

    [Fact]
    public void FixedJoint_HoldsALeverOutOfAPost()
    {
        using var engine = new TestEngine();
        var post = new SceneObject("post").AddComponent<Rigidbody>();
        post.IsKinematic = true;
        post.SceneObject.AddComponent<BoxCollider>().Size = new Vec3(0.2f, 2f, 0.2f);
        var lever = new SceneObject("lever");
        lever.Transform.Position = new Vec3(1.1f, 0.9f, 0f);
        lever.AddComponent<BoxCollider>().Size = new Vec3(2f, 0.1f, 0.1f);
        var body = lever.AddComponent<Rigidbody>();
        var weld = lever.AddComponent<FixedJoint>();
        weld.ConnectedBody = post;
        // The lever is 2 long and centred at x = 1.1, so this end lies at x = 0.1, on the side
        // face of the post. The whole weight then pulls on the joint with an arm of 1.
        weld.Anchor = new Vec3(-1f, 0f, 0f);
        engine.Frames(150);
        Assert.True(weld.IsBuilt);
        Near(new Vec3(1.1f, 0.9f, 0f), lever.Transform.Position, 0.03f);
        // The angle is in degrees. A tilt of 1.5 degrees over the arm of 1 lowers the centre by
        // about 0.026, which fits the 0.03 allowed above.
        Assert.True(Rotations.Angle(Quat.Identity, lever.Transform.Rotation) < 1.5f, $"sagged to {lever.Transform.EulerAngles}");
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void ConfigurableJoint_AngularDrive_TurnsBodyTowardsTargetRotation()
    {
        using var engine = new TestEngine();
        var o = new SceneObject("limb");
        o.AddComponent<BoxCollider>().Size = new Vec3(1f, 0.2f, 0.2f);
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var joint = o.AddComponent<ConfigurableJoint>();
        joint.AngularDrive = new JointDrive(100f, 5f);
        // The target is the inverse of the pose wanted: the limb has to end at +90 degrees about
        // Y, as the check below shows.
        joint.TargetRotation = Quat.Inverse(Rotations.Euler(0f, 90f, 0f));
        engine.Frames(150);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 90f, 0f), o.Transform.Rotation) < 3f, $"at {o.Transform.EulerAngles}");
        Near(Vec3.Zero, o.Transform.Position, 1e-3f);

        // A weak drive cannot hold the limb against a push.
        joint.AngularDrive = new JointDrive(100f, 5f, 0.001f);
        // At 3 radians per second the limb turns about 34 degrees in ten frames if little holds
        // it, so more than 20 shows that the third drive value limits the force.
        body.AngularVelocity = new Vec3(0f, 3f, 0f);
        engine.Frames(10);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 90f, 0f), o.Transform.Rotation) > 20f);
    }

    /// <summary>
    /// Each entry gives name, parent, offset from the parent and box size. A parent must come
    /// before its children, because the build loop looks it up among the limbs already made. An
    /// empty parent marks the root.
    /// </summary>
    private static readonly (string name, string parent, Vec3 local, Vec3 size)[] Skeleton =
    [
        ("hips", "", new Vec3(0f, 2f, 0f), new Vec3(0.4f, 0.3f, 0.25f)),
        ("chest", "hips", new Vec3(0f, 0.4f, 0f), new Vec3(0.45f, 0.45f, 0.25f)),
        ("head", "chest", new Vec3(0f, 0.45f, 0f), new Vec3(0.25f, 0.25f, 0.25f)),
        ("arm.L", "chest", new Vec3(-0.35f, 0.15f, 0f), new Vec3(0.3f, 0.1f, 0.1f)),
        ("forearm.L", "arm.L", new Vec3(-0.35f, 0f, 0f), new Vec3(0.3f, 0.09f, 0.09f)),
        ("arm.R", "chest", new Vec3(0.35f, 0.15f, 0f), new Vec3(0.3f, 0.1f, 0.1f)),
        ("forearm.R", "arm.R", new Vec3(0.35f, 0f, 0f), new Vec3(0.3f, 0.09f, 0.09f)),
        ("leg.L", "hips", new Vec3(-0.12f, -0.25f, 0f), new Vec3(0.14f, 0.45f, 0.14f)),
        ("shin.L", "leg.L", new Vec3(0f, -0.5f, 0f), new Vec3(0.12f, 0.45f, 0.12f)),
        ("leg.R", "hips", new Vec3(0.12f, -0.25f, 0f), new Vec3(0.14f, 0.45f, 0.14f)),
    ];

    [Fact]
    public void TenLimbRagdoll_FallsAndStaysConnected_WithNoNaN()
    {
        using var engine = new TestEngine();
        Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
        var figure = new SceneObject("figure");
        var limbs = new Dictionary<string, Rigidbody>();
        var joints = new List<CharacterJoint>();
        foreach (var (name, parent, local, size) in Skeleton)
        {
            var o = new SceneObject(name) { Layer = 11 };
            o.Transform.SetParent(parent.Length == 0 ? figure.Transform : limbs[parent].Transform, false);
            o.Transform.LocalPosition = local;
            // Each limb's box hangs from its joint, away from the parent.
            var box = o.AddComponent<BoxCollider>();
            box.Size = size;
            // Moves the box by half of the larger of its X and Y sizes, along the direction from
            // the parent. For forearm.L that is 0.15 towards -X, so the joint sits at the box's
            // near end. The root has no joint and stays centred.
            box.Center = parent.Length == 0 ? Vec3.Zero : MathX.NormalizeSafe(local) * (size.X > size.Y ? size.X : size.Y) * 0.5f;
            var body = o.AddComponent<Rigidbody>();
            // Kinematic bodies hold the pose while the figure is put together and during the five
            // frames that follow.
            body.IsKinematic = true;
            limbs[name] = body;
            if (parent.Length == 0)
                continue;
            var joint = o.AddComponent<CharacterJoint>();
            joint.ConnectedBody = limbs[parent];
            joint.Axis = MathX.NormalizeSafe(local);
            joint.EnableProjection = true;
            joints.Add(joint);
        }
        Assert.Equal(10, limbs.Count);
        engine.Frames(5);

        // Activation as the ragdoll behaviour does it: detach, make dynamic, hand every body the same push.
        limbs["hips"].Transform.SetParent(null, true);
        // Every body becomes dynamic before the first push is given, so no limb is pushed while a
        // neighbour is still fixed. VelocityChange leaves out the mass, so all limbs start at the
        // same speed and the push itself does not pull at the joints.
        foreach (var body in limbs.Values)
            body.IsKinematic = false;
        foreach (var body in limbs.Values)
            body.AddForce(new Vec3(3f, 2f, 1f), ForceMode.VelocityChange);
        // Checked after every frame, so that a failure names the first frame and limb at which a
        // value stopped being finite.
        for (int frame = 0; frame < 250; frame++)
        {
            engine.Frames(1);
            foreach (var body in limbs.Values)
                Assert.True(Finite(body.Position) && Finite(body.Velocity), $"{body.Name} at frame {frame}: {body.Position} {body.Velocity}");
        }

        // Each joint has one anchor point on either body. Both are turned into world space, and
        // the distance between them is how far the joint has come apart.
        foreach (var joint in joints)
        {
            var own = joint.Transform.TransformPoint(joint.Anchor);
            var other = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
            Assert.True(Vec3.Distance(own, other) < 0.03f, $"{joint.Name} came apart by {Vec3.Distance(own, other)}");
        }
        // All centres of mass must be near the floor, whose top is at 0, and none below it by more
        // than 0.02.
        foreach (var body in limbs.Values)
            Assert.InRange(body.WorldCenterOfMass.Y, -0.02f, 1f);
        Assert.True(limbs["hips"].Position.X > 0.5f, "the push carried the figure along");
        Assert.DoesNotContain(engine.Context.Log.Entries(), e => e.Level == LogLevel.Error);
    }
}
