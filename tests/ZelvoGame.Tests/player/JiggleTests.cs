/*
 * Exercises blobs whose mesh vertices each follow a spring-held rigid body, from the bare push
 * formula up to a player driving through a content template. A test builds its blob and player
 * with GameScenes, hosts JiggleMeshSystem, runs frames, then reads bodies and mesh back, with
 * LargestDrift as the usual measure of distance from rest. The springs pull towards the rest shape
 * throughout, so gravity leaves a small sag that the limits allow for. SoftBodyMono, covered at
 * the end, moves its mesh without a hosted system.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace ZelvoGame.Tests.Player;

public class JiggleTests
{
    /// <summary>
    /// The rows fit a strength that is full up to 0.5 along x and 0.25 along z and fades out at 2
    /// and 0.5. At dx = 1.25 the x ramp is at (2 - 1.25) / (2 - 0.5) = 0.5, and SmoothStop2 gives 1
    /// - 0.5² = 0.75, so 150. At dz = 0.375 the z ramp is halfway too, while dx = 0.3 is still at
    /// full strength.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 0f)] // at the player's x and z: no direction, no push, whatever the height
    [InlineData(1.25f, 0f, -2f, 150f)] // height plays no part
    [InlineData(1.25f, 0f, 0f, 150f)] // SmoothStop2(0.5) × 200
    [InlineData(0.3f, 0.2f, 0f, 200f)] // close in: full strength
    [InlineData(-0.5f, -0.25f, 0f, 200f)]
    [InlineData(2f, 0f, 0f, 0f)] // gone at 2 along x
    [InlineData(0f, 0.5f, 0f, 0f)] // and at 0.5 along z
    [InlineData(0.3f, 0.375f, 0f, 150f)]
    public void Push_FadesWithDistanceAlongXAndZ(float dx, float dz, float dy, float strength)
    {
        var player = new Vec3(1f, 0.2f, 5f);
        var body = player + new Vec3(dx, dy, dz);
        var push = JiggleMeshSystem.Push(body, player);
        Assert.Equal(strength, push.Length(), 3);
        Assert.Equal(0f, push.Y);
        // A zero push has no direction: its dot product would be 0 and fail the strict comparison.
        if (strength > 0f)
            Assert.True(Vec3.Dot(push, body - player) > 0f, "the push points away from the player");
    }

    [Fact]
    public void Setup_MakesOneSpringBodyPerVertex_AndReplacesTheOldSetWhenRunAgain()
    {
        using var scenes = new GameScenes(seed: 11);
        var jiggle = GameScenes.Blob(new Vec3(2, 0.5f, 3));
        // The blob already has its bodies here. Their array is kept because a second Setup puts a
        // new one in the field.
        var firstSet = jiggle.rigidbodies;
        var mesh = jiggle.meshFilter!.sharedMesh!;

        jiggle.Setup();

        Assert.All(firstSet, b => Assert.True(b.SceneObject.IsDestroyed));
        int bodyChildren = 0;
        for (int i = 0; i < jiggle.Transform.ChildCount; i++)
            bodyChildren += jiggle.Transform.GetChild(i).Name.StartsWith("RB ", StringComparison.Ordinal) ? 1 : 0;
        Assert.Equal(mesh.VertexCount, bodyChildren);
        Assert.Equal(mesh.VertexCount, jiggle.rigidbodies.Length);
        // Rest positions are in the mesh's own space and in vertex order: index i links vertex,
        // body, joint and rest position.
        Assert.Equal(mesh.Vertices.ToArray(), jiggle.vertexInitLocalPositions);

        var anchor = jiggle.GetComponent<Rigidbody>()!;
        Assert.True(anchor.IsKinematic);
        for (int i = 0; i < jiggle.rigidbodies.Length; i++)
        {
            var body = jiggle.rigidbodies[i];
            Assert.Equal("RB " + i, body.Name);
            Assert.Equal(Layers.NameToLayer(PhysicsLayers.Jiggle), body.SceneObject.Layer);
            Assert.Equal(JiggleMeshSerialized.SphereRadius, body.GetComponent<SphereCollider>()!.Radius);
            Assert.Equal(0.25f, body.Drag);
            // The body sits where the mesh filter's transform puts the vertex, but the joint's
            // connected anchor is that same point in the space of the blob's root, which carries
            // the kinematic anchor body.
            var world = jiggle.meshFilter.Transform.TransformPoint(mesh.Vertices[i]);
            Assert.True(Vec3.Distance(world, body.Transform.Position) < 1e-5f);
            var joint = jiggle.joints[i];
            Assert.Same(anchor, joint.ConnectedBody);
            Assert.False(joint.AutoConfigureConnectedAnchor);
            Assert.Equal(Vec3.Zero, joint.Anchor);
            Assert.True(Vec3.Distance(jiggle.Transform.InverseTransformPoint(world), joint.ConnectedAnchor) < 1e-5f);
            Assert.Equal((1000f, 1f), (joint.Spring, joint.Damper));
        }
    }

    [Fact]
    public void System_PushesTheBodiesNearThePlayerAway_TheMeshFollowsThem_AndTheSpringsBringThemBack()
    {
        using var scenes = new GameScenes(seed: 11);
        var near = GameScenes.Blob(new Vec3(0, 0.5f, 0));
        var far = GameScenes.Blob(new Vec3(6, 0.5f, 0));
        var player = GameScenes.PlayerStandIn(new Vec3(0, 0.3f, -0.35f));
        scenes.Host(new JiggleMeshSystem());
        var mesh = near.meshFilter!.Mesh;
        var meshTransform = near.meshFilter.Transform;
        var restNormals = mesh.Normals.ToArray();

        scenes.Frames(10);

        Assert.True(GameScenes.LargestDrift(near) > 0.05f, "the player's push moves the near blob");
        Assert.True(GameScenes.LargestDrift(far) < 0.02f, "a blob out of reach only sags under its own weight");
        // Every vertex sits where its body is.
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var body = near.rigidbodies[i].Transform.Position;
            Assert.True(Vec3.Distance(body, meshTransform.TransformPoint(mesh.Vertices[i])) < 1e-4f);
        }
        // The front of the blob, facing the player, is pushed back more than its far side.
        var front = near.rigidbodies.OrderBy(b => b.Transform.Position.Z).First();
        var back = near.rigidbodies.OrderBy(b => b.Transform.Position.Z).Last();
        Assert.True(Vec3.Distance(front.Transform.Position, player.Transform.Position) > 0.1f);
        Assert.NotEqual(restNormals, mesh.Normals.ToArray());
        // Bodies are ordered by where they are after the push. The rearmost must be at z = 0.2 or
        // more, at least 0.55 from the player at z = -0.35 and so past the push's reach of 0.5
        // along z.
        Assert.InRange(back.Transform.Position.Z, 0.2f, 0.6f);

        // This far down z the push is zero, so the springs work against gravity alone for 150
        // frames. The limit of 0.03 leaves room for the sag that remains.
        player.Transform.Position = new Vec3(0, 0.3f, 20f);
        scenes.Frames(150);
        Assert.True(GameScenes.LargestDrift(near) < 0.03f, $"the springs bring the bodies back ({GameScenes.LargestDrift(near)})");
    }

    [Fact]
    public void System_WithoutAPlayer_LeavesTheMeshAsItIs()
    {
        using var scenes = new GameScenes(seed: 11);
        var blob = GameScenes.Blob(new Vec3(0, 0.5f, 0));
        scenes.Host(new JiggleMeshSystem());
        var mesh = blob.meshFilter!.Mesh;
        // The comparison is exact: a mesh rewritten from bodies that sag under gravity would no
        // longer match.
        var before = mesh.Vertices.ToArray();
        scenes.Frames(5);
        Assert.Equal(before, mesh.Vertices.ToArray());
    }

    [Fact]
    public void JiggleBodies_DoNotCollideWithEachOther_SoABlobAtRestStaysAtRest()
    {
        using var scenes = new GameScenes(seed: 11);
        // A fine sphere: near its poles the bodies of neighbouring vertices overlap, and its seam repeats positions.
        var blob = GameScenes.Blob(new Vec3(0, 1f, 0), radius: 0.3f, rings: 8, segments: 16);
        scenes.Host(new JiggleMeshSystem());
        // Ignoring their own layer keeps overlapping neighbours from forcing each other apart, and
        // ignoring Player and Ragdoll means player and rider move the blob by the push, not by
        // contact. Default still collides, so the bodies do meet ordinary colliders.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.NameToLayer(PhysicsLayers.Jiggle), Layers.NameToLayer(PhysicsLayers.Jiggle)));
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.NameToLayer(PhysicsLayers.Jiggle), Layers.NameToLayer(PhysicsLayers.Player)));
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.NameToLayer(PhysicsLayers.Jiggle), Layers.NameToLayer(PhysicsLayers.Ragdoll)));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.NameToLayer(PhysicsLayers.Jiggle), Layers.Default));

        scenes.Frames(100);

        // Only the sag under gravity: m·g/k ≈ 0.01.
        Assert.True(GameScenes.LargestDrift(blob) < 0.02f, $"drift {GameScenes.LargestDrift(blob)}");
        // Vertices that share a position (the seam, the poles) keep one normal, so the surface shades without a crease.
        var mesh = blob.meshFilter!.Mesh;
        // 0.29 is just under the radius of 0.3, which picks vertices at the top pole. There must
        // be more than one, or the normal check would compare a vertex with itself.
        var top = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Vertices[i].Y > 0.29f).ToArray();
        Assert.True(top.Length > 1);
        Assert.All(top, i => Assert.True(Vec3.Distance(mesh.Normals[top[0]], mesh.Normals[i]) < 1e-4f));
    }

    [Theory]
    [InlineData("templates/candy/jiggle_blob_pink")]
    [InlineData("templates/candy/jiggle_blob_mint")]
    [InlineData("templates/candy/jiggle_blob_lemon")]
    public void BlobOnTheRoad_PartsForTheDrivingPlayer_AndSettlesAgain(string template)
    {
        using var scenes = new GameScenes(seed: 11);
        var floor = new SceneObject("Road");
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vec3(10, 1, 40);
        // The blob stands 0.2 to the side of the player's line, so any force back on the player
        // would be lopsided and show as sideways movement.
        var blob = GameScenes.Instance(template, new Vec3(0.2f, 0, 3), Quat.Identity);
        var jiggle = blob.GetComponent<JiggleMeshSerialized>()!;
        var shape = jiggle.meshFilter!.sharedMesh!;
        Assert.Equal(shape.VertexCount, jiggle.rigidbodies.Length);
        Assert.All(jiggle.rigidbodies, b => Assert.Equal(Layers.NameToLayer(PhysicsLayers.Jiggle), b.SceneObject.Layer));
        // The template's bodies were made from its mesh as it is now (tools/JiggleSetup), one per place: a body on
        // top of another would only cost springs, contacts and solver time.
        var places = new Vec3[jiggle.rigidbodies.Length];
        for (int i = 0; i < places.Length; i++)
        {
            Assert.True(Vec3.Distance(shape.Vertices[i], jiggle.vertexInitLocalPositions[i]) < 1e-5f, $"vertex {i} moved since the bodies were made");
            places[i] = jiggle.rigidbodies[i].Transform.Position;
            Assert.True(Vec3.Distance(jiggle.meshFilter.Transform.TransformPoint(shape.Vertices[i]), places[i]) < 1e-4f, $"body {i} is off its vertex");
            for (int k = 0; k < i; k++)
                Assert.True(Vec3.Distance(places[i], places[k]) > 0.01f, $"bodies {k} and {i} sit on top of each other");
        }
        // The player as the game builds it: a capsule across the road on a body driven at a steady speed, the rider on top.
        var player = GameScenes.PlayerStandIn(Vec3.Zero);
        player.Layer = Layers.NameToLayer(PhysicsLayers.Player);
        var body = player.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // Direction 0 lays the capsule along x. Radius 0.05 with the centre at height 0.05 puts
        // its underside on the road and its top at 0.1, the height of the seat below.
        var capsule = player.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Direction, capsule.Center) = (0.05f, 1f, 0, new Vec3(0, 0.05f, 0));
        var seat = new SceneObject("Character");
        seat.Transform.SetParent(player.Transform, false);
        seat.Transform.LocalPosition = new Vec3(0, 0.1f, 0);
        EngineObject.Instantiate(GameScenes.Template("templates/rider"), seat.Transform);
        scenes.Host(new JiggleMeshSystem());

        float parted = 0f;
        for (int f = 0; f < 100; f++)
        {
            // Setting the speed each frame makes up for what contacts take away, and keeping the y
            // part leaves height to gravity and the road. 100 frames of 0.02 s at 4 give 8 units,
            // so the limit of 7.5 allows only a small loss.
            body.Velocity = new Vec3(0, body.Velocity.Y, 4f);
            scenes.Frames(1);
            parted = MathF.Max(parted, GameScenes.LargestDrift(jiggle));
            Assert.True(MathF.Abs(player.Transform.Position.X) < 0.01f, $"the blob turned the player aside at frame {f}");
        }
        Assert.True(player.Transform.Position.Z > 7.5f, $"the blob held the player back ({player.Transform.Position.Z})");
        Assert.True(parted > 0.1f, $"the blob parted by {parted}");
        scenes.Frames(150);
        Assert.True(GameScenes.LargestDrift(jiggle) < 0.03f, "the blob settles where it was");
        // ... and falls asleep, clear of the road under it and untouched by the rider's limbs that brushed it.
        Assert.All(jiggle.rigidbodies, b => Assert.True(b.IsSleeping, $"{b.Name} is awake at {b.Transform.Position}"));
    }

    [Fact]
    public void SoftBody_FollowsItsBodies_AndRefusesSetupWithoutAMass()
    {
        using var scenes = new GameScenes(seed: 11);
        var o = new SceneObject("Soft");
        // Kept inactive while it is put together, so the component does not start up before its
        // mesh filter and mass are set.
        o.SetActive(false);
        o.Transform.Position = new Vec3(0, 2, 0);
        var filter = o.AddComponent<MeshFilter>();
        filter.sharedMesh = MeshPrimitives.Sphere(0.2f, 3, 5);
        o.AddComponent<MeshRenderer>();
        var soft = o.AddComponent<SoftBodyMono>();
        soft.meshFilter = filter;
        Assert.Throws<InvalidOperationException>(soft.Setup);
        Assert.Empty(soft.rigidbodies);
        soft.mass = 0.05f;
        o.SetActive(true);
        soft.Setup();
        // The test adds no Rigidbody to this object; it comes with the soft body. Made kinematic,
        // it holds still as the anchor of the springs instead of falling with the bodies.
        var anchor = o.GetComponent<Rigidbody>()!;
        anchor.IsKinematic = true;
        Assert.All(soft.rigidbodies, b => Assert.Null(b.GetComponent<Collider>()));
        Assert.All(soft.rigidbodies, b => Assert.Equal(0.05f, b.Mass));

        // A knock on one body: it swings out on its spring and its vertex goes with it.
        scenes.Frames(2);
        // Copied after two frames, so the sag up to then is part of the baseline.
        var rest = soft.mesh!.Vertices.ToArray();
        // VelocityChange ignores mass: 4 units per second over one step of 0.02 s would be 0.08 if
        // nothing held the body, and the spring takes some of that back, hence the lower limit of
        // 0.02. Vertex 1 has a body of its own and must stay within 0.005.
        soft.rigidbodies[0].AddForce(new Vec3(4f, 0, 0), ForceMode.VelocityChange);
        scenes.Frames(1);
        var mesh = soft.mesh!;
        Assert.True(Vec3.Distance(mesh.Vertices[0], rest[0]) > 0.02f);
        Assert.True(Vec3.Distance(mesh.Vertices[1], rest[1]) < 0.005f);
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vec3.Distance(o.Transform.TransformPoint(mesh.Vertices[i]), soft.rigidbodies[i].Transform.Position) < 1e-4f);
    }
}
