/*
 * Opens a raylib window, draws the BenchScene numbers for a number of warm-up and measured frames,
 * and returns the measured frames, their elapsed seconds and the managed bytes allocated on this
 * thread. Run owns the window and Loop owns what is loaded into it, so Loop can only run between
 * InitWindow and CloseWindow. Each frame rewrites the tube's vertices in the mesh's own memory,
 * recomputes its normals, uploads both and then draws boxes, tube and UI. The triangle list from
 * BuildTube is kept for the whole run because the normals are rebuilt from it.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvo.WindowBench;

/// <summary>The same scene drawn by a plain program straight through the library, as a baseline for the engine's cost.</summary>
internal static unsafe class DirectRun
{
    public static (int Frames, double Seconds, long Bytes) Run(int frames, int warmup, bool msaa, string? screenshot)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa)
            flags |= ConfigFlags.Msaa4xHint;
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags must be set before InitWindow, because multisampling and vsync are requested
        // when the window is created.
        SetConfigFlags(flags);
        InitWindow(BenchScene.Width, BenchScene.Height, "Zelvo");
        if (!IsWindowReady())
            throw new InvalidOperationException("The window did not open.");
        try
        {
            return Loop(frames, warmup, screenshot);
        }
        finally
        {
            // Also reached when Loop throws. On a normal return Loop has already unloaded its GPU
            // resources, which needs the graphics context that this call destroys.
            CloseWindow();
        }
    }

    private static (int, double, long) Loop(int frames, int warmup, string? screenshot)
    {
        // The variant the engine draws untextured surfaces with.
        var shader = LoadShaderFromMemory(
            Engine.Raylib.LitShaderSource.Variant(Engine.Raylib.LitShaderSource.Vertex, textured: false, striped: false),
            Engine.Raylib.LitShaderSource.Variant(Engine.Raylib.LitShaderSource.Fragment, textured: false, striped: false));
        SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), BenchScene.LightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "ambient"), Engine.Raylib.LitShaderSource.ToLinear(new Vector3(0.38f, 0.4f, 0.45f)), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "uvTransform"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        var material = LoadMaterialDefault();
        material.Shader = shader;
        var font = LoadFontEx(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"), 64, null, 0);
        // The glyphs are rasterised at 64 pixels but drawn at 44 and 40, so they are minified;
        // trilinear filtering needs the mipmaps generated first.
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        var box = ColouredCube(0.6f);
        var boxMatrices = new Matrix4x4[BenchScene.Boxes];
        var boxColors = new Raylib_cs.Color[BenchScene.Boxes];
        for (int i = 0; i < BenchScene.Boxes; i++)
        {
            // System.Numerics keeps the translation in the bottom row (M41 to M43), while raylib
            // expects it in the last column, hence the transpose.
            boxMatrices[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(BenchScene.BoxPosition(i)));
            var (r, g, b) = BenchScene.BoxColor(i);
            boxColors[i] = new Raylib_cs.Color(r, g, b, (byte)255);
        }

        var tube = BuildTube(out var triangles);
        // These spans look straight into the mesh's unmanaged arrays, so filling them needs no
        // copy. They must not be used after UnloadMesh(tube).
        var positions = new Span<Vector3>(tube.Vertices, BenchScene.TubeVertices);
        var normals = new Span<Vector3>(tube.Normals, BenchScene.TubeVertices);
        var tubeMatrix = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(BenchScene.TubePosition));

        var camera = new Camera3D(BenchScene.CameraPosition, BenchScene.CameraTarget, Vector3.UnitY, BenchScene.FieldOfView, CameraProjection.Perspective);
        var clock = new Stopwatch();
        long bytesAtStart = 0;
        float time = 0f;
        int frame = 0;
        // With a warm-up of 60 and 300 frames, frames 0 to 59 go unmeasured and 60 to 359 are
        // timed. The counter outlives the loop because closing the window early shortens the run,
        // and the result reports the frames really measured.
        for (; frame < warmup + frames && !WindowShouldClose(); frame++)
        {
            if (frame == warmup)
            {
                bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
            }
            time += GetFrameTime();
            BenchScene.TubePositions(positions, time);
            SmoothNormals(positions, triangles, normals);
            // Buffer 0 holds positions and buffer 2 normals in raylib's mesh layout; 12 bytes is
            // one Vector3 of three floats. The upload has to follow both calculations, or the draw
            // would show the previous shape.
            UpdateMeshBuffer(tube, 0, tube.Vertices, BenchScene.TubeVertices * 12, 0);
            UpdateMeshBuffer(tube, 2, tube.Normals, BenchScene.TubeVertices * 12, 0);

            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(135, 191, 235, 255));
            BeginMode3D(camera);
            for (int i = 0; i < BenchScene.Boxes; i++)
            {
                // Maps is a pointer, so this write reaches the material that DrawMesh receives by
                // value, and one material serves all the boxes.
                material.Maps[0].Color = boxColors[i];
                DrawMesh(box, material, boxMatrices[i]);
            }
            material.Maps[0].Color = Raylib_cs.Color.White;
            DrawMesh(tube, material, tubeMatrix);
            EndMode3D();
            foreach (var (x, y, w, h, r, g, b, a) in BenchScene.Rects)
                DrawRectangleRec(new Rectangle(x, y, w, h), new Raylib_cs.Color(r, g, b, a));
            DrawTextEx(font, BenchScene.Title, new Vector2(30, 20), 44, 44 / 24f, new Raylib_cs.Color(50, 50, 50, 255));
            DrawTextEx(font, BenchScene.ButtonLabel, new Vector2(270, 615), 40, 40 / 24f, new Raylib_cs.Color(50, 50, 50, 255));
            if (screenshot is not null && frame == warmup + frames - 1)
            {
                // Rectangles and text are still queued in raylib's batch here. Flushing it puts
                // them into the framebuffer before the pixels are read, and reading precedes
                // EndDrawing because that swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, screenshot);
                UnloadImage(image);
            }
            EndDrawing();
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        UnloadFont(font);
        UnloadMesh(box);
        UnloadMesh(tube);
        UnloadShader(shader);
        return (frame - warmup, clock.Elapsed.TotalSeconds, bytes);
    }

    /// <summary>
    /// The library's cube with white vertex colours added, so that every draw has the same vertex layout as the
    /// engine's meshes (a mesh without colours costs the software rasteriser a state change per draw).
    /// </summary>
    private static Mesh ColouredCube(float size)
    {
        // The generated cube serves only as a source of CPU-side arrays. They are copied before it
        // is unloaded, and the colours are filled before the new mesh is uploaded.
        var cube = GenMeshCube(size, size, size);
        var m = new Mesh(cube.VertexCount, cube.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        new Span<float>(cube.Vertices, cube.VertexCount * 3).CopyTo(new Span<float>(m.Vertices, cube.VertexCount * 3));
        new Span<float>(cube.Normals, cube.VertexCount * 3).CopyTo(new Span<float>(m.Normals, cube.VertexCount * 3));
        new Span<float>(cube.TexCoords, cube.VertexCount * 2).CopyTo(new Span<float>(m.TexCoords, cube.VertexCount * 2));
        new Span<ushort>(cube.Indices, cube.TriangleCount * 3).CopyTo(new Span<ushort>(m.Indices, cube.TriangleCount * 3));
        new Span<byte>(m.Colors, cube.VertexCount * 4).Fill(255);
        UnloadMesh(cube);
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Builds the tube at time 0 and uploads it as a dynamic mesh, since its positions and normals
    /// change every frame. The triangles are handed back as ints for SmoothNormals, while the mesh
    /// stores 16-bit indices; the highest index, 1401, fits easily.
    /// </summary>
    private static Mesh BuildTube(out int[] triangles)
    {
        triangles = BenchScene.TubeTriangles();
        var m = new Mesh(BenchScene.TubeVertices, triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        BenchScene.TubePositions(new Span<Vector3>(m.Vertices, BenchScene.TubeVertices), 0f);
        var colors = new Span<Raylib_cs.Color>(m.Colors, BenchScene.TubeVertices);
        for (int i = 0; i < colors.Length; i++)
        {
            var (r, g, b) = BenchScene.TubeColor(i);
            colors[i] = new Raylib_cs.Color(r, g, b, (byte)255);
        }
        var indices = new Span<ushort>(m.Indices, triangles.Length);
        for (int i = 0; i < triangles.Length; i++)
            indices[i] = (ushort)triangles[i];
        SmoothNormals(new Span<Vector3>(m.Vertices, BenchScene.TubeVertices), triangles, new Span<Vector3>(m.Normals, BenchScene.TubeVertices));
        UploadMesh(ref m, true);
        return m;
    }

    /// <summary>
    /// Sums the face normals around each vertex and normalises the result. A cross product's length
    /// is twice the triangle's area, so larger faces weigh more. Index order sets the direction: on
    /// the tube's side at angle 0 the edges run along +Y and +X, whose cross product is -Z,
    /// pointing outwards. Each vertex needs a triangle with some area, as normalising a zero sum
    /// gives NaN.
    /// </summary>
    private static void SmoothNormals(ReadOnlySpan<Vector3> v, int[] t, Span<Vector3> n)
    {
        // The spans are reused from frame to frame, so last frame's normals must be cleared before
        // summing.
        n.Clear();
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = Vector3.Normalize(n[i]);
    }
}
