/*
 * Checks the rotation helpers and the transform hierarchy: Euler order, parenting, conversions
 * between local and world space, change versions and lookup by path. Results are compared by
 * distance or angle within a tolerance, as rotations and scales leave small float errors. The
 * hierarchy tests need a live TestEngine before they create objects; the pure rotation tests do
 * not.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Scene;

public class TransformTests
{
    private static void Near(Vec3 expected, Vec3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        var q = Rotations.Euler(90f, 90f, 90f);
        // In a quaternion product the right factor acts first, so this reads backwards: Z, then X,
        // then Y.
        var manual = Rotations.AngleAxis(90f, Vec3.UnitY) * Rotations.AngleAxis(90f, Vec3.UnitX) * Rotations.AngleAxis(90f, Vec3.UnitZ);
        Near(Vec3.Transform(new Vec3(1, 2, 3), manual), Vec3.Transform(new Vec3(1, 2, 3), q));
        // A yaw of +90 turns forward (+Z) to right (+X).
        Near(Vec3.UnitX, Rotations.Forward(Rotations.Euler(0f, 90f, 0f)));
    }

    /// <summary>
    /// The rotations are compared, not the angles, because different angles can describe the same
    /// rotation. At a pitch of 90 yaw and roll turn about the same axis, so 90, 30, 0 need not come
    /// back as the same three numbers.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 5f, 180f)]
    [InlineData(89.5f, 45f, 0f)]
    [InlineData(90f, 30f, 0f)]
    public void ToEuler_RoundTripsTheRotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.05f, $"{Rotations.ToEuler(q)}");
    }

    [Fact]
    public void SetParent_KeepsOrKeepsNotTheWorldPose()
    {
        using var engine = new TestEngine();
        var p = new SceneObject("p").Transform;
        p.Position = new Vec3(10, 0, 0);
        p.Rotation = Rotations.Euler(0, 90, 0);
        p.LocalScale = new Vec3(2, 2, 2);
        var c = new SceneObject("c").Transform;
        c.Position = new Vec3(1, 2, 3);

        // Keeping the world pose means rewriting the local one: under a parent of scale 2 the
        // child needs a local scale of 0.5 to stay at world scale 1.
        c.SetParent(p, worldPositionStays: true);
        Near(new Vec3(1, 2, 3), c.Position);
        Near(Vec3.One, c.LossyScale);

        var d = new SceneObject("d").Transform;
        d.LocalPosition = new Vec3(0, 0, 1);
        d.SetParent(p, worldPositionStays: false);
        Near(new Vec3(0, 0, 1), d.LocalPosition);
        Near(new Vec3(12, 0, 0), d.Position);   // forward of a +90 yaw is +X, times scale 2

        // Only the parent moves. The child's offset of (2, 0, 0) is added to the new position,
        // giving (2, 5, 0).
        p.Position = new Vec3(0, 5, 0);
        Near(new Vec3(2, 5, 0), d.Position);
        Assert.Same(p, d.Parent);
        Assert.DoesNotContain(d.SceneObject, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void PointAndDirectionConversions_RoundTrip()
    {
        using var engine = new TestEngine();
        var p = new SceneObject("p").Transform;
        p.Position = new Vec3(3, -1, 2);
        p.Rotation = Rotations.Euler(30, 60, 10);
        // Uneven scale above a rotated child is the hard case, as it shears the child's space; an
        // inverse that merely divided by one combined scale would miss the starting point.
        p.LocalScale = new Vec3(1, 2, 3);
        var c = new SceneObject("c").Transform;
        c.SetParent(p, false);
        c.LocalPosition = new Vec3(1, 1, 1);
        c.LocalRotation = Rotations.Euler(0, 45, 0);
        var pt = new Vec3(0.5f, -2f, 4f);
        Near(pt, c.InverseTransformPoint(c.TransformPoint(pt)));
        Near(pt, c.InverseTransformDirection(c.TransformDirection(pt)));
        Near(pt, c.InverseTransformVector(c.TransformVector(pt)));
        // Directions ignore scale, so the length survives even under a parent scaled by 1, 2 and
        // 3.
        Assert.Equal(pt.Length(), c.TransformDirection(pt).Length(), 3);
    }

    [Fact]
    public void SetParent_ToOwnDescendant_Throws()
    {
        using var engine = new TestEngine();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Accepting this would close a loop in the hierarchy, and a walk up the parents would
        // never end.
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
    }

    [Fact]
    public void ParentMove_BumpsChildVersion()
    {
        using var engine = new TestEngine();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        int v = b.Version;
        // Nothing is set on the child itself, yet its version must change, so that a holder of the
        // old number can tell that the world pose may have moved.
        a.Position = Vec3.One;
        Assert.NotEqual(v, b.Version);
    }

    [Fact]
    public void Find_WalksChildPath()
    {
        using var engine = new TestEngine();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("Body").Transform;
        var c = new SceneObject("Arm").Transform;
        b.SetParent(a);
        c.SetParent(b);
        // The path starts below the transform it is called on, so "a" is not part of it. A missing
        // last segment gives null, not the deepest match.
        Assert.Same(c, a.Find("Body/Arm"));
        Assert.Null(a.Find("Body/Leg"));
    }
}
