/*
 * Tests raycasts against each collider shape, along with the layer masks, trigger settings and
 * layer matrix that decide what is hit or collides. A typical test starts a TestEngine, places
 * colliders with the PhysicsScenes builders, casts a ray and compares the hit with distances
 * worked out from the sizes. Many cast without running a frame first, so a query has to see
 * colliders just created, moved or edited. Only the layer matrix test depends on bodies moving
 * over time.
 */
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScenes;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layers work by number alone: Player and Ragdoll are never given a name in these tests, only
    /// Paint is.
    /// </summary>
    private const int Player = 9;
    private const int Paint = 10;
    private const int Ragdoll = 11;

    [Fact]
    public void LayerMask_CombinesNamedLayers_AndPrintsTheirNames()
    {
        using var engine = new TestEngine();
        engine.Context.Layers.Define(Paint, "Paint");
        // An unknown name such as "Nowhere" adds no bit and raises no error, which leaves 1 + 1024
        // = 1025.
        var mask = Layers.GetMask("Default", "Paint", "Nowhere");
        Assert.Equal((1 << 0) | (1 << 10), mask.value);
        Assert.True(mask.Contains(10));
        Assert.False(mask.Contains(9));
        // Asking for a layer beyond 31 is answered with false, while building a mask from one
        // throws, as the last assertion shows.
        Assert.False(mask.Contains(40));
        Assert.Equal("Default, Paint", mask.ToString());
        // Every bit is set but bit 2, the "Ignore Raycast" layer.
        Assert.Equal(~(1 << 2), PhysicsApi.DefaultRaycastLayers);
        Assert.Equal(string.Empty, Layers.LayerToName(31));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayer(32));
    }

    /// <summary>
    /// The shapes sit at the origin: the box reaches 1 unit to each side, the sphere has radius 1,
    /// the capsule ends at y = 2 and the mesh lies flat at y = 0. The second row's direction has
    /// length 3 to show that distance is in world units: from x = 5 to x = 1 it must be 4, not 4/3.
    /// </summary>
    public static TheoryData<string, Vec3, Vec3, Vec3, Vec3> ShapeHits => new()
    {
        // shape, ray origin, ray direction, expected point, expected normal
        { "box", new Vec3(0f, 5f, 0.2f), -Vec3.UnitY, new Vec3(0f, 1f, 0.2f), Vec3.UnitY },
        { "box", new Vec3(5f, 0.3f, 0f), -Vec3.UnitX * 3f, new Vec3(1f, 0.3f, 0f), Vec3.UnitX },
        { "sphere", new Vec3(0f, 0f, -5f), Vec3.UnitZ, new Vec3(0f, 0f, -1f), -Vec3.UnitZ },
        { "capsule", new Vec3(0f, 5f, 0f), -Vec3.UnitY, new Vec3(0f, 2f, 0f), Vec3.UnitY },
        { "capsule", new Vec3(5f, 0f, 0f), -Vec3.UnitX, new Vec3(1f, 0f, 0f), Vec3.UnitX },
        { "mesh", new Vec3(0.3f, 5f, 2.1f), -Vec3.UnitY, new Vec3(0.3f, 0f, 2.1f), Vec3.UnitY },
    };

    [Theory]
    [MemberData(nameof(ShapeHits))]
    public void Raycast_ReportsPointNormalDistanceAndCollider(string shape, Vec3 origin, Vec3 direction, Vec3 point, Vec3 normal)
    {
        using var engine = new TestEngine();
        var o = new SceneObject(shape);
        Collider collider = shape switch
        {
            "box" => AddBox(o),
            "sphere" => AddSphere(o),
            "capsule" => AddCapsule(o),
            _ => AddMesh(o),
        };
        Assert.True(PhysicsApi.Raycast(origin, direction, out var hit));
        Near(point, hit.Point, 1e-3f);
        Near(normal, hit.Normal, 1e-3f);
        Assert.Equal(Vec3.Distance(origin, point), hit.Distance, 3);
        Assert.Same(collider, hit.Collider);
        // None of the shapes has a body, so the hit carries only a collider.
        Assert.Null(hit.Rigidbody);
        // A triangle index of zero or more is reported for the mesh only; the other shapes give a
        // negative one.
        Assert.Equal(shape == "mesh", hit.TriangleIndex >= 0);

        // Each helper sets the size after the component was added, so the ray also relies on the
        // collider taking up later changes.
        static Collider AddBox(SceneObject o) => o.AddComponent<BoxCollider>().With(b => b.Size = new Vec3(2f, 2f, 2f));
        static Collider AddSphere(SceneObject o) => o.AddComponent<SphereCollider>().With(s => s.Radius = 1f);
        static Collider AddCapsule(SceneObject o) => o.AddComponent<CapsuleCollider>().With(c => { c.Radius = 1f; c.Height = 4f; });
        static Collider AddMesh(SceneObject o) => o.AddComponent<MeshCollider>().With(m => m.SharedMesh = RoadMesh(10f, 4f, 10, _ => 0f));
    }

    [Fact]
    public void Raycast_MaskSelectsLayers_AndTheNearestSelectedColliderWins()
    {
        using var engine = new TestEngine();
        engine.Context.Layers.Define(Paint, "Paint");
        // All three boxes lie on the ray: near from z = 1.5 to 2.5, hidden from 3.5 to 4.5 and far
        // from 5.5 to 6.5.
        var near = Box("near", new Vec3(0f, 0f, 2f), Vec3.One, layer: Player);
        var far = Box("far", new Vec3(0f, 0f, 6f), Vec3.One, layer: Paint);
        var hidden = Box("hidden", new Vec3(0f, 0f, 4f), Vec3.One, layer: Layers.IgnoreRaycast);

        Assert.True(PhysicsApi.Raycast(Vec3.Zero, Vec3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        // The mask leaves out near, so the ray passes through it and stops at far's front face, 6
        // - 0.5 = 5.5 away.
        Assert.True(PhysicsApi.Raycast(Vec3.Zero, Vec3.UnitZ, out hit, 100f, Layers.GetMask("Paint")));
        Assert.Same(far, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 3);
        // Starting at z = 3 puts near behind the ray. Hidden comes first but is not in the default
        // mask; the same ray with AllLayers finds it.
        Assert.True(PhysicsApi.Raycast(new Vec3(0f, 0f, 3f), Vec3.UnitZ, out hit));
        Assert.Same(far, hit.Collider);
        Assert.True(PhysicsApi.Raycast(new Vec3(0f, 0f, 3f), Vec3.UnitZ, out hit, 100f, PhysicsApi.AllLayers));
        Assert.Same(hidden, hit.Collider);
        Assert.False(PhysicsApi.Raycast(Vec3.Zero, Vec3.UnitZ, 100f, Layers.GetMask("Water")));
    }

    /// <summary>
    /// The box's front face is at z = 1.5, so 1.4 falls short and 1.6 reaches it. The direction has
    /// length 10, which must not stretch the limit: 1.4 times 10 would hit.
    /// </summary>
    [Theory]
    [InlineData(1.4f, false)]
    [InlineData(1.6f, true)]
    public void Raycast_StopsAtMaxDistance(float maxDistance, bool hits)
    {
        using var engine = new TestEngine();
        Box("box", new Vec3(0f, 0f, 2f), Vec3.One);
        Assert.Equal(hits, PhysicsApi.Raycast(Vec3.Zero, new Vec3(0f, 0f, 10f), maxDistance));
    }

    [Fact]
    public void Raycast_FromInsideACollider_SkipsIt_AndFindsWhatLiesBeyond()
    {
        using var engine = new TestEngine();
        var player = Ball("player", Vec3.Zero, radius: 1f);
        player.UseGravity = false;
        var floor = Box("floor", new Vec3(0f, -3f, 0f), new Vec3(10f, 1f, 10f));
        // The ray starts at the ball's centre. It must ignore the ball's surface on the way out
        // and report the floor's top at y = -2.5.
        Assert.True(PhysicsApi.Raycast(Vec3.Zero, -Vec3.UnitY, out var hit));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void Raycast_HitsMeshTrianglesFromTheFrontOnly()
    {
        using var engine = new TestEngine();
        Road(RoadMesh(10f, 4f, 10, _ => 0f));
        // The road's triangles face up, so the ray from above hits and the one from below passes
        // through. The point lies off the edges and the diagonal of its quad.
        Assert.True(PhysicsApi.Raycast(new Vec3(0.3f, 1f, 2.2f), -Vec3.UnitY));
        Assert.False(PhysicsApi.Raycast(new Vec3(0.3f, -1f, 2.2f), Vec3.UnitY));
    }

    /// <summary>
    /// A quad's diagonal runs from x = -2 to x = 2 over one unit of z, so at x = 1 it is 3/4 of the
    /// way along: z = 7.75 in the quad that starts at 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 7.75f)]
    [InlineData(0.7f, 3f)]
    public void Raycast_ExactlyThroughEdgesSharedByTwoTriangles_StillHitsTheMesh(float x, float z)
    {
        using var engine = new TestEngine();
        // Quads one unit long and four wide: (0, 0.5) and (1, 7.75) lie on diagonals, (0.7, 3) on the edge between two quads.
        Road(RoadMesh(10f, 4f, 10, _ => 0f));
        Assert.True(PhysicsApi.Raycast(new Vec3(x, 3f, z), -Vec3.UnitY, out var hit));
        Near(new Vec3(x, 0f, z), hit.Point, 1e-3f);
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.7f, 3f)]
    public void Raycast_ExactlyThroughEdgesSharedByTwoTriangles_HitsTheMeshNotTheFloorBelowIt(float x, float z)
    {
        using var engine = new TestEngine();
        Road(RoadMesh(10f, 4f, 10, _ => 0f));
        // The floor's top is at y = -4.5, so a ray slipping between two triangles would report 7.5
        // instead of 3. The floor is also wider than the road, whose edge is at x = 2, so the ray
        // at x = 8 meets the floor alone.
        var floor = Box("floor", new Vec3(0f, -5f, 5f), new Vec3(20f, 1f, 20f));
        Assert.True(PhysicsApi.Raycast(new Vec3(x, 3f, z), -Vec3.UnitY, out var hit));
        Assert.NotSame(floor, hit.Collider);
        Assert.Equal(3f, hit.Distance, 3);
        // Through the floor's side, where no triangle is in the way, the floor is still what the ray finds.
        Assert.True(PhysicsApi.Raycast(new Vec3(8f, 3f, z), -Vec3.UnitY, out hit));
        Assert.Same(floor, hit.Collider);
    }

    [Fact]
    public void Raycast_RightAfterAnotherRay_SeesATransformMovedAndAMeshEditedInBetween()
    {
        using var engine = new TestEngine();
        var mesh = RoadMesh(10f, 4f, 10, _ => 0f);
        Road(mesh);
        var box = Box("box", new Vec3(5f, 0.5f, 5f), Vec3.One);
        engine.Frames(1);
        // These first rays query the world in its old state, so that the later ones would fail if
        // anything from that state were reused.
        Assert.True(PhysicsApi.Raycast(new Vec3(0.3f, 3f, 2.2f), -Vec3.UnitY, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(PhysicsApi.Raycast(new Vec3(5.1f, 3f, 5.1f), -Vec3.UnitY, out hit));
        Assert.Same(box, hit.Collider);

        // No frame between: the next rays must still find the road lifted, then the box moved away.
        mesh.SetVertices(mesh.Vertices.ToArray().Select(v => v + Vec3.UnitY).ToArray());
        Assert.True(PhysicsApi.Raycast(new Vec3(0.3f, 3f, 2.2f), -Vec3.UnitY, out hit));
        // The road rose by 1, so the ray from y = 3 now travels 2.
        Assert.Equal(2f, hit.Distance, 3);
        box.Transform.Position = new Vec3(-5f, 0.5f, 5f);
        // The ray goes down where the box used to be. Only a hit on the box itself fails the
        // check.
        Assert.False(PhysicsApi.Raycast(new Vec3(5.1f, 3f, 5.1f), -Vec3.UnitY, out hit, 10f, 1 << 0, QueryTriggerInteraction.Ignore) && hit.Collider == box);
        Assert.True(PhysicsApi.Raycast(new Vec3(-4.9f, 3f, 5.1f), -Vec3.UnitY, out hit));
        Assert.Same(box, hit.Collider);
    }

    /// <summary>
    /// UseGlobal follows QueriesHitTriggers, while Ignore and Collide override it. Both override
    /// rows set the global switch to the opposite, so that a query which listened to it would
    /// return the wrong box.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "gate")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "wall")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "wall")]
    [InlineData(QueryTriggerInteraction.Collide, false, "gate")]
    public void Raycast_HitsTriggersAsAsked(QueryTriggerInteraction triggers, bool hitTriggersByDefault, string expected)
    {
        using var engine = new TestEngine();
        Box("gate", new Vec3(0f, 0f, 2f), Vec3.One, trigger: true);
        Box("wall", new Vec3(0f, 0f, 5f), Vec3.One);
        PhysicsApi.QueriesHitTriggers = hitTriggersByDefault;
        Assert.True(PhysicsApi.Raycast(Vec3.Zero, Vec3.UnitZ, out var hit, 100f, PhysicsApi.DefaultRaycastLayers, triggers));
        Assert.Equal(expected, hit.SceneObject.Name);
    }

    [Fact]
    public void Raycast_SeesObjectsWhereCodeJustMovedThem_AndReturnsTheBody()
    {
        using var engine = new TestEngine();
        var ball = Ball("ball", new Vec3(0f, 0f, 20f));
        ball.UseGravity = false;
        var box = Box("box", new Vec3(0f, 0f, 30f), Vec3.One);
        engine.Frames(1);
        // No frame runs after these moves. The ball now spans z = 2.5 to 3.5 and the box 1.5 to
        // 2.5.
        ball.Transform.Position = new Vec3(0f, 0f, 3f);
        box.Transform.Position = new Vec3(0f, 0f, 2f);
        // This ray starts inside the ball, which is skipped, so the box behind it is found.
        Assert.True(PhysicsApi.Raycast(new Vec3(0f, 0f, 3f), -Vec3.UnitZ, out var hit, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(box, hit.Collider);
        Assert.True(PhysicsApi.Raycast(new Vec3(0f, 0f, 10f), -Vec3.UnitZ, out hit));
        Assert.Same(ball, hit.Rigidbody);
        // From z = 10 to the ball's near side at 3.5.
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The second row has a usable downward part beside its NaN, and the box lies straight below
    /// the start. One bad component must still make the whole ray miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, -1f)]
    public void Raycast_WithNoUsableDirection_HitsNothing(float x, float y, float z)
    {
        using var engine = new TestEngine();
        Box("box", Vec3.Zero, new Vec3(10f, 10f, 10f));
        Assert.False(PhysicsApi.Raycast(new Vec3(0f, 20f, 0f), new Vec3(x, y, z), out _));
    }

    [Fact]
    public void LayerMatrix_IgnoredPairsPassThrough_OthersStillCollide()
    {
        using var engine = new TestEngine();
        Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
        // The balls are 4 units apart and never touch, so each one's fate depends on the floor
        // alone.
        var ghost = Ball("ghost", new Vec3(-2f, 2f, 0f), layer: Ragdoll);
        var solid = Ball("solid", new Vec3(2f, 2f, 0f), layer: Player);
        // The pair is set in one order and read back in the other, since ignoring has to be
        // symmetric.
        PhysicsApi.IgnoreLayerCollision(Ragdoll, Layers.Default);
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(Layers.Default, Ragdoll));
        Assert.False(PhysicsApi.GetLayerCollisionMask(Layers.Default).Contains(Ragdoll));
        engine.Frames(60);
        // The floor's underside is at y = -1, so a ball below -2 has passed right through. The
        // solid ball rests at its radius, 0.5.
        Assert.True(ghost.Position.Y < -2f, $"ghost at {ghost.Position}");
        Assert.InRange(solid.Position.Y, 0.45f, 0.55f);

        PhysicsApi.IgnoreLayerCollision(Ragdoll, Layers.Default, false);
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(Ragdoll, Layers.Default));
    }
}
