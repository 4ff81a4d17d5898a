using Engine;
using Engine.Physics;
using Engine.Rendering;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Zelvo.Bench.Physics;

/// <summary>
/// The scene both sides of the physics comparison step: 300 spheres of 0.05 kg and radius 0.05 hanging on zero-length
/// springs (k = 1000, c = 1) from one kinematic anchor that sways back and forth, and a capsule driven at 8 units per
/// second around a flat ring road of 2,000 triangles. Both worlds use the engine's settings (2 sub-steps, 8 + 4
/// solver iterations, single-threaded).
/// </summary>
internal static class PhysicsStepScene
{
    public const float Step = 0.02f;
    public const int WarmupSteps = 500;
    private const int JiggleLayer = 8;
    private const int Columns = 20;
    private const int Rows = 15;
    private const float Spacing = 0.2f;
    private const float RingRadius = 20f;
    private const float RoadWidth = 4f;
    private const int RoadSegments = 1000;
    private const float CapsuleRadius = 0.3f;
    private const float CapsuleHeight = 1.5f;
    private const float Speed = 8f;
    private static readonly Vec3 AnchorStart = new(0f, 3f, 0f);

    /// <summary>The scene through the engine layer: components, pose write-back to transforms, report gathering.</summary>
    public sealed class EngineSide : IDisposable
    {
        private readonly EngineContext context;
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "The context's physics world, disposed with the context.")]
        private readonly PhysicsWorld physics;
        private readonly Engine.Physics.Rigidbody anchor;
        private readonly Engine.Physics.Rigidbody capsule;
        private int steps;

        /// <summary>Builds the scene in a context of its own (made current on this thread) and warms it up.</summary>
        public EngineSide()
        {
            context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath() });
            var road = new SceneObject("Road");
            road.AddComponent<MeshCollider>().SharedMesh = RingRoad();

            var anchorObject = new SceneObject("Jiggle");
            anchorObject.Transform.Position = AnchorStart;
            anchor = anchorObject.AddComponent<Engine.Physics.Rigidbody>();
            anchor.IsKinematic = true;
            for (int i = 0; i < Columns * Rows; i++)
            {
                var o = new SceneObject("RB " + i) { Layer = JiggleLayer };
                o.Transform.SetParent(anchorObject.Transform, false);
                o.Transform.LocalPosition = GridPoint(i);
                o.AddComponent<SphereCollider>().Radius = 0.05f;
                o.AddComponent<Engine.Physics.Rigidbody>().Mass = 0.05f;
                var spring = o.AddComponent<SpringJoint>();
                spring.ConnectedBody = anchor;
                spring.AutoConfigureConnectedAnchor = false;
                spring.ConnectedAnchor = GridPoint(i);
                spring.Spring = 1000f;
                spring.Damper = 1f;
            }

            var player = new SceneObject("Player");
            player.Transform.Position = new Vec3(RingRadius, 0f, 0f);
            var collider = player.AddComponent<CapsuleCollider>();
            collider.Direction = 0;
            collider.Radius = CapsuleRadius;
            collider.Height = CapsuleHeight;
            collider.Center = new Vec3(0f, CapsuleRadius, 0f);
            capsule = player.AddComponent<Engine.Physics.Rigidbody>();
            capsule.Constraints = RigidbodyConstraints.FreezeRotation;

            physics = PhysicsWorld.Of(context);
            for (int i = 0; i < WarmupSteps; i++)
                StepOnce();
        }

        /// <summary>The capsule's centre, to check that both sides simulate the same scene.</summary>
        public Vec3 CapsulePosition => capsule.WorldCenterOfMass;

        public void StepOnce()
        {
            steps++;
            anchor.Velocity = AnchorVelocity(steps);
            capsule.Velocity = Drive(capsule.Position, capsule.Velocity);
            physics.SyncTransforms();
            physics.Simulate(Step);
            physics.DeliverReports();
        }

        public void Dispose() => context.Dispose();
    }

    /// <summary>The same scene built on Jitter2 directly: bodies, shapes and <c>LinearServo</c> springs with the engine's softness and bias.</summary>
    public sealed class RawSide : IDisposable
    {
        private readonly World world;
        private readonly RigidBody anchor;
        private readonly RigidBody capsule;
        private int steps;

        public RawSide()
        {
            world = new World { SubstepCount = 2, SolverIterations = (8, 4) };
            var mesh = RingRoad();
            var vertices = new JVector[mesh.VertexCount];
            for (int i = 0; i < vertices.Length; i++)
                vertices[i] = mesh.Vertices[i];
            var road = world.CreateRigidBody();
            road.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(vertices, mesh.Triangles.ToArray())), MassInertiaUpdateMode.Preserve);
            road.MotionType = MotionType.Static;

            anchor = world.CreateRigidBody();
            anchor.MotionType = MotionType.Kinematic;
            anchor.Position = AnchorStart;
            // The engine's settings for drag 0, angular drag 0.05 and its sleep threshold at a 0.02 s step.
            var damping = (0f, 0.05f * Step / (1f + 0.05f * Step));
            float softness = 1f / (1f + 1000f * Step), bias = 1000f * Step / (1f + 1000f * Step);
            for (int i = 0; i < Columns * Rows; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new SphereShape(0.05f));
                b.Position = AnchorStart + GridPoint(i);
                b.SetMassInertia(0.05f);
                b.Damping = damping;
                b.DeactivationThreshold = (0.05f, 0.05f);
                var servo = world.CreateConstraint<LinearServo>(anchor, b);
                servo.Initialize(b.Position, b.Position);
                servo.MaximumForce = float.PositiveInfinity;
                servo.Softness = softness;
                servo.Bias = bias;
            }

            capsule = world.CreateRigidBody();
            capsule.AddShape(new TransformedShape(new CapsuleShape(CapsuleRadius, CapsuleHeight - 2f * CapsuleRadius),
                JMatrix.CreateRotationZ(-MathF.PI / 2f)));
            capsule.Position = new JVector(RingRadius, CapsuleRadius, 0f);
            capsule.SetMassInertia(1f);
            capsule.AllowedMotion = MotionAxes.Linear;
            capsule.Damping = damping;
            capsule.DeactivationThreshold = (0.05f, 0.05f);
            for (int i = 0; i < WarmupSteps; i++)
                StepOnce();
        }

        public Vec3 CapsulePosition => capsule.Position;

        public void StepOnce()
        {
            steps++;
            anchor.Velocity = AnchorVelocity(steps);
            Vec3 p = capsule.Position;
            Vec3 v = capsule.Velocity;
            capsule.Velocity = Drive(p, v);
            world.Step(Step, false);
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>The anchor sways ±1 unit per second along X with a period of four seconds.</summary>
    private static Vec3 AnchorVelocity(int step) => new(MathF.Cos(step * Step * MathF.PI / 2f), 0f, 0f);

    /// <summary>Horizontal velocity along the ring at the capsule's position; the vertical velocity is kept.</summary>
    private static Vec3 Drive(Vec3 position, Vec3 velocity)
    {
        var tangent = Vec3.Normalize(new Vec3(-position.Z, 0f, position.X));
        var inward = -Vec3.Normalize(new Vec3(position.X, 0f, position.Z)) * (MathF.Sqrt(position.X * position.X + position.Z * position.Z) - RingRadius);
        return tangent * Speed + inward + new Vec3(0f, velocity.Y, 0f);
    }

    private static Vec3 GridPoint(int i) => new((i % Columns - Columns / 2) * Spacing, 0f, (i / Columns - Rows / 2) * Spacing);

    /// <summary>A flat ring road: 1,000 quads (2,000 triangles, fronts up) around the origin.</summary>
    private static Mesh RingRoad()
    {
        var vertices = new Vec3[(RoadSegments + 1) * 2];
        for (int i = 0; i <= RoadSegments; i++)
        {
            float a = MathF.Tau * i / RoadSegments;
            var dir = new Vec3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices[2 * i] = dir * (RingRadius - RoadWidth / 2f);
            vertices[2 * i + 1] = dir * (RingRadius + RoadWidth / 2f);
        }
        var indices = new int[RoadSegments * 6];
        for (int i = 0; i < RoadSegments; i++)
        {
            int in0 = 2 * i, out0 = 2 * i + 1, in1 = 2 * i + 2, out1 = 2 * i + 3;
            // Going round counter-clockwise seen from above, (in1 − in0) × (out0 − in0) points up.
            indices[6 * i] = in0;
            indices[6 * i + 1] = in1;
            indices[6 * i + 2] = out0;
            indices[6 * i + 3] = in1;
            indices[6 * i + 4] = out1;
            indices[6 * i + 5] = out0;
        }
        var mesh = new Mesh("ring road");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices);
        return mesh;
    }
}
