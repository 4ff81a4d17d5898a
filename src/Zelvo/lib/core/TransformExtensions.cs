using Engine;

namespace ZelvoLib;

/// <summary>Shortcuts on a transform: resetting, walking and activating children, stepping towards a pose, setting single axes.</summary>
public static class TransformExtensions
{
    /// <summary>World position (0, 0, 0), local rotation identity, local scale (1, 1, 1).</summary>
    public static void ZelReset(this Transform t)
    {
        t.Position = Vec3.Zero;
        t.LocalRotation = Quat.Identity;
        t.LocalScale = Vec3.One;
    }

    /// <summary>Activates the scene object of every direct child.</summary>
    public static void ZelActivateChildren(this Transform t) => SetChildrenActive(t, true);

    /// <summary>Deactivates the scene object of every direct child.</summary>
    public static void ZelDeactivateChildren(this Transform t) => SetChildrenActive(t, false);

    /// <summary>Destroys every direct child now (not at the end of the frame); all are collected first, so none is skipped.</summary>
    public static void ZelDestroyChildrenImmediate(this Transform t)
    {
        var children = new SceneObject[t.ChildCount];
        for (int i = 0; i < children.Length; i++)
            children[i] = t.GetChild(i).SceneObject;
        foreach (var child in children)
            EngineObject.DestroyImmediate(child);
    }

    /// <summary>Calls <paramref name="action"/> on every descendant's scene object, pre-order (a child, then its children); <paramref name="t"/> itself is not visited.</summary>
    public static void ZelIterateHierarchyDepthFirst(this Transform t, Action<SceneObject> action)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            action(child.SceneObject);
            child.ZelIterateHierarchyDepthFirst(action);
        }
    }

    /// <summary>Moves the world position straight towards <paramref name="targetPos"/> by at most <paramref name="distance"/> world units, stopping on it.</summary>
    public static void ZelMoveTowards(this Transform t, Vec3 targetPos, float distance) =>
        t.Position = MathX.MoveTowards(t.Position, targetPos, distance);

    /// <summary>Moves the local position towards <paramref name="targetPos"/> by at most <paramref name="distance"/> (parent units).</summary>
    public static void ZelMoveTowardsLocal(this Transform t, Vec3 targetPos, float distance) =>
        t.LocalPosition = MathX.MoveTowards(t.LocalPosition, targetPos, distance);

    /// <summary>Turns the world rotation towards <paramref name="targetRotation"/> by at most <paramref name="angle"/> degrees.</summary>
    public static void ZelRotateTowards(this Transform t, Quat targetRotation, float angle) =>
        t.Rotation = Rotations.RotateTowards(t.Rotation, targetRotation, angle);

    /// <summary>Turns the local rotation towards <paramref name="targetRotation"/> by at most <paramref name="angle"/> degrees.</summary>
    public static void ZelRotateTowardsLocal(this Transform t, Quat targetRotation, float angle) =>
        t.LocalRotation = Rotations.RotateTowards(t.LocalRotation, targetRotation, angle);

    /// <summary>Moves the local scale vector towards <paramref name="targetScale"/> by at most <paramref name="amount"/> (vector distance).</summary>
    public static void ZelScaleTowardLocal(this Transform t, Vec3 targetScale, float amount) =>
        t.LocalScale = MathX.MoveTowards(t.LocalScale, targetScale, amount);

    public static void ZelSetX(this Transform t, float x) => t.Position = t.Position with { X = x };

    public static void ZelSetY(this Transform t, float y) => t.Position = t.Position with { Y = y };

    public static void ZelSetZ(this Transform t, float z) => t.Position = t.Position with { Z = z };

    public static void ZelSetXY(this Transform t, float x, float y) => t.Position = t.Position with { X = x, Y = y };

    public static void ZelSetXY(this Transform t, Vec2 pos) => t.Position = t.Position with { X = pos.X, Y = pos.Y };

    public static void ZelSetXZ(this Transform t, float x, float z) => t.Position = t.Position with { X = x, Z = z };

    public static void ZelSetYZ(this Transform t, float y, float z) => t.Position = t.Position with { Y = y, Z = z };

    public static void ZelSetLocalX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };

    public static void ZelSetLocalY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };

    public static void ZelSetLocalZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };

    public static void ZelSetLocalXY(this Transform t, float x, float y) => t.LocalPosition = t.LocalPosition with { X = x, Y = y };

    public static void ZelSetLocalXZ(this Transform t, float x, float z) => t.LocalPosition = t.LocalPosition with { X = x, Z = z };

    public static void ZelSetLocalYZ(this Transform t, float y, float z) => t.LocalPosition = t.LocalPosition with { Y = y, Z = z };

    public static void ZelSetLocalScaleX(this Transform t, float x) => t.LocalScale = t.LocalScale with { X = x };

    public static void ZelSetLocalScaleY(this Transform t, float y) => t.LocalScale = t.LocalScale with { Y = y };

    public static void ZelSetLocalScaleZ(this Transform t, float z) => t.LocalScale = t.LocalScale with { Z = z };

    public static void ZelSetLocalScaleXY(this Transform t, float x, float y) => t.LocalScale = t.LocalScale with { X = x, Y = y };

    public static void ZelSetLocalScaleXZ(this Transform t, float x, float z) => t.LocalScale = t.LocalScale with { X = x, Z = z };

    public static void ZelSetLocalScaleYZ(this Transform t, float y, float z) => t.LocalScale = t.LocalScale with { Y = y, Z = z };

    private static void SetChildrenActive(Transform t, bool active)
    {
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.SetActive(active);
    }
}
