using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// Entry point of this test assembly when it is run as a program (<c>dotnet Engine.Raylib.Tests.dll probe ...</c>):
/// it shows a test scene in a window, so window tests can look at scenes the app has no command for. The test
/// runner loads the assembly as a library and never calls this.
/// </summary>
public static class WindowProbe
{
    public const string MissingAssets = "missing-assets";

    /// <summary>A behaviour that draws red lines across the view in the debug overlay, for 120 frames.</summary>
    public const string DebugOverlay = "debug-overlay";

    /// <summary>
    /// A level scene of a content folder at a window size, shown once with each piece of the interface over it, each
    /// written as a screenshot: <c>probe look CONTENT SCENE WIDTH HEIGHT FOLDER</c> writes FOLDER/bar.png,
    /// settings.png, loading.png, complete.png and failed.png.
    /// </summary>
    public const string Look = "look";

    /// <summary>What <see cref="Look"/> shows, one screenshot each.</summary>
    public static readonly string[] LookShots = ["bar", "settings", "loading", "complete", "failed"];

    public static int Main(string[] args)
    {
        if (args.Length == 7 && args[0] == "probe" && args[1] == Look)
            return ShowInterface(args[2], args[3], int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(args[5], System.Globalization.CultureInfo.InvariantCulture), args[6]);
        if (args.Length < 3 || args[0] != "probe" || args[1] is not (MissingAssets or DebugOverlay))
        {
            Console.Error.WriteLine($"usage: probe {MissingAssets}|{DebugOverlay} SCREENSHOT.png");
            return 2;
        }
        using var context = new EngineContext(new EngineOptions { RandomSeed = 1, WindowTitle = "Zelvo" });
        context.Log.Message += e => Console.WriteLine($"[{e.Level}] {e.Message}");
        int wanted = args[1] == MissingAssets ? 20 : 120;
        if (args[1] == MissingAssets)
            BuildMissingAssets();
        else
            BuildDebugOverlay();
        int frames = RaylibHost.Run(context, new WindowOptions
        {
            MaxFrames = wanted,
            ScreenshotPath = args[2],
            FontPath = Path.Combine(AppContext.BaseDirectory, "no-such-folder", "Missing.ttf"),
            FixedFrameTime = 1f / 60f,
        });
        return frames == wanted ? 0 : 1;
    }

    /// <summary>Shows each of <see cref="LookShots"/> over a fresh copy of the level scene and screenshots it 0.75 s later.</summary>
    private static int ShowInterface(string content, string scene, int width, int height, string folder)
    {
        using var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.Combine(Path.GetTempPath(), $"zelvo-look-{Environment.ProcessId}") });
        context.Log.Message += e => Console.WriteLine($"[{e.Level}] {e.Message}");
        ZelvoGame.GameContent.Register(context);
        Engine.Content.ContentService.Of(context).Root = content;
        Game.CustomSceneManager.currentLevel = 12;
        foreach (var what in LookShots)
        {
            // Loading the scene again replaces everything the last shot showed.
            if (Engine.Content.SceneLoader.Of(context).LoadNow(scene) is null)
                return 1;
            var bar = SceneObject.FindFirstObjectByType<ZelvoGame.Mono.GameUIMono>();
            SceneObject? Show(string template) =>
                Engine.Content.Resources.Load<SceneObject>(template) is { } t ? EngineObject.Instantiate(t) : null;
            switch (what)
            {
                case "settings":
                    bar?.OnSettingsButtonClicked();
                    break;
                case "loading":
                    if (Show(Game.ResourcesPath.LoadingPopup)?.GetComponent<Canvas>() is { } canvas)
                        canvas.sortingOrder = Game.CustomSceneManager.LoadingPopupSortingOrder;
                    break;
                case "complete":
                    Show("templates/popupLevelComplete");
                    break;
                case "failed":
                    Show("templates/popupLevelFailed");
                    break;
            }
            // Long enough for the bar to slide in and the popups to spring open.
            const int frames = 45;
            int ran = RaylibHost.Run(context, new WindowOptions
            {
                Width = width,
                Height = height,
                MaxFrames = frames,
                ScreenshotPath = Path.Combine(folder, what + ".png"),
                FontPath = Path.Combine(content, "fonts", "DejaVuSans.ttf"),
                FixedFrameTime = 1f / 60f,
                TargetFps = 0,
            });
            if (ran != frames)
                return 1;
        }
        return 0;
    }

    private sealed class OverlayLines : Behaviour
    {
        protected override void OnDrawDebugOverlay()
        {
            for (int i = 0; i < 60; i++)
            {
                float y = -1.5f + i * 0.05f;
                Effects.DebugDraw.DrawLine(new Vec3(-3f, y, 0f), new Vec3(3f, y, 0f), Color.Red);
            }
        }
    }

    private static void BuildDebugOverlay()
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vec3(0, 0, -4);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        new SceneObject("Overlay").AddComponent<OverlayLines>();
    }

    /// <summary>A box textured from a missing file, an image whose sprite has no texture file, labels with missing fonts.</summary>
    private static void BuildMissingAssets()
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vec3(0, 0, -4);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        var box = new SceneObject("Box");
        box.Transform.Rotation = Rotations.Euler(20, 30, 0);
        box.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vec3(1.5f));
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.1f, 0.9f, 0.2f))
        {
            Name = "Grass",
            mainTexture = new Texture2D { Name = "textures/grass", SourcePath = "/no/such/grass.png" },
        };

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var badge = new SceneObject("Badge").AddComponent<RectTransform>();
        badge.SetParent(canvas.Transform, false);
        badge.Set(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(40, 40), new Vec2(200, 120));
        badge.SceneObject.AddComponent<Image>().sprite = new Sprite
        {
            Name = "sprites/badge",
            Texture = new Texture2D { Name = "sprites/badge-sheet", SourcePath = "/no/such/badge.png" },
        };
        Label(canvas, "Default", new Vec2(40, 600), null);
        Label(canvas, "Named", new Vec2(40, 520), new FontAsset { Name = "fonts/Fancy", SourcePath = "/no/such/Fancy.ttf" });
    }

    private static void Label(SceneObject canvas, string text, Vec2 position, FontAsset? font)
    {
        var rt = new SceneObject(text).AddComponent<RectTransform>();
        rt.SetParent(canvas.Transform, false);
        rt.Set(Vec2.Zero, Vec2.Zero, Vec2.Zero, position, new Vec2(600, 60));
        var t = rt.SceneObject.AddComponent<Text>();
        t.text = text + " font label";
        t.fontSize = 40;
        t.color = Color.White;
        t.font = font;
    }
}
