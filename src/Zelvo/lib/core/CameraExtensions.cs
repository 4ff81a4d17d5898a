using Engine.Rendering;

namespace ZelvoLib;

/// <summary>Where a camera's view lies in the world's xy plane.</summary>
public static class CameraExtensions
{
    /// <summary>x and y of the world point at viewport (1, 1), depth 1.</summary>
    public static Vec2 ZelTopRight(this Camera camera)
    {
        var p = camera.ViewportToWorldPoint(new Vec3(1f, 1f, 1f));
        return new Vec2(p.X, p.Y);
    }

    /// <summary>x and y of the world point at viewport (0, 0), depth 0.</summary>
    public static Vec2 ZelBottomLeft(this Camera camera)
    {
        var p = camera.ViewportToWorldPoint(Vec3.Zero);
        return new Vec2(p.X, p.Y);
    }

    /// <summary><see cref="ZelTopRight"/> minus <see cref="ZelBottomLeft"/>.</summary>
    public static Vec2 ZelSize(this Camera camera) => camera.ZelTopRight() - camera.ZelBottomLeft();

    /// <summary>Whether the world point (x, y, 0) lands strictly inside the viewport; a point on its edge does not.</summary>
    public static bool ZelContainsPoint(this Camera camera, Vec2 worldPos)
    {
        var v = camera.WorldToViewportPoint(new Vec3(worldPos, 0f));
        return v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }
}
