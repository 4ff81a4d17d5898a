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

    /// <summary>
    /// Red lines across the view drawn in the debug overlay and green ones drawn every update (as the game's systems
    /// draw their rays), for 120 frames.
    /// </summary>
    public const string DebugOverlay = "debug-overlay";

    /// <summary>
    /// The look of a scene: a sky gradient, a ball hovering over a finely divided grey floor with a blob shadow, a striped roller,
    /// and magenta debug lines drawn every update while the overlay stays off. Prints "point NAME X Y" (pixels from
    /// the top left) for the places a test looks at.
    /// </summary>
    public const string Look = "look";

    /// <summary>
    /// A level scene of a content folder at a window size, shown once with each piece of the interface over it, each
    /// written as a screenshot: <c>probe interface CONTENT SCENE WIDTH HEIGHT FOLDER</c> writes FOLDER/bar.png,
    /// settings.png, loading.png, complete.png and failed.png.
    /// </summary>
    public const string Interface = "interface";

    /// <summary>
    /// The calm idle's picture: <c>probe calm CONTENT SCENE on|off FOLDER</c> shows the level scene with the settings
    /// menu, then with the level-complete popup (its stars pulse for ever), 150 frames each with the calm idle on or
    /// off, and writes FOLDER/settings.png and complete.png of the last frames. Prints "frames SHOT KIND=COUNT ...
    /// last KIND" for each.
    /// </summary>
    public const string Calm = "calm";

    /// <summary>What <see cref="Calm"/> shows, one screenshot each.</summary>
    public static readonly string[] CalmShots = ["settings", "complete"];

    /// <summary>What <see cref="Interface"/> shows, one screenshot each.</summary>
    public static readonly string[] InterfaceShots = ["bar", "settings", "loading", "complete", "failed"];

    public static int Main(string[] args)
    {
        if (args.Length == 7 && args[0] == "probe" && args[1] == Interface)
            return ShowInterface(args[2], args[3], int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(args[5], System.Globalization.CultureInfo.InvariantCulture), args[6]);
        if (args.Length == 6 && args[0] == "probe" && args[1] == Calm)
            return ShowCalm(args[2], args[3], args[4] == "on", args[5]);
        if (args.Length < 3 || args[0] != "probe" || args[1] is not (MissingAssets or DebugOverlay or Look))
        {
            Console.Error.WriteLine($"usage: probe {MissingAssets}|{DebugOverlay}|{Look} SCREENSHOT.png");
            return 2;
        }
        using var context = WindowContexts.New(seed: 1, dataDir: null, windowTitle: "Zelvo");
        context.Log.Message += e => Console.WriteLine($"[{e.Level}] {e.Message}");
        int wanted = args[1] switch { MissingAssets => 20, Look => 10, _ => 120 };
        if (args[1] == MissingAssets)
            BuildMissingAssets();
        else if (args[1] == Look)
            BuildLook();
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

    /// <summary>Shows each of <see cref="InterfaceShots"/> over a fresh copy of the level scene and screenshots it 0.75 s later.</summary>
    private static int ShowInterface(string content, string scene, int width, int height, string folder)
    {
        using var context = WindowContexts.New(seed: 1, Path.Combine(Path.GetTempPath(), $"zelvo-look-{Environment.ProcessId}"), contentRoot: content, registerGame: true);
        context.Log.Message += e => Console.WriteLine($"[{e.Level}] {e.Message}");
        Game.CustomSceneManager.currentLevel = 12;
        foreach (var what in InterfaceShots)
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

    /// <summary>Each of <see cref="CalmShots"/> over a fresh copy of the level scene, 150 frames, screenshot of the last.</summary>
    private static int ShowCalm(string content, string scene, bool calm, string folder)
    {
        using var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.Combine(Path.GetTempPath(), $"zelvo-calm-{Environment.ProcessId}") });
        context.Log.Message += e => Console.WriteLine($"[{e.Level}] {e.Message}");
        ZelvoGame.GameContent.Register(context);
        Engine.Content.ContentService.Of(context).Root = content;
        foreach (var what in CalmShots)
        {
            if (Engine.Content.SceneLoader.Of(context).LoadNow(scene) is null)
                return 1;
            if (what == "settings")
            {
                SceneObject.FindFirstObjectByType<ZelvoGame.Mono.GameUIMono>()?.OnSettingsButtonClicked();
            }
            else if (Engine.Content.Resources.Load<SceneObject>("templates/popupLevelComplete") is { } popup)
            {
                EngineObject.Instantiate(popup);
                // The level held still under it, as it stands once its result is up: the player's body gone, its
                // effects paused (the pause of the level does both here).
                SceneObject.FindFirstObjectByType<ZelvoGame.LevelController>()!.levelState.paused = true;
            }
            const int frames = 150;
            var stats = new RunStatistics { WarmupFrames = 0 };
            int ran = RaylibHost.Run(context, new WindowOptions
            {
                MaxFrames = frames,
                ScreenshotPath = Path.Combine(folder, what + ".png"),
                FontPath = Path.Combine(content, "fonts", "DejaVuSans.ttf"),
                FixedFrameTime = 1f / 60f,
                TargetFps = 0,
                CalmIdle = calm,
                Statistics = stats,
            });
            if (ran != frames)
                return 1;
            Console.WriteLine($"frames {what} {string.Join(" ", Enum.GetValues<WindowFrame>().Select(k => $"{k}={stats.FramesOf(k)}"))} last {stats.LastFrame}");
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

    private sealed class UpdateLines : Behaviour
    {
        public Color color = Color.Green;
        public float z;

        protected override void Update()
        {
            for (int i = 0; i < 30; i++)
            {
                float x = -1.5f + i * 0.1f;
                Effects.DebugDraw.DrawLine(new Vec3(x, -1.5f, z), new Vec3(x, 1.5f, z), color);
            }
        }
    }

    private static void BuildDebugOverlay()
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vec3(0, 0, -4);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        new SceneObject("Overlay").AddComponent<OverlayLines>();
        new SceneObject("Rays").AddComponent<UpdateLines>();
    }

    /// <summary>Prints where the camera sees each named world point once the window knows its size.</summary>
    private sealed class PointReport : Behaviour
    {
        public (string Name, Vec3 World)[] points = [];

        protected override void Start()
        {
            var cam = Camera.Main!;
            int height = cam.PixelHeight;
            foreach (var (name, world) in points)
            {
                var s = cam.WorldToScreenPoint(world);
                Console.WriteLine(FormattableString.Invariant($"point {name} {MathF.Round(s.X)} {height - MathF.Round(s.Y)}"));
            }
        }
    }

    private static void BuildLook()
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vec3(0f, 2.2f, -5.5f);
        cam.Transform.LookAt(new Vec3(0f, 0.3f, 0f));
        cam.AddComponent<Camera>().fieldOfView = 70f;
        cam.AddComponent<SkyGradient>().SetColors(new Color(0.1f, 0.2f, 0.7f), new Color(0.95f, 0.95f, 1f), new Color(0.6f, 0.65f, 0.8f));
        new SceneObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = Rotations.Euler(60f, 0f, 0f);

        var floor = new SceneObject("Floor");
        // Fine enough (45,000 triangles) that the window uploads it in parts, each drawn when in view.
        floor.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Plane(8f, 8f, 150);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.8f, 0.8f, 0.8f)) { Name = "Floor" };
        var collider = floor.AddComponent<Physics.BoxCollider>();
        collider.Size = new Vec3(8f, 0.2f, 8f);
        collider.Center = new Vec3(0f, -0.1f, 0f);

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vec3(0f, 0.9f, 0f);
        ball.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Sphere(0.4f);
        ball.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(1f, 0.6f, 0.2f)) { Name = "Ball" };
        var shadow = ball.AddComponent<BlobShadow>();
        shadow.size = new Vec2(1.6f, 1.6f);
        shadow.opacity = 0.7f;
        shadow.maxHeight = 3f;
        shadow.color = new Color(0f, 0f, 0f);

        // Lying along X, spinning about it: stripes run around its axis.
        var roller = new SceneObject("Roller");
        roller.Transform.Position = new Vec3(-2.2f, 0.5f, 0f);
        roller.Transform.Rotation = Rotations.Euler(0f, 0f, 90f);
        roller.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cylinder(0.45f, 1.2f, 48, new Color(0.95f, 0.45f, 0.65f));
        roller.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.White) { Name = "Roller", stripeCount = 6, stripeAxis = 1, stripeStrength = 0.7f };

        var lines = new SceneObject("Rays").AddComponent<UpdateLines>();
        lines.color = Color.Magenta;
        lines.z = -2f;
        new SceneObject("Points").AddComponent<PointReport>().points =
        [
            ("shadow", new Vec3(0f, 0f, -0.2f)),
            ("floor", new Vec3(2.6f, 0f, -0.2f)),
            ("roller", new Vec3(-2.2f, 0.5f, -0.45f)),
        ];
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
