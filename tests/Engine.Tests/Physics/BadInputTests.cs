/*
 * Feeds zero, negative, NaN, infinite and degenerate input to bodies, colliders and joints, and
 * checks that the error log names the object while the simulation stays finite. Bad values arrive
 * through public setters, through a transform, through mesh data, or through fields written by
 * reflection. In that last case the object is switched off first, the fields are set, and
 * activation then makes the component read them. Each test makes its own TestEngine before any
 * scene object and reads that engine's log through Errors.
 */
using System.Reflection;
using Engine.Physics;
using Engine.Rendering;
using static Engine.Tests.Physics.PhysicsScenes;

namespace Engine.Tests.Physics;

public class BadInputTests
{
    /// <summary>
    /// Takes messages at Error level only, so a problem logged as a warning would not satisfy these
    /// tests. The list is a copy made at the time of the call.
    /// </summary>
    private static List<string> Errors(TestEngine engine) =>
        engine.Context.Log.Entries().Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>Sets an authored field the way a content file does, before the object is activated.</summary>
    private static void Author(Component c, string field, object value) =>
        c.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(c, value);

    /// <summary>
    /// NaN needs its own case because comparisons with it are false: a check written as mass &lt;=
    /// 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void AuthoredMassThatIsNotPositive_IsLoggedWithTheObject_AndTheBodyStillFalls(float mass)
    {
        using var engine = new TestEngine();
        var o = new SceneObject("crate");
        // Switched off before the components are added, so the body does not take up its mass
        // until the field has been written.
        o.SetActive(false);
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<Rigidbody>();
        Author(body, "mass", mass);
        o.SetActive(true);
        Assert.Contains(Errors(engine), m => m.Contains("'crate'") && m.Contains("mass"));
        // An authored mass has no earlier good value to return to, so the body falls back to 1.
        Assert.Equal(1f, body.Mass);
        engine.Frames(10);
        Assert.True(body.Position.Y < -0.1f);
        Assert.True(Finite(body.Position));
    }

    [Fact]
    public void MassSetterRefusesZero_AndKeepsThePreviousMass()
    {
        using var engine = new TestEngine();
        var ball = Ball("ball", Vec3.Zero, mass: 2f);
        ball.Mass = 0f;
        Assert.Equal(2f, ball.Mass);
        Assert.Contains(Errors(engine), m => m.Contains("'ball'") && m.Contains("mass 0"));
        ball.UseGravity = false;
        ball.AddForce(new Vec3(4f, 0f, 0f), ForceMode.Impulse);
        // An impulse of 4 on mass 2 gives a speed of 2, where a mass reset to 1 would give 4. No
        // frame is run, so the impulse must act on the velocity at once.
        Assert.Equal(2f, ball.Velocity.X, 4);
    }

    [Fact]
    public void NaNPoseInTransform_IsRefused_AndNoNaNEntersTheSimulation()
    {
        using var engine = new TestEngine();
        Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
        var bad = Ball("bad", new Vec3(0f, 2f, 0f));
        var other = Ball("other", new Vec3(3f, 3f, 0f));
        engine.Frames(5);
        // Taken after five frames of falling. Only X is compared with it later, because Y goes on
        // changing as the ball drops.
        var before = bad.Position;
        bad.Transform.Position = new Vec3(float.NaN, 1f, 0f);
        engine.Frames(60);
        Assert.Contains(Errors(engine), m => m.Contains("'bad'") && m.Contains("not finite"));
        Assert.True(Finite(bad.Position), $"bad at {bad.Position}");
        Assert.True(Finite(other.Position), $"other at {other.Position}");
        Assert.Equal(before.X, bad.Position.X, 2);
        // The floor's top is at 0, so the second ball must have fallen from 3 and been held up,
        // which shows that contacts still work after the bad pose.
        Assert.InRange(other.Position.Y, 0.3f, 2f);
    }

