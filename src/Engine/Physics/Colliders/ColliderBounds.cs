using System.Globalization;
using Engine.Content;

namespace Engine.Physics;

/// <summary>
/// The engine's own rule for every scene and template file (see <see cref="SceneRule"/>): a collider that moves with
/// a body is at most <see cref="ContentLimits.MaxMovingColliderSize"/> across, and every object is on a layer that
/// has a name.
/// </summary>
/// <remarks>
/// Why the size: every static shape a moving collider overlaps is a pair the physics step tests and a contact it
/// solves, every step. A road's collider is one triangle every half unit or so, so a moving sphere of radius 100 on a
/// candy blob overlapped thousands of them at once and each frame took seconds; the cost grows with the square of the
/// size. Static colliders cost nothing per step however large (static pairs are never tested), so they are not bounded.
/// </remarks>
internal static class ColliderBounds
{
    public static void Check(SceneCheck check)
    {
        foreach (var o in check.Objects())
        {
            if (Layers.LayerToName(o.Layer).Length == 0)
                check.Problem(o, "layer", $"layer {o.Layer} has no name in {LayerTable.SettingsFile}; use a named layer");
            if (!o.TryGetComponent<PrimitiveCollider>(out _))
                continue;
            if (!Moves(o))
                continue;
            foreach (var c in o.GetComponents<PrimitiveCollider>())
            {
                var (across, field) = Across(c, o.Transform.LossyScale);
                if (across <= ContentLimits.MaxMovingColliderSize)
                    continue;
                check.Problem(o, $"{c.GetType().Name}.{field}", string.Create(CultureInfo.InvariantCulture,
                    $"the collider is {across:0.##} units across on a moving body, more than the {ContentLimits.MaxMovingColliderSize} a moving collider may be: it would overlap a large part of the level's static shapes and stall every physics step"));
            }
        }
    }

    /// <summary>True when a body on the object or an ancestor carries its colliders.</summary>
    private static bool Moves(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.TryGetComponent<Rigidbody>(out _))
                return true;
        return false;
    }

    /// <summary>The largest world-space extent of the collider's shape and the field that sets it.</summary>
    private static (float Across, string Field) Across(PrimitiveCollider c, Vec3 scale)
    {
        var s = Vec3.Abs(scale);
        float largest = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return c switch
        {
            SphereCollider sphere => (2f * sphere.Radius * largest, "radius"),
            CapsuleCollider capsule => capsule.Height >= 2f * capsule.Radius
                ? (capsule.Height * largest, "height")
                : (2f * capsule.Radius * largest, "radius"),
            BoxCollider box => (MathF.Max(box.Size.X * s.X, MathF.Max(box.Size.Y * s.Y, box.Size.Z * s.Z)), "size"),
            _ => (0f, ""),
        };
    }
}
