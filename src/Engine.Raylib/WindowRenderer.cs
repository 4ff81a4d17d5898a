using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Everything the window draws for one engine context, in order: the cameras' 3D views, the canvases, then the open
/// inspector of the debug overlay. Owns the GPU resources (meshes, textures, fonts, shader); dispose it before the
/// window closes. With the calm idle on, a still scene is drawn once and kept (see <see cref="CalmIdle"/>).
/// </summary>
public sealed class WindowRenderer : IDisposable
{
    private static readonly Raylib_cs.Color Opaque = new(255, 255, 255, 255);

    private readonly EngineContext context;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly InspectorRenderer inspector;
    private readonly CalmIdle calm;

    // This frame's scene and the last frame's; the scene whose pixels are kept; this frame's interface and the one on screen.
    private DrawRecord sceneNow = new(), sceneLast = new();
    private readonly DrawRecord sceneKept = new();
    private readonly InterfaceRecord interfaceNow = new(), interfaceShown = new();
    private bool recorded, hasKept, hasShown;
    private RenderTexture2D kept;
    private bool hasTexture;
    private PixelRegion region;

    /// <param name="context">The engine whose scene is drawn.</param>
    /// <param name="defaultFontPath">TTF file for text labels without a font of their own; null or missing uses the built-in font.</param>
    public WindowRenderer(EngineContext context, string? defaultFontPath)
        : this(context, defaultFontPath, calmIdle: false)
    {
    }

    /// <param name="context">The engine whose scene is drawn.</param>
    /// <param name="defaultFontPath">TTF file for text labels without a font of their own; null or missing uses the built-in font.</param>
    /// <param name="calmIdle">Keep a still scene's pixels (<see cref="Plan"/>); needs the window open.</param>
    public WindowRenderer(EngineContext context, string? defaultFontPath, bool calmIdle)
        : this(context, defaultFontPath, calmIdle, defaultFontAtlas: null)
    {
    }

    /// <param name="context">The engine whose scene is drawn.</param>
    /// <param name="defaultFontPath">TTF file for text labels without a font of their own; null or missing uses the built-in font.</param>
    /// <param name="calmIdle">Keep a still scene's pixels (<see cref="Plan"/>); needs the window open.</param>
    /// <param name="defaultFontAtlas">The default font's atlas begun before the window opened (<see cref="FontCache.BeginDefault"/>), taken over here; null makes it now.</param>
    internal WindowRenderer(EngineContext context, string? defaultFontPath, bool calmIdle, FontAtlas? defaultFontAtlas)
    {
        this.context = context;
        textures = new TextureCache(context);
        fonts = new FontCache(context, defaultFontPath, defaultFontAtlas);
        scene = new SceneRenderer(context, textures);
        ui = new UiRenderer(context, fonts, textures);
        inspector = new InspectorRenderer(context, fonts);
        calm = new CalmIdle(calmIdle && ScreenCopy.CanCopyToTexture, calmIdle && ScreenCopy.FindRegionPresent());
    }

    /// <summary>Meshes with a GPU copy right now.</summary>
    public int GpuMeshCount => scene.GpuMeshCount;

