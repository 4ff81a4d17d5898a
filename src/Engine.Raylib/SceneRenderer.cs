using System.Numerics;
using Engine.Effects;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Engine.Rendering.Camera;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D part of a frame: every live camera in order of depth, each into its viewport, with the meshes of the
/// live renderers and the meshes queued for the frame (lit by the first directional light) over the camera's sky,
/// the blob shadows, the particles and, while the debug overlay is on, the debug lines. Our axes are left-handed with clockwise front faces; the view and projection matrices are set
/// directly, so +X shows on the right and the counter-clockwise (to the library: front) faces are culled.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly EngineContext context;
    /// <summary>The lit shader's variants by <see cref="Variant"/>: with or without a texture, with or without stripes.</summary>
    private readonly LitShader[] lit = new LitShader[4];
    private readonly GpuMeshCache meshes;
    private readonly TextureCache textures;
    private RlMaterial material;
    private readonly Shader libraryShader;
    private readonly SkyPainter skyPainter;
    private EngineCamera[] cameraOrder = new EngineCamera[4];
    private RlTexture particleTexture;
    private readonly RlTexture white;
    private readonly EngineMesh shadowDisc = BlobShadow.CreateDiscMesh();
    private readonly EngineMaterial shadowMaterial = new() { Name = "Blob shadow", unlit = true };
    // Only opens the library's 3D mode (which saves the 2D projection for later); the camera's own matrices replace its.
    private Camera3D placeholder = new() { Position = Vec3.Zero, Target = Vec3.UnitZ, Up = Vec3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };

    public SceneRenderer(EngineContext context, TextureCache textures)
    {
        this.context = context;
        this.textures = textures;
        for (int v = 0; v < lit.Length; v++)
        {
            lit[v] = new LitShader(textured: (v & 1) != 0, striped: (v & 2) != 0);
            if (!lit[v].IsValid)
                context.Log.Write(LogLevel.Error, $"The lit shader ({((v & 1) != 0 ? "textured" : "untextured")}{((v & 2) != 0 ? ", striped" : "")}) did not compile; what needs it is drawn plainly.");
        }
        meshes = new GpuMeshCache(context);
        skyPainter = new SkyPainter();
        if (!skyPainter.IsValid)
            context.Log.Write(LogLevel.Error, "The sky shader did not compile; cameras with a sky clear to its bottom colour.");
        material = LoadMaterialDefault();
        // Each draw picks its variant of the lit shader (or this one when that did not compile).
        libraryShader = material.Shader;
        var dot = GenImageGradientRadial(32, 32, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        particleTexture = LoadTextureFromImage(dot);
        UnloadImage(dot);
        SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Number of meshes with a GPU copy.</summary>
    public int GpuMeshCount => meshes.Count;

    /// <summary>Draws every camera's view. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(int screenWidth, int screenHeight)
    {
        meshes.BeginFrame();
        var registry = RenderRegistry.Of(context);
        SetLight(registry.MainLight);
        int count = SortCameras(registry.Cameras);
        if (count == 0)
            ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
        for (int i = 0; i < count; i++)
            DrawCamera(cameraOrder[i], registry, screenWidth, screenHeight);
        Array.Clear(cameraOrder, 0, count);
    }

    public void Dispose()
    {
        meshes.Dispose();
        UnloadTexture(particleTexture);
        // The material's maps belong to the library; its shader is ours and goes with the lit shader.
        material.Shader = default;
        foreach (var variant in lit)
            variant.Dispose();
        skyPainter.Dispose();
    }

    private int SortCameras(ReadOnlySpan<EngineCamera> cameras)
    {
        if (cameraOrder.Length < cameras.Length)
            cameraOrder = new EngineCamera[cameras.Length * 2];
        int n = 0;
        foreach (var cam in cameras)
        {
            int j = n++;
            while (j > 0 && cameraOrder[j - 1].depth > cam.depth)
            {
                cameraOrder[j] = cameraOrder[j - 1];
                j--;
            }
            cameraOrder[j] = cam;
        }
        return n;
    }

    private void SetLight(DirectionalLight? light)
    {
        foreach (var variant in lit)
            SetLight(variant, light);
    }

    private static void SetLight(LitShader lit, DirectionalLight? light)
    {
        if (!lit.IsValid)
            return;
        if (light is null)
        {
            var d = DirectionalLight.DefaultAmbient;
            lit.SetLight(DirectionalLight.DefaultDirection, Vec3.One, 1f, new Vec3(d.r, d.g, d.b));
            return;
        }
        var c = light.color;
        var a = light.ambientColor;
        lit.SetLight(light.Direction, new Vec3(c.r, c.g, c.b), light.intensity, new Vec3(a.r, a.g, a.b));
    }

    private void DrawCamera(EngineCamera cam, RenderRegistry registry, int screenWidth, int screenHeight)
    {
        var pixels = cam.PixelRect;
        int x = (int)MathF.Round(pixels.x), y = (int)MathF.Round(pixels.y);
        int w = (int)MathF.Round(pixels.width), h = (int)MathF.Round(pixels.height);
        if (w <= 0 || h <= 0)
            return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        var sky = cam.clearFlags == ClearFlags.SolidColor ? registry.SkyOf(cam) : null;
        Clear(cam, sky, x, y, w, h);

        BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(cam.WorldToCameraMatrix));
        Rlgl.SetCullFace(CullFront);

        var frustum = cam.GetFrustum();
        // Opaque surfaces first, then the sky in the pixels they left (a software renderer pays for every pixel it
        // fills, so the sky does not fill the screen only to be covered), the shadows lying on the surfaces, then
        // see-through surfaces (colour alpha below 1) over all that, so what lies behind shows.
        DrawSurfaces(cam, registry, frustum, transparent: false);
        if (sky is not null)
            skyPainter.Draw(cam, sky);
        DrawShadows(cam, registry, frustum);
        DrawSurfaces(cam, registry, frustum, transparent: true);

        DrawParticles(cam);
        // Systems draw their rays and marks whenever they like; a player sees them only with the overlay on.
        if (context.DebugOverlay)
            DrawDebugLines();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        EndMode3D();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private void DrawSurfaces(EngineCamera cam, RenderRegistry registry, in Frustum frustum, bool transparent)
    {
        int mask = cam.cullingMask;
        foreach (var r in registry.Renderers)
        {
            if ((mask & (1 << r.SceneObject.Layer)) == 0 || IsTransparent(r.sharedMaterial) != transparent)
                continue;
            var mesh = r.DrawnMesh;
            if (mesh is null)
                continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (!frustum.TestBox(MeshRenderer.TransformBounds(mesh.Bounds, world)))
                continue;
            DrawOne(mesh, world, r.sharedMaterial, frustum);
        }
        foreach (ref readonly var d in registry.QueuedDraws)
        {
            if ((d.Camera is not null && !ReferenceEquals(d.Camera, cam)) || (mask & (1 << d.Layer)) == 0 || IsTransparent(d.Material) != transparent)
                continue;
            if (!frustum.TestBox(MeshRenderer.TransformBounds(d.Mesh.Bounds, d.Matrix)))
                continue;
            DrawOne(d.Mesh, d.Matrix, d.Material, frustum);
        }
    }

    private static int Variant(bool textured, bool striped) => (textured ? 1 : 0) | (striped ? 2 : 0);

    private static bool IsTransparent(EngineMaterial? m) => m is not null && m.color.a < 1f;

    private static void Clear(EngineCamera cam, SkyGradient? sky, int x, int y, int w, int h)
    {
        if (cam.clearFlags == ClearFlags.Nothing)
            return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        // Under a sky, what it leaves uncovered (well below the horizon) is its bottom colour.
        var c = RaylibConvert.ToRaylib(sky is null ? cam.backgroundColor : sky.bottomColor);
        Rlgl.ClearColor(c.R, c.G, c.B, 255);
        if (cam.clearFlags == ClearFlags.DepthOnly)
        {
            if (FullClear.TryClear(color: false))
                return;
            // Clearing with the colours masked off leaves only the depth cleared.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else if (!FullClear.TryClear(color: true))
        {
            Rlgl.ClearScreenBuffers();
        }
    }

    /// <summary>Draws <paramref name="mesh"/> at <paramref name="world"/>; of a mesh in parts, only those inside <paramref name="frustum"/>.</summary>
    private void DrawOne(EngineMesh mesh, Matrix4x4 world, EngineMaterial? surface, in Frustum frustum)
    {
        if (!meshes.TryGet(mesh, out var parts))
            return;
        var map = material.Maps;
        LitShader variant;
        if (surface is null)
        {
            variant = lit[Variant(textured: false, striped: false)];
            map[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
            map[0].Texture = white;
            variant.SetSurface(Vec2.One, Vec2.Zero, false);
        }
        else
        {
            bool textured = textures.TryGet(surface.mainTexture, out var tex);
            variant = lit[Variant(textured, surface.stripeCount > 0)];
            if (surface.stripeCount > 0)
            {
                var sc = surface.stripeColor;
                variant.SetStripes(surface.stripeCount, surface.stripeStrength, surface.stripeTwist, surface.stripeWidth, surface.stripeAxis, new Vec3(sc.r, sc.g, sc.b));
            }
            map[0].Color = RaylibConvert.ToRaylib(surface.color);
            map[0].Texture = textured ? tex : white;
            variant.SetSurface(surface.mainTextureScale, surface.mainTextureOffset, surface.unlit);
        }
        // With a variant that did not compile the surface is drawn with the library's plain shader.
        material.Shader = variant.IsValid ? variant.Shader : libraryShader;
        var matrix = RaylibConvert.ToRaylib(world);
        if (parts.Length == 1)
        {
            DrawMesh(parts[0].Mesh, material, matrix);
            return;
        }
        foreach (ref readonly var part in parts)
            if (frustum.TestBox(MeshRenderer.TransformBounds(part.Bounds, world)))
                DrawMesh(part.Mesh, material, matrix);
    }
}
