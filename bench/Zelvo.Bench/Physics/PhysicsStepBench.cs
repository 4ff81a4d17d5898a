using BenchmarkDotNet.Attributes;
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
/// One physics step of the same scene twice: through the engine layer (components, pose write-back to transforms,
/// report gathering) and built on Jitter2 directly. The scene: 300 spheres of 0.05 kg and radius 0.05 hanging on
/// zero-length springs (k = 1000, c = 1) from one kinematic anchor that sways back and forth, and a capsule driven at
/// 8 units per second around a flat ring road of 2,000 triangles. Both worlds use the engine's settings (2 sub-steps,
/// 8 + 4 solver iterations, single-threaded).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Step = 0.02f;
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

    private EngineContext context = null!;
    private PhysicsWorld physics = null!;
    private Engine.Physics.Rigidbody engineAnchor = null!;
    private Engine.Physics.Rigidbody engineCapsule = null!;
    private World raw = null!;
    private RigidBody rawAnchor = null!;
    private RigidBody rawCapsule = null!;
    private int steps;

    [GlobalSetup(Target = nameof(EngineLayer))]
    public void SetupEngine()
    {
        context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath() });
        var road = new SceneObject("Road");
        road.AddComponent<MeshCollider>().SharedMesh = RingRoad();

        var anchorObject = new SceneObject("Jiggle");
        anchorObject.Transform.Position = AnchorStart;
        engineAnchor = anchorObject.AddComponent<Engine.Physics.Rigidbody>();
        engineAnchor.IsKinematic = true;
        for (int i = 0; i < Columns * Rows; i++)
        {
            var o = new SceneObject("RB " + i) { Layer = JiggleLayer };
            o.Transform.SetParent(anchorObject.Transform, false);
            o.Transform.LocalPosition = GridPoint(i);
            o.AddComponent<SphereCollider>().Radius = 0.05f;
            o.AddComponent<Engine.Physics.Rigidbody>().Mass = 0.05f;
            var spring = o.AddComponent<SpringJoint>();
            spring.ConnectedBody = engineAnchor;
            spring.AutoConfigureConnectedAnchor = false;
            spring.ConnectedAnchor = GridPoint(i);
            spring.Spring = 1000f;
            spring.Damper = 1f;
        }

        var player = new SceneObject("Player");
        player.Transform.Position = new Vec3(RingRadius, 0f, 0f);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vec3(0f, CapsuleRadius, 0f);
        engineCapsule = player.AddComponent<Engine.Physics.Rigidbody>();
        engineCapsule.Constraints = RigidbodyConstraints.FreezeRotation;

        physics = PhysicsWorld.Of(context);
        for (int i = 0; i < 500; i++)
            EngineLayer();
    }

    [GlobalSetup(Target = nameof(RawJitter))]
    public void SetupRaw()
    {
        raw = new World { SubstepCount = 2, SolverIterations = (8, 4) };
        var mesh = RingRoad();
        var vertices = new JVector[mesh.VertexCount];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = mesh.Vertices[i];
        var road = raw.CreateRigidBody();
        road.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(vertices, mesh.Triangles.ToArray())), MassInertiaUpdateMode.Preserve);
        road.MotionType = MotionType.Static;

        rawAnchor = raw.CreateRigidBody();
        rawAnchor.MotionType = MotionType.Kinematic;
        rawAnchor.Position = AnchorStart;
        // The engine's settings for drag 0, angular drag 0.05 and its sleep threshold at a 0.02 s step.
        var damping = (0f, 0.05f * Step / (1f + 0.05f * Step));
        float softness = 1f / (1f + 1000f * Step), bias = 1000f * Step / (1f + 1000f * Step);
        for (int i = 0; i < Columns * Rows; i++)
        {
            var b = raw.CreateRigidBody();
            b.AddShape(new SphereShape(0.05f));
            b.Position = AnchorStart + GridPoint(i);
            b.SetMassInertia(0.05f);
            b.Damping = damping;
            b.DeactivationThreshold = (0.05f, 0.05f);
            var servo = raw.CreateConstraint<LinearServo>(rawAnchor, b);
            servo.Initialize(b.Position, b.Position);
            servo.MaximumForce = float.PositiveInfinity;
            servo.Softness = softness;
            servo.Bias = bias;
        }

        rawCapsule = raw.CreateRigidBody();
        rawCapsule.AddShape(new TransformedShape(new CapsuleShape(CapsuleRadius, CapsuleHeight - 2f * CapsuleRadius),
            JMatrix.CreateRotationZ(-MathF.PI / 2f)));
        rawCapsule.Position = new JVector(RingRadius, CapsuleRadius, 0f);
        rawCapsule.SetMassInertia(1f);
        rawCapsule.AllowedMotion = MotionAxes.Linear;
        rawCapsule.Damping = damping;
        rawCapsule.DeactivationThreshold = (0.05f, 0.05f);
        for (int i = 0; i < 500; i++)
            RawJitter();
    }

    [GlobalCleanup(Target = nameof(EngineLayer))]
    public void CleanupEngine() => context.Dispose();

    [GlobalCleanup(Target = nameof(RawJitter))]
    public void CleanupRaw() => raw.Dispose();

    [Benchmark(Baseline = true, Description = "Jitter2 directly")]
    public void RawJitter()
    {
        steps++;
        rawAnchor.Velocity = AnchorVelocity(steps);
        Vec3 p = rawCapsule.Position;
        Vec3 v = rawCapsule.Velocity;
        rawCapsule.Velocity = Drive(p, v);
        raw.Step(Step, false);
    }

    [Benchmark(Description = "Engine layer (components, write-back, reports)")]
    public void EngineLayer()
    {
        steps++;
        engineAnchor.Velocity = AnchorVelocity(steps);
        engineCapsule.Velocity = Drive(engineCapsule.Position, engineCapsule.Velocity);
        physics.SyncTransforms();
        physics.Simulate(Step);
        physics.DeliverReports();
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
