using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;

namespace Engine.Raylib;

internal sealed partial class SceneRenderer
{
    /// <summary>Columns and rows of the grid the sky is drawn with; its colours are exact at the grid's corners.</summary>
    private const int SkyColumns = 8, SkyRows = 24;

    /// <summary>
    /// The sky: a grid of quads just inside the far plane that covers the whole view, each corner coloured with the
    /// sky's colour for the ray the camera sees through it. Drawn after the opaque surfaces with the depth test on,
    /// it fills only the pixels they left empty, and without blending (it is opaque). Working from the rays keeps
    /// the horizon in its place however the camera pitches or rolls.
    /// </summary>
    private void DrawSky(EngineCamera cam, SkyGradient sky)
    {
        var t = cam.Transform;
        var rotation = t.Rotation;
        var origin = t.Position;
        float tan = MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
        float aspect = cam.Aspect;
        // Just inside the far plane (the depth of a ray's point grows with its distance along the view axis), so
        // everything the camera sees lies in front of it.
        float near = MathF.Max(cam.nearClipPlane, 1e-4f);
        float distance = MathF.Max(cam.farClipPlane, near * 1.0001f) * 0.999f;
        // A sliver beyond the viewport's edges, so rounding never leaves a line of the clear colour.
        const float margin = 0.02f;
        // The rise of a ray changes evenly across the image, so its extremes lie at the corners.
        float r00 = ViewDirection(rotation, tan, aspect, 0f, 0f).Y, r10 = ViewDirection(rotation, tan, aspect, 1f, 0f).Y;
        float r01 = ViewDirection(rotation, tan, aspect, 0f, 1f).Y, r11 = ViewDirection(rotation, tan, aspect, 1f, 1f).Y;
        float top = MathF.Max(MathF.Max(r00, r10), MathF.Max(r01, r11));
        float bottom = MathF.Min(MathF.Min(r00, r10), MathF.Min(r01, r11));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(Quads);
        for (int row = 0; row < SkyRows; row++)
        {
            float v0 = -margin + (1f + 2f * margin) * row / SkyRows;
            float v1 = -margin + (1f + 2f * margin) * (row + 1) / SkyRows;
            for (int col = 0; col < SkyColumns; col++)
            {
                float u0 = -margin + (1f + 2f * margin) * col / SkyColumns;
                float u1 = -margin + (1f + 2f * margin) * (col + 1) / SkyColumns;
                SkyVertex(sky, origin, rotation, tan, aspect, distance, top, bottom, u0, v0);
                SkyVertex(sky, origin, rotation, tan, aspect, distance, top, bottom, u0, v1);
                SkyVertex(sky, origin, rotation, tan, aspect, distance, top, bottom, u1, v1);
                SkyVertex(sky, origin, rotation, tan, aspect, distance, top, bottom, u1, v0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The world direction through viewport point (<paramref name="u"/>, <paramref name="v"/>), 1 unit deep along the camera's forward axis.</summary>
    private static Vec3 ViewDirection(Quat rotation, float tan, float aspect, float u, float v) =>
        Vec3.Transform(new Vec3((u * 2f - 1f) * tan * aspect, (v * 2f - 1f) * tan, 1f), rotation);

    private static void SkyVertex(SkyGradient sky, Vec3 origin, Quat rotation, float tan, float aspect, float distance, float top, float bottom, float u, float v)
    {
        var direction = ViewDirection(rotation, tan, aspect, u, v);
        var c = RaylibConvert.ToRaylib(sky.Evaluate(SkyGradient.ViewHeight(direction.Y, top, bottom)));
        var p = origin + direction * distance;
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// The blob shadows of this frame, blended over the opaque surfaces they lie on. They test depth (a wall in front
    /// hides them) but write none, so shadows that overlap both show.
    /// </summary>
    private void DrawShadows(EngineCamera cam, RenderRegistry registry)
    {
        var shadows = registry.Shadows;
        if (shadows.Length == 0)
            return;
        int mask = cam.cullingMask;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var shadow in shadows)
        {
            if ((mask & (1 << shadow.SceneObject.Layer)) == 0)
                continue;
            var placement = shadow.Placement;
            if (!placement.Visible)
                continue;
            var c = shadow.color;
            shadowMaterial.color = new Color(c.r, c.g, c.b, placement.Opacity);
            DrawOne(shadowDisc, placement.DiscMatrix, shadowMaterial);
        }
        Rlgl.EnableDepthMask();
    }
}
