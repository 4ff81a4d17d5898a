using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>
/// The bodies of a soft mesh, shared by <see cref="JiggleMeshSerialized"/> and <see cref="SoftBodyMono"/>: one child
/// body per vertex of a mesh, each hung by a spring on an anchor body.
/// </summary>
internal static class VertexSprings
{
    /// <summary>What to make each vertex's body with.</summary>
    /// <param name="Layer">Layer of the bodies' objects.</param>
    /// <param name="SphereRadius">Radius of each body's sphere collider in world units; 0 for bodies without one.</param>
    /// <param name="Drag">Linear drag per second of every body.</param>
    /// <param name="Mass">Mass of every body in kilograms; 0 leaves the body's own.</param>
    /// <param name="Spring">Spring stiffness in newtons per unit of stretch.</param>
    /// <param name="Damper">Spring damping in newton-seconds per unit.</param>
    public readonly record struct Settings(int Layer, float SphereRadius, float Drag, float Mass, float Spring, float Damper);

    /// <summary>
    /// Destroys the live bodies of <paramref name="bodies"/> and makes new ones: for every vertex of
    /// <paramref name="shared"/> (in the local space of <paramref name="meshTransform"/>) a child "RB i" of
    /// <paramref name="owner"/> at the vertex, with a body and a spring to <paramref name="anchor"/> at the vertex's
    /// place. <paramref name="vertices"/> becomes a copy of the mesh's vertices, <paramref name="bodies"/> and
    /// <paramref name="joints"/> one entry per vertex.
    /// </summary>
    public static void Replace(Transform owner, Transform meshTransform, Mesh shared, Rigidbody anchor, in Settings settings,
        ref Vec3[] vertices, ref Rigidbody[] bodies, ref SpringJoint[] joints)
    {
        foreach (var old in bodies)
        {
            if (old is not null && !old.IsDestroyed)
                EngineObject.DestroyImmediate(old.SceneObject);
        }
        vertices = shared.Vertices.ToArray();
        bodies = new Rigidbody[vertices.Length];
        joints = new SpringJoint[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = owner.InverseTransformPoint(meshTransform.TransformPoint(vertices[i]));
            var o = new SceneObject("RB " + i) { Layer = settings.Layer };
            o.Transform.SetParent(owner, false);
            o.Transform.LocalPosition = p;
            if (settings.SphereRadius > 0f)
                o.AddComponent<SphereCollider>().Radius = settings.SphereRadius;
            var body = o.AddComponent<Rigidbody>();
            body.Drag = settings.Drag;
            if (settings.Mass > 0f)
                body.Mass = settings.Mass;
            var joint = o.AddComponent<SpringJoint>();
            joint.ConnectedBody = anchor;
            joint.AutoConfigureConnectedAnchor = false;
            joint.Anchor = Vec3.Zero;
            joint.ConnectedAnchor = p;
            joint.Spring = settings.Spring;
            joint.Damper = settings.Damper;
            bodies[i] = body;
            joints[i] = joint;
        }
    }

    /// <summary>Gives every live spring of <paramref name="joints"/> these settings (edited values act at once); allocates nothing.</summary>
    public static void SetSprings(SpringJoint[] joints, float spring, float damper)
    {
        for (int i = 0; i < joints.Length; i++)
        {
            var joint = joints[i];
            if (joint is null || joint.IsDestroyed)
                continue;
            joint.Damper = damper;
            joint.Spring = spring;
        }
    }
}
