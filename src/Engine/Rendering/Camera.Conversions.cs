namespace Engine.Rendering;

public sealed partial class Camera
{
    /// <summary>World point to screen pixels; z is the distance in front of the camera (negative: behind it).</summary>
    public Vec3 WorldToScreenPoint(Vec3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Screen pixels (z = distance in front of the camera) to the world point there.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>World point to viewport coordinates (0..1 across the viewport); z is the distance in front of the camera.</summary>
    public Vec3 WorldToViewportPoint(Vec3 world)
    {
        var c = Vec3.Transform(world, WorldToCameraMatrix);
        float t = TanHalfFov();
        float z = c.Z;
        // A point in the camera's own plane has no projection; keep it finite and far off-screen.
        float safeZ = MathF.Abs(z) < 1e-7f ? (z < 0f ? -1e-7f : 1e-7f) : z;
        float nx = c.X / (safeZ * t * Aspect);
        float ny = c.Y / (safeZ * t);
        return new Vec3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, z);
    }

    /// <summary>Viewport coordinates (z = distance in front of the camera) to the world point there.</summary>
    public Vec3 ViewportToWorldPoint(Vec3 viewport)
    {
        float t = TanHalfFov();
        float z = viewport.Z;
        var c = new Vec3((viewport.X * 2f - 1f) * t * Aspect * z, (viewport.Y * 2f - 1f) * t * z, z);
        return Transform.Position + Vec3.Transform(c, Transform.Rotation);
    }

    public Vec3 ScreenToViewportPoint(Vec3 screen)
    {
        var r = PixelRect;
        float vx = r.width != 0f ? (screen.X - r.x) / r.width : 0f;
        float vy = r.height != 0f ? (screen.Y - r.y) / r.height : 0f;
        return new Vec3(vx, vy, screen.Z);
    }

    public Vec3 ViewportToScreenPoint(Vec3 viewport)
    {
        var r = PixelRect;
        return new Vec3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom left); z is ignored.</summary>
    public Ray ScreenPointToRay(Vec3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <inheritdoc cref="ScreenPointToRay(Vec3)"/>
    public Ray ScreenPointToRay(Vec2 screen) => ScreenPointToRay(new Vec3(screen, 0f));

    /// <summary>The ray from the near plane through a viewport point; z is ignored.</summary>
    public Ray ViewportPointToRay(Vec3 viewport)
    {
        float t = TanHalfFov();
        ClipPlanes(out float n, out _);
        var local = new Vec3((viewport.X * 2f - 1f) * t * Aspect, (viewport.Y * 2f - 1f) * t, 1f);
        var rotation = Transform.Rotation;
        var direction = Vec3.Transform(local, rotation);
        return new Ray(Transform.Position + direction * n, direction);
    }
}
