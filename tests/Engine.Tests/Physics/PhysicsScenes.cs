using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>Builders for physics test scenes: roads, floors and bodies, plus a listener that records reports.</summary>
internal static class PhysicsScenes
{
    /// <summary>
    /// A road strip along +Z from z = 0 to <paramref name="length"/>, <paramref name="width"/> wide, made of
    /// <paramref name="segments"/> quads (two triangles each); its height at z is <paramref name="height"/>(z).
    /// Triangles are wound so that (B−A)×(C−A) points up (the solid side). A ray exactly along a shared edge can slip
    /// between two triangles, so tests aim their rays off the quads' edges and diagonals.
    /// </summary>
    public static Mesh RoadMesh(float length, float width, int segments, Func<float, float> height, string name = "road")
    {
        var vertices = new Vec3[(segments + 1) * 2];
        for (int i = 0; i <= segments; i++)
        {
            float z = length * i / segments;
            float y = height(z);
            vertices[2 * i] = new Vec3(-width / 2f, y, z);
            vertices[2 * i + 1] = new Vec3(width / 2f, y, z);
        }
        var indices = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            int l0 = 2 * i, r0 = 2 * i + 1, l1 = 2 * i + 2, r1 = 2 * i + 3;
            // (l1 - l0) x (r1 - l0) = (0,0,dz) x (w,dy,dz) has +y (dz·w) component: up.
            indices[6 * i] = l0;
            indices[6 * i + 1] = l1;
            indices[6 * i + 2] = r1;
            indices[6 * i + 3] = l0;
            indices[6 * i + 4] = r1;
            indices[6 * i + 5] = r0;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices);
        return mesh;
    }

    /// <summary>A static object with a mesh collider over <paramref name="mesh"/>.</summary>
    public static MeshCollider Road(Mesh mesh, string name = "Road")
    {
        var o = new SceneObject(name);
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }

    /// <summary>A static box collider of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public static BoxCollider Box(string name, Vec3 position, Vec3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A dynamic sphere body.</summary>
    public static Rigidbody Ball(string name, Vec3 position, float radius = 0.5f, float mass = 1f, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>Hash of the bits of every body's pose, for determinism checks.</summary>
    public static long PoseHash(IEnumerable<Rigidbody> bodies)
    {
        long h = 17;
        foreach (var b in bodies)
        {
            var p = b.Position;
            var q = b.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                h = h * 31 + BitConverter.SingleToInt32Bits(f);
        }
        return h;
    }

    /// <summary>Configures a component inline and returns it.</summary>
    public static T With<T>(this T component, Action<T> setup)
    {
        setup(component);
        return component;
    }

    public static bool Finite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static void Near(Vec3 expected, Vec3 actual, float tolerance) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected} within {tolerance}, got {actual}");
}

/// <summary>Drives its body along +Z at a fixed horizontal speed in every physics step, keeping the vertical velocity.</summary>
public sealed class ForwardDriver : Behaviour
{
    public float speed = 8f;
    public readonly List<Vec3> trail = new();
    public bool record;
    public bool steer;

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>()!;
        // Steering as the game does it: the rotation is set every step, which teleports the body's orientation.
        if (steer)
            body.Rotation = Rotations.Euler(0f, 0f, 0f);
        body.Velocity = new Vec3(0f, body.Velocity.Y, speed);
        if (record)
            trail.Add(body.Position);
    }
}

/// <summary>Records every collision and trigger report delivered to its object as "enter:Other" / "exit:Other".</summary>
public sealed class ReportRecorder : Behaviour, ICollisionListener, ITriggerListener
{
    public readonly List<string> events = new();
    public readonly List<Collision> collisions = new();

    public void OnCollisionEnter(Collision collision)
    {
        events.Add($"collision enter:{collision.SceneObject.Name}");
        collisions.Add(collision);
    }

    public void OnCollisionExit(Collision collision) => events.Add($"collision exit:{collision.SceneObject.Name}");

    public void OnTriggerEnter(Collider other) => events.Add($"trigger enter:{other.SceneObject.Name}");

    public void OnTriggerExit(Collider other) => events.Add($"trigger exit:{other.SceneObject.Name}");

    public int Count(string e) => events.Count(x => x == e);
}
