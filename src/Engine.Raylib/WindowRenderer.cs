namespace Engine.Raylib;

/// <summary>
/// Everything the window draws for one engine context, in order: the cameras' 3D views, the canvases, then the open
/// inspector of the debug overlay. Owns the GPU resources (meshes, textures, fonts, shader); dispose it before the
/// window closes.
/// </summary>
public sealed class WindowRenderer : IDisposable
{
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly InspectorRenderer inspector;

    /// <param name="context">The engine whose scene is drawn.</param>
    /// <param name="defaultFontPath">TTF file for text labels without a font of their own; null or missing uses the built-in font.</param>
    public WindowRenderer(EngineContext context, string? defaultFontPath)
    {
        textures = new TextureCache(context);
        fonts = new FontCache(context, defaultFontPath);
        scene = new SceneRenderer(context, textures);
        ui = new UiRenderer(context, fonts, textures);
        inspector = new InspectorRenderer(context, fonts);
    }

    /// <summary>Meshes with a GPU copy right now.</summary>
    public int GpuMeshCount => scene.GpuMeshCount;

    /// <summary>Draws the frame into a window of <paramref name="width"/> x <paramref name="height"/> pixels (between BeginDrawing and EndDrawing).</summary>
    public void Draw(int width, int height)
    {
        scene.Draw(width, height);
        ui.Draw(height);
        inspector.Draw(width, height);
    }

    /// <summary>
    /// Draws only the canvases, over a cleared screen: what the window shows in the middle of a long frame while a
    /// scene loads under the loading cover. Call between BeginDrawing and EndDrawing.
    /// </summary>
    public void DrawInterface(int height)
    {
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        ui.Draw(height);
    }

    public void Dispose()
    {
        inspector.Dispose();
        scene.Dispose();
        fonts.Dispose();
        textures.Dispose();
    }
}
