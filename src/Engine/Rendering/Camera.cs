using System.Numerics;
using Engine.Input;

namespace Engine.Rendering;

/// <summary>
/// A perspective view of the scene from its object's pose, looking along the object's +Z with its +Y up and +X to
/// the right. Screen coordinates are pixels with the origin at the bottom left of the window; a screen point's z is
/// the distance in world units in front of the camera. Viewport coordinates run 0..1 over the camera's
/// <see cref="rect"/>. Every enabled camera on an active object draws, in order of <see cref="depth"/>.
/// </summary>
public sealed partial class Camera : Component, ILiveListItem
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance of the near clipping plane in world units (positive).</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance of the far clipping plane in world units (beyond the near plane).</summary>
    public float farClipPlane = 1000f;

    /// <summary>Part of the window drawn into, in normalised window coordinates (origin bottom left).</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw in rising order of depth; a later camera draws over an earlier one.</summary>
    public float depth;

    public ClearFlags clearFlags = ClearFlags.SolidColor;

    /// <summary>Colour of the cleared viewport.</summary>
    public Color backgroundColor = new(0.53f, 0.75f, 0.92f);

    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int cullingMask = -1;

    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>The first enabled camera on an active object tagged "MainCamera" in the current context, or null.</summary>
    public static Camera? Main => RenderRegistry.Of(EngineContext.Current).MainCamera;

    /// <summary>The viewport in window pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var input = InputState.Of(Context);
            float w = input.ScreenWidth, h = input.ScreenHeight;
            return new Rect(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.width);

    public int PixelHeight => (int)MathF.Round(PixelRect.height);

    /// <summary>Width over height of the viewport (1 for an empty viewport).</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.width > 0f && r.height > 0f ? r.width / r.height : 1f;
        }
    }

    /// <summary>World to camera space (no scale): camera space has +X right, +Y up, +Z forward. Row vectors.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(cameraToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors): x and y over w in -1..1 across the viewport, z over w from -1 at the
    /// near plane to 1 at the far plane, w = the camera-space depth.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            ClipPlanes(out float n, out float f);
            float yScale = 1f / TanHalfFov();
            float xScale = yScale / Aspect;
            return new Matrix4x4(
                xScale, 0f, 0f, 0f,
                0f, yScale, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }

    /// <summary>World space to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>The six planes of the view volume, for the camera's current pose and settings.</summary>
    public Frustum GetFrustum() => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>Writes the six frustum planes (left, right, bottom, top, near, far; normals inward) into <paramref name="planes"/>.</summary>
    public void CalculateFrustumPlanes(Span<Plane> planes) => GetFrustum().CopyTo(planes);

    protected internal override void OnEnableInternal() => RenderRegistry.Of(Context).cameras.Add(this);

    protected internal override void OnDisableInternal() => RenderRegistry.Of(Context).cameras.Remove(this);

    private float TanHalfFov() => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);

    private void ClipPlanes(out float n, out float f)
    {
        n = MathF.Max(nearClipPlane, 1e-4f);
        f = MathF.Max(farClipPlane, n * 1.0001f);
    }
}
