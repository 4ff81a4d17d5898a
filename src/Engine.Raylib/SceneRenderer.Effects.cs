/*
 * Draws a camera's particles and the debug lines through Raylib's batched immediate mode. Vertices
 * are queued and drawn later under the render state set at that moment, so both methods flush the
 * batch before changing state and again before restoring it. After drawing, particles leave depth
 * writes and backface culling on, and debug lines leave depth testing on.
 */
using Engine.Effects;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Engine.Rendering.Camera;

namespace Engine.Raylib;

internal sealed partial class SceneRenderer
{
    private const int Quads = 0x0007;

    /// <summary>Particles as soft round squares facing the camera, blended over the scene without writing depth.</summary>
    private void DrawParticles(EngineCamera cam)
    {
        var emitters = ParticleRegistry.Of(context).Emitters;
        if (emitters.Length == 0)
            return;
        // One pair of camera axes serves the quads of all emitters, so they lie parallel to the
        // view plane.
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        int mask = cam.cullingMask;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(Quads);
        foreach (var emitter in emitters)
        {
            // Each layer is one bit of the mask: layer 3 tests 1 << 3 = 8, so a mask of 8 draws
            // only that layer's emitters.
            if ((mask & (1 << emitter.SceneObject.Layer)) == 0)
                continue;
            foreach (ref readonly var p in emitter.Particles)
            {
                float half = emitter.SizeOf(p) * 0.5f;
                var c = RaylibConvert.ToRaylib(emitter.ColorOf(p));
                var r = right * half;
                var u = up * half;
                // Corners run bottom left, top left, top right, bottom right; a size of 2 puts
                // them one unit out along each axis.
                var a = p.position - r - u;
                var b = p.position - r + u;
                var d = p.position + r + u;
                var e = p.position + r - u;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0f, 1f);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1f, 0f);
                Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.TexCoord2f(1f, 1f);
                Rlgl.Vertex3f(e.X, e.Y, e.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Must precede the restore, or quads still queued would be drawn with depth writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Debug lines, while the debug overlay is on (F3): those with depth testing first, then those drawn over
    /// everything. Game code draws its probes (rays, crosses) every frame; a player sees none of them.
    /// </summary>
    private void DrawDebugLines()
    {
        var lines = DebugLines.Of(context).Lines;
        if (!context.DebugOverlay || lines.Length == 0)
            return;
        for (int pass = 0; pass < 2; pass++)
        {
            bool depth = pass == 0;
            // On the second pass this sends out the depth-tested lines before the test is switched
            // off.
            Rlgl.DrawRenderBatchActive();
            if (depth)
                Rlgl.EnableDepthTest();
            else
                Rlgl.DisableDepthTest();
            foreach (ref readonly var line in lines)
                if (line.depthTest == depth)
                    DrawLine3D(line.start, line.end, RaylibConvert.ToRaylib(line.color));
        }
        // Lines of the second pass must go out first, or nearer geometry would hide them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