    [Fact]
    public void NaNVelocityOrForce_IsLoggedAndIgnored()
    {
        using var engine = new TestEngine();
        var ball = Ball("ball", Vec3.Zero);
        ball.UseGravity = false;
        // A good velocity goes in first, so that keeping the old value can be told apart from
        // resetting to zero.
        ball.Velocity = new Vec3(1f, 0f, 0f);
        ball.Velocity = new Vec3(float.NaN, 0f, 0f);
        ball.AngularVelocity = new Vec3(0f, float.PositiveInfinity, 0f);
        ball.AddForce(new Vec3(0f, float.NaN, 0f), ForceMode.Impulse);
        ball.Position = new Vec3(float.NaN, 0f, 0f);
        ball.MovePosition(new Vec3(0f, float.NegativeInfinity, 0f));
        engine.Frames(5);
        Assert.Equal(1f, ball.Velocity.X, 4);
        Assert.Equal(Vec3.Zero, ball.AngularVelocity);
        Assert.True(Finite(ball.Position));
        // Five refused calls, from Velocity to MovePosition, give five lines: these errors are
        // logged per call, not once per object.
        Assert.Equal(5, Errors(engine).Count(m => m.Contains("'ball'") && m.Contains("not finite")));
    }

    [Fact]
    public void MeshWithDegenerateTriangles_IsLoggedWithTheObject_AndTheRestStillCollides()
    {
        using var engine = new TestEngine();
        var mesh = new Mesh("broken road");
        // Vertices 4 and 5 have the same position under different indices, so triangle (4, 5, 6)
        // is degenerate although its indices differ. Triangle (0, 1, 1) repeats an index instead.
        mesh.SetVertices([
            new Vec3(-2f, 0f, 0f), new Vec3(2f, 0f, 0f), new Vec3(-2f, 0f, 4f), new Vec3(2f, 0f, 4f),
            new Vec3(0f, 0f, 9f), new Vec3(0f, 0f, 9f), new Vec3(5f, 5f, 5f), new Vec3(float.NaN, 0f, 0f),
        ]);
        // Two good triangles (facing up), one with two equal corners, one with all corners on a line, one with a NaN corner.
        mesh.SetTriangles([0, 2, 3, 0, 3, 1, 4, 5, 6, 0, 1, 1, 7, 2, 3]);
        var road = Road(mesh, "Road/Piece");
        // The ball drops close to the diagonal shared by the two good triangles, which passes
        // through z = 2.2 at x = 0.2, so a lost triangle or a gap there would show.
        var ball = Ball("ball", new Vec3(0.2f, 1f, 2.1f), radius: 0.25f);
        engine.Frames(80);
        Assert.Contains(Errors(engine), m => m.Contains("'Road/Piece'") && m.Contains("broken road") && m.Contains("3 degenerate"));
        Assert.Equal(2, road.TriangleCount);
        // With radius 0.25 the centre comes to rest near 0.25 above the road.
        Assert.InRange(ball.Position.Y, 0.2f, 0.27f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ColliderSizeThatIsNotPositive_IsLogged_AndTheOldSizeKept(float value)
    {
        using var engine = new TestEngine();
        var o = new SceneObject("saw");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = value;
        capsule.Height = value;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = value;
        var box = o.AddComponent<BoxCollider>();
        // One bad component is enough to refuse the whole size.
        box.Size = new Vec3(1f, value, 1f);
        // Nothing valid was set before, so the sizes kept are the defaults of each collider.
        Assert.Equal(0.5f, capsule.Radius);
        Assert.Equal(2f, capsule.Height);
        Assert.Equal(0.5f, sphere.Radius);
        Assert.Equal(Vec3.One, box.Size);
        // One line for each refused setter: capsule radius, capsule height, sphere radius and box
        // size.
        Assert.Equal(4, Errors(engine).Count(m => m.Contains("'saw'")));
        // A direction out of range throws, unlike a bad size, which is logged and ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
    }

    [Fact]
    public void JointWithoutBody_IsLoggedOnce_AndDoesNothing()
    {
        using var engine = new TestEngine();
        var o = new SceneObject("loose");
        var joint = o.AddComponent<SpringJoint>();
        // Several frames are run so that an error repeated on each step would break the
        // single-line check.
        engine.Frames(3);
        Assert.False(joint.IsBuilt);
        Assert.Single(Errors(engine), m => m.Contains("'loose'") && m.Contains("needs a Rigidbody"));
        o.AddComponent<Rigidbody>();
        // The joint builds itself on a later frame once a body is there, so the earlier failure
        // must not shut it off for good.
        engine.Frames(1);
        Assert.True(joint.IsBuilt);
    }

    [Fact]
    public void BodiesUnderAnObjectWithANonFinitePose_AreReportedInOneLineNamingIt()
    {
        using var engine = new TestEngine();
        var root = new SceneObject("Rider");
        root.SetActive(false);
        // Only the root is bad. The limbs have finite local positions and inherit the NaN through
        // their parents.
        root.Transform.Position = new Vec3(float.NaN, 1f, 0f);
        var parent = root.Transform;
        foreach (var limb in (string[])["Hips", "Spine", "Head"])
        {
            var o = new SceneObject(limb);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = new Vec3(0f, 0.3f, 0f);
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            o.AddComponent<Rigidbody>().IsKinematic = true;
            // Makes a chain, Rider/Hips/Spine/Head, rather than three siblings, so the cause lies
            // up to three levels above a body.
            parent = o.Transform;
        }
        var other = Ball("other", new Vec3(3f, 3f, 0f));
        root.SetActive(true);
        engine.Frames(30);

        // Three bodies over 30 frames still give one line, naming the first body by its path and
        // the ancestor at fault.
        var line = Assert.Single(Errors(engine));
        Assert.Contains("'Rider/Hips'", line);
        Assert.Contains("the pose of 'Rider' above it is not finite", line);
        // The rest of the world steps on unharmed.
        Assert.True(Finite(other.Position) && other.Position.Y < 3f, $"other at {other.Position}");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void JointMadeFromANonFinitePose_IsRefusedInOneLineNamingIt_WithoutAnException(float bad)
    {
        using var engine = new TestEngine();
        var anchor = new SceneObject("Post");
        anchor.AddComponent<Rigidbody>().IsKinematic = true;
        var o = new SceneObject("Blob/RB 0");
        o.SetActive(false);
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        o.AddComponent<Rigidbody>();
        var joint = o.AddComponent<SpringJoint>();
        // Both fields are written while the object is off, since activation is what lets the joint
        // be built from them.
        Author(joint, "connectedBody", anchor.GetComponent<Rigidbody>()!);
        Author(joint, "anchor", new Vec3(bad, 0f, 0f));
        o.SetActive(true);
        engine.Frames(5);

        Assert.False(joint.IsBuilt);
        var line = Assert.Single(Errors(engine));
        Assert.StartsWith("SpringJoint on 'Blob/RB 0': the joint cannot be made: ", line, StringComparison.Ordinal);
        // Refusing the joint leaves its body in the simulation with a finite position.
        Assert.True(Finite(o.GetComponent<Rigidbody>()!.Position));
    }

    [Fact]
    public void ColliderScaledPastItsBoundsByCode_IsReportedOnce_AndKeepsItsSize()
    {
        using var engine = new TestEngine();
        Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
        var ball = Ball("ball", new Vec3(0f, 1f, 0f), radius: 0.25f);
        engine.Frames(5);
        // 1e30 is itself finite, but its square is past the float range of about 3.4e38, so
        // testing the scale for finiteness alone would not catch it.
        ball.Transform.LocalScale = new Vec3(1e30f, 1e30f, 1e30f);
        engine.Frames(60);
        // A second, different bad scale must add no further line: the report is made once for the
        // collider, not once per value.
        ball.Transform.LocalScale = new Vec3(float.PositiveInfinity, 1f, 1f);
        engine.Frames(10);

        Assert.Single(Errors(engine), m => m.Contains("'ball'") && m.Contains("world scale"));
        // The line above checks the wording; this one checks that nothing else was logged.
        Assert.Single(Errors(engine));
        Assert.True(Finite(ball.Position));
        // Resting near 0.25 shows that the collider still has its radius from before the scaling.
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
    }
}
