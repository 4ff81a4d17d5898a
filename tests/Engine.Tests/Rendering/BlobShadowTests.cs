using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Physics;

namespace Engine.Tests.Rendering;

public class BlobShadowTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>A static floor whose top lies at height 0 (a box 40 wide, 1 deep).</summary>
    private static BoxCollider Floor(int layer = 0) => PhysicsScenes.Box("Floor", new Vec3(0f, -0.5f, 0f), new Vec3(40f, 1f, 40f), layer: layer);

    private static BlobShadow Caster(Vec3 position, Action<BlobShadow>? setup = null)
    {
        var o = new SceneObject("Caster");
        o.SetActive(false);
        o.Transform.Position = position;
        var shadow = o.AddComponent<BlobShadow>();
        shadow.size = new Vec2(1f, 0.5f);
        shadow.opacity = 0.6f;
        shadow.maxHeight = 2f;
        shadow.sizeAtMaxHeight = 0.5f;
        setup?.Invoke(shadow);
        o.SetActive(true);
        return shadow;
    }

    [Theory]
    [InlineData(0f, 1f, 0.6f)]
    [InlineData(0.5f, 0.875f, 0.45f)]
    [InlineData(1f, 0.75f, 0.3f)]
    [InlineData(1.5f, 0.625f, 0.15f)]
    public void Placement_OverFlatGround_LiesOnItAndShrinksAndFadesWithHeight(float height, float scale, float opacity)
    {
        using var engine = new TestEngine();
        Floor();
        var shadow = Caster(new Vec3(1.3f, height, -2.1f));
        engine.Frames(1);

        var p = shadow.Placement;
        Assert.True(p.Visible);
        Assert.Equal(1.3f, p.Position.X, Tolerance);
        Assert.Equal(shadow.surfaceOffset, p.Position.Y, Tolerance);
        Assert.Equal(-2.1f, p.Position.Z, Tolerance);
        Assert.Equal(height, p.Height, Tolerance);
        Assert.Equal(1f * scale, p.Size.X, Tolerance);
        Assert.Equal(0.5f * scale, p.Size.Y, Tolerance);
        Assert.Equal(opacity, p.Opacity, Tolerance);
        Assert.True(Vector3.Distance(Vec3.UnitY, p.Normal) < Tolerance, $"normal {p.Normal}");
    }

    [Fact]
    public void Placement_SunkALittleIntoTheSurface_StillFindsIt()
    {
        using var engine = new TestEngine();
        Floor();
        // A wheel pressing into the road: the cast starts above it, the height counts as 0.
        var shadow = Caster(new Vec3(0f, -0.04f, 0f));
        engine.Frames(1);
        Assert.True(shadow.Placement.Visible);
        Assert.Equal(0f, shadow.Placement.Height, Tolerance);
        Assert.Equal(shadow.opacity, shadow.Placement.Opacity, Tolerance);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Placement_AtOrBeyondMaxHeight_IsHidden(float height)
    {
        using var engine = new TestEngine();
        Floor();
        var shadow = Caster(new Vec3(0f, height, 0f));
        engine.Frames(1);
        Assert.False(shadow.Placement.Visible);
    }

    [Fact]
    public void Placement_OverNothingOrWithoutPhysics_IsHidden()
    {
        using (var engine = new TestEngine())
        {
            // No collider at all: the context has no physics world, and none is made for the shadow.
            var shadow = Caster(new Vec3(0f, 0.5f, 0f));
            engine.Frames(1);
            Assert.False(shadow.Placement.Visible);
            Assert.Null(engine.Context.Physics);
        }
        using (var engine = new TestEngine())
        {
            Floor();
            // Beside the floor's edge (20 from its centre), over the void.
            var shadow = Caster(new Vec3(25f, 0.5f, 0f));
            engine.Frames(1);
            Assert.False(shadow.Placement.Visible);
        }
    }

    [Fact]
    public void Placement_SkipsLayersOutsideItsMask()
    {
        using var engine = new TestEngine();
        Floor();
        // A body of the caster's own kind right under it, 0.5 up, on layer 9.
        PhysicsScenes.Box("Own", new Vec3(0f, 0.25f, 0f), new Vec3(0.5f, 0.5f, 0.5f), layer: 9);
        var onEverything = Caster(new Vec3(0f, 1f, 0f));
        var groundOnly = Caster(new Vec3(0f, 1f, 0f), s => s.layerMask = LayerMask.FromLayer(0));
        engine.Frames(1);
        Assert.Equal(0.5f, onEverything.Placement.Height, Tolerance);
        Assert.Equal(1f, groundOnly.Placement.Height, Tolerance);
    }

    [Fact]
    public void Placement_OnASlope_FacesTheSurfaceAndKeepsTheObjectsWidthOnIt()
    {
        using var engine = new TestEngine();
        // A slab tilted 20 degrees about Z whose top face passes through the origin.
        var tilt = Rotations.Euler(0f, 0f, 20f);
        var slope = PhysicsScenes.Box("Slope", Vec3.Transform(-Vec3.UnitY * 0.5f, tilt), new Vec3(40f, 1f, 40f));
        slope.Transform.Rotation = tilt;
        var shadow = Caster(new Vec3(0f, 1f, 0f));
        shadow.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        engine.Frames(1);

        var p = shadow.Placement;
        Assert.True(p.Visible);
        var expectedNormal = Vec3.Transform(Vec3.UnitY, slope.Transform.Rotation);
        Assert.True(Vector3.Distance(expectedNormal, p.Normal) < Tolerance, $"normal {p.Normal}, surface {expectedNormal}");
        // The disc lies in the surface: its axes are square to the normal and to each other.
        Assert.Equal(0f, Vec3.Dot(p.Right, p.Normal), Tolerance);
        Assert.Equal(0f, Vec3.Dot(p.Forward, p.Normal), Tolerance);
        Assert.Equal(0f, Vec3.Dot(p.Right, p.Forward), Tolerance);
        // Its width follows the object's X (turned 30 degrees about Y), laid onto the slope.
        Assert.True(Vec3.Dot(p.Right, shadow.Transform.Right) > 0.9f, $"right {p.Right}, object right {shadow.Transform.Right}");
        // The centre is on the slope's plane through the origin, lifted by the offset along the normal.
        Assert.Equal(shadow.surfaceOffset, Vec3.Dot(p.Position, p.Normal), Tolerance);

        // The disc matrix takes the unit disc there: centre to the position, up to the normal, X to half the width.
        var m = p.DiscMatrix;
        Assert.True(Vector3.Distance(p.Position, Vec3.Transform(Vec3.Zero, m)) < Tolerance);
        Assert.True(Vector3.Distance(p.Normal, Vec3.TransformNormal(Vec3.UnitY, m)) < Tolerance);
        Assert.Equal(p.Size.X * 0.5f, Vec3.TransformNormal(Vec3.UnitX, m).Length(), Tolerance);
        // A proper rotation (no mirror), so the disc's front faces stay its front faces.
        Assert.True(m.GetDeterminant() > 0f);
    }

    [Fact]
    public void Placement_FollowsTheObjectEveryFrame_AndClearsWhenDisabled()
    {
        using var engine = new TestEngine();
        Floor();
        var shadow = Caster(new Vec3(0f, 0f, 0f), s => s.center = new Vec3(0f, 0.2f, 0f));
        engine.Frames(1);
        Assert.Equal(0.2f, shadow.Placement.Height, Tolerance);

        shadow.Transform.Position = new Vec3(3f, 0.8f, 4f);
        engine.Frames(1);
        Assert.Equal(3f, shadow.Placement.Position.X, Tolerance);
        Assert.Equal(4f, shadow.Placement.Position.Z, Tolerance);
        Assert.Equal(1f, shadow.Placement.Height, Tolerance);

        shadow.Enabled = false;
        Assert.False(shadow.Placement.Visible);
        Assert.Equal(0, RenderRegistry.Of(engine.Context).Shadows.Length);
        engine.Frames(1);
        Assert.False(shadow.Placement.Visible);
    }

    [Fact]
    public void DiscMesh_IsOpaqueInTheMiddle_ClearAtTheRim_AndFacesUp()
    {
        var mesh = BlobShadow.CreateDiscMesh(rings: 6, segments: 24);
        var v = mesh.Vertices;
        var colors = mesh.Colors;
        Assert.Equal(1 + 6 * 24, mesh.VertexCount);
        for (int i = 0; i < v.Length; i++)
        {
            float r = new Vec2(v[i].X, v[i].Z).Length();
            Assert.Equal(0f, v[i].Y);
            Assert.Equal(BlobShadow.Falloff(r), colors[i].a, Tolerance);
            if (r <= BlobShadow.CoreRadius)
                Assert.Equal(1f, colors[i].a, Tolerance);
            if (r > 0.999f)
                Assert.Equal(0f, colors[i].a, Tolerance);
        }
        var t = mesh.Triangles;
        Assert.Equal(24 * 3 * (2 * 6 - 1), t.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(n.Y > 0f, $"triangle {i / 3} faces {n}");
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.65f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    public void Falloff_HasAFullCoreAndEasesOutToTheRim(float r, float alpha) =>
        Assert.Equal(alpha, BlobShadow.Falloff(r), Tolerance);
}
