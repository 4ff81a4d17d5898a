using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;

namespace Engine.Raylib;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// The blob shadows of this frame, blended over the opaque surfaces they lie on. They test depth (a wall in front
    /// hides them) but write none, so shadows that overlap both show.
    /// </summary>
    private void DrawShadows(EngineCamera cam, RenderRegistry registry, in Frustum frustum)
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
            DrawOne(shadowDisc, placement.DiscMatrix, shadowMaterial, frustum);
        }
        Rlgl.EnableDepthMask();
    }
}
