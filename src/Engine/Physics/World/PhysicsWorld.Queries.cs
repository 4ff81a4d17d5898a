using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;
    private bool queryHitsTriggers;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) for at most
    /// <paramref name="maxDistance"/> world units, against colliders on the layers of <paramref name="layerMask"/>, and
    /// returns the nearest hit. A collider that contains the origin is not hit; only the front of a mesh triangle is.
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (disposed || !Rigidbody.Finite(origin) || !Rigidbody.Finite(direction) || !(maxDistance > 0f))
            return false;
        float length = direction.Length();
        if (!(length > 1e-12f))
            return false;
        var unit = direction / length;
        if (AutoSyncTransforms)
            SyncTransforms();
        else
            Flush();

        queryMask = layerMask;
        queryHitsTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var tree = world.DynamicTree;
        SetMeshRayLimit(limit);
        bool found = tree.RayCast(origin, unit, limit, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        int triangle = TriangleOf(proxy);
        if (!found || triangle < 0)
        {
            // Jitter2 lets a ray that runs exactly through the edge shared by two mesh triangles slip between them
            // (a ray straight down onto a quad's diagonal misses both halves) and go on to whatever lies behind: a
            // floor under the road, or nothing. Such a ray is checked once more, up to what it hit, from an origin
            // moved a hair's breadth sideways, which lands inside one of the triangles; a triangle found nearer wins.
            var nudged = origin + Vec3.Normalize(Vec3.Cross(unit, NudgeAxis(unit))) * EdgeNudge;
            float reach = found ? lambda : limit;
            SetMeshRayLimit(reach);
            if (tree.RayCast(nudged, unit, reach, rayPre, rayPost, out var nudgedProxy, out var nudgedNormal, out float nudgedLambda)
                && TriangleOf(nudgedProxy) is int nudgedTriangle and >= 0 && (!found || nudgedLambda < lambda - EdgeNudge))
            {
                found = true;
                proxy = nudgedProxy;
                normal = nudgedNormal;
                lambda = nudgedLambda;
                triangle = nudgedTriangle;
            }
        }
        if (!found || proxy is not IColliderShape shape)
            return false;
        hit = new RaycastHit(origin + unit * lambda, normal, lambda, shape.Owner, triangle);
        return true;
    }

    /// <summary>The mesh triangle a ray cast's hit proxy stands for (read right after the cast), or −1 when it is no triangle.</summary>
    private static int TriangleOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        StaticMeshProxy mesh => mesh.LastHit,
        TriangleShape triangle => triangle.Index,
        _ => -1,
    };

    private void SetMeshRayLimit(float limit)
    {
        for (int i = 0; i < staticMeshes.Count; i++)
            staticMeshes[i].StaticProxy!.RayLimit = limit;
    }

    /// <summary>Sideways offset of the second try of a ray that missed, in world units.</summary>
    private const float EdgeNudge = 1e-4f;

    // An axis no road or box edge runs along, so that the nudge leaves every edge.
    private static Vec3 NudgeAxis(Vec3 direction)
    {
        var axis = new Vec3(0.3713907f, 0.5570860f, 0.7427813f);
        return MathF.Abs(Vec3.Dot(axis, direction)) > 0.99f ? new Vec3(0.8017837f, -0.2672612f, 0.5345225f) : axis;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape)
            return false;
        var c = shape.Owner;
        // A static mesh's triangles near bodies are in the tree too; its own entry answers for all of them.
        if (proxy is ColliderTriangle && c is MeshCollider { StaticProxy: not null })
            return false;
        return (queryMask & (1 << c.SceneObject.Layer)) != 0 && (queryHitsTriggers || !c.IsTrigger);
    }

    // Jitter2 reports a ray that starts inside a shape as a hit at distance 0 with no normal; such shapes are skipped.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;
}