    /// <summary>True when a frame planned as <see cref="WindowFrame.Kept"/> or <see cref="WindowFrame.KeptPart"/> is shown with <see cref="Present"/> rather than a swap.</summary>
    public bool PresentsByCopy => calm.CanPresentPart;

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
        // The screen no longer shows what the calm idle kept or last drew: the next frame is planned from nothing.
        hasShown = false;
        hasKept = false;
    }

    /// <summary>
    /// After the engine frame, before drawing: how this frame is to be made in a window of <paramref name="width"/>
    /// x <paramref name="height"/> pixels at <paramref name="now"/> seconds of real time. Always
    /// <see cref="WindowFrame.Live"/> without the calm idle. <paramref name="mustHold"/>: the frame buffer must hold
    /// the whole picture once it is drawn (a screenshot is read from it).
    /// </summary>
    public WindowFrame Plan(int width, int height, double now, bool mustHold)
    {
        if (!calm.CanKeep)
            return WindowFrame.Live;
        (sceneLast, sceneNow) = (sceneNow, sceneLast);
        bool wasRecorded = recorded;
        recorded = SceneRecorder.Record(context, width, height, sceneNow);
        var registry = UIRegistry.Of(context);
        // The same layout the canvases pass does first: loading and destruction may have run after the frame's own.
        registry.LayoutAll();
        interfaceNow.Record(registry, width, height);
        var change = hasShown ? interfaceNow.Compare(interfaceShown, out region) : InterfaceChange.Everything;
        bool sameAsLast = recorded && wasRecorded && sceneNow.SameAs(sceneLast);
        bool sameAsKept = recorded && hasKept && hasTexture && kept.Texture.Width == width && kept.Texture.Height == height && sceneNow.SameAs(sceneKept);
        return calm.Decide(recorded, sameAsLast, sameAsKept, change, now, mustHold);
    }

    /// <summary>Draws the frame as <see cref="Plan"/> said, between BeginDrawing and EndDrawing (nothing for <see cref="WindowFrame.Unchanged"/>).</summary>
    public void Draw(WindowFrame frame, int width, int height)
    {
        switch (frame)
        {
            case WindowFrame.Live:
                Draw(width, height);
                break;
            case WindowFrame.LiveKept:
                scene.Draw(width, height);
                Keep(width, height);
                ui.Draw(height);
                break;
            case WindowFrame.Kept:
                DrawKept(width, height);
                ui.Draw(height);
                break;
            case WindowFrame.KeptPart:
                BeginScissorMode(region.X0, region.Y0, region.Width, region.Height);
                DrawKept(width, height);
                ui.Draw(height);
                EndScissorMode();
                break;
        }
        if (frame != WindowFrame.Unchanged)
        {
            interfaceShown.CopyFrom(interfaceNow);
            hasShown = true;
        }
    }

    /// <summary>
    /// Shows a frame drawn as <see cref="WindowFrame.Kept"/> or <see cref="WindowFrame.KeptPart"/> when
    /// <see cref="PresentsByCopy"/>: only the part that was repainted, the frame buffer left holding it.
    /// </summary>
    public void Present(WindowFrame frame, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        ScreenCopy.PresentRegion(frame == WindowFrame.KeptPart ? region : new PixelRegion(0, 0, width, height), height);
    }

    /// <summary>Notes how <paramref name="frame"/> reached the screen (<paramref name="byCopy"/>: <see cref="Present"/>, else a swap).</summary>
    public void Shown(WindowFrame frame, double now, bool byCopy) => calm.Shown(frame, now, byCopy);

    public void Dispose()
    {
        if (hasTexture)
            UnloadRenderTexture(kept);
        hasTexture = false;
        inspector.Dispose();
        scene.Dispose();
        fonts.Dispose();
        textures.Dispose();
    }

    /// <summary>Copies the 3D picture just drawn into the kept texture, made anew when the window's size changed.</summary>
    private void Keep(int width, int height)
    {
        if (!hasTexture || kept.Texture.Width != width || kept.Texture.Height != height)
        {
            if (hasTexture)
                UnloadRenderTexture(kept);
            kept = LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            hasTexture = true;
        }
        Rlgl.DrawRenderBatchActive();
        ScreenCopy.CopyToTexture(kept.Texture.Id, width, height);
        sceneKept.CopyFrom(sceneNow);
        hasKept = true;
    }

    /// <summary>The kept pixels over the whole window as they are: no blending, so its alpha comes back too.</summary>
    private void DrawKept(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A texture filled from the frame buffer is upside down to the screen; a negative height turns it over.
        DrawTextureRec(kept.Texture, new Rectangle(0, 0, width, -height), Vec2.Zero, Opaque);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
