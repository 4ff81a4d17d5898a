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
        if (!world.DynamicTree.RayCast(origin, unit, limit, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            || proxy is not IColliderShape shape)
            return false;
        hit = new RaycastHit(origin + unit * lambda, normal, lambda, shape.Owner, proxy is TriangleShape triangle ? triangle.Index : -1);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape)
            return false;
        var c = shape.Owner;
        return (queryMask & (1 << c.SceneObject.Layer)) != 0 && (queryHitsTriggers || !c.IsTrigger);
    }

    // Jitter2 reports a ray that starts inside a shape as a hit at distance 0 with no normal; such shapes are skipped.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;
}
