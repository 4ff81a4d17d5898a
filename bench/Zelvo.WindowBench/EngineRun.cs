/*
 * Builds one benchmark scene from engine objects and measures it in two ways. Run hands the scene
 * to the window host, which drives the frames and fills the statistics object returned to the
 * caller; TimeCpu steps the same scene without a window and times whole frames and a separate
 * culling loop. Both create the context before calling Build, which takes no context argument yet
 * makes the scene objects. Wave then rewrites the tube in each update, so the scene keeps changing
 * while it is measured. Sizes, positions and colours come from BenchScene.
 */
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.WindowBench;

/// <summary>The scene built from engine objects and drawn by the engine's window host, as the game is.</summary>
internal static class EngineRun
{
    /// <summary>
    /// Puts a steady mesh-rewriting load on the frame: positions, normals and bounds are recomputed
    /// on each update.
    /// </summary>
    private sealed class Wave : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first Update, which dereferences it without a check; Build
        /// sets it as it adds the component.
        /// </summary>
        public Mesh? mesh;
        private float time;

        protected override void Update()
        {
            time += Time.DeltaTime;
            // The positions are written in place into the mesh's own vertices, so the change has
            // to be marked afterwards, and normals and bounds recomputed from the new shape.
            BenchScene.TubePositions(mesh!.EditVertices(), time);
            mesh.MarkModified(MeshChannels.Positions);
            mesh.RecalculateNormals();
            // Culling tests these bounds; stale ones could hide the tube or keep it drawn wrongly
            // as it moves.
            mesh.RecalculateBounds();
        }
    }

    public static RunStatistics Run(int frames, int warmup, bool msaa, string? screenshot)
    {
        // The fixed seed keeps the engine's random sequence the same from run to run, so results
        // can be compared.
        using var context = new EngineContext(new EngineOptions { RandomSeed = 1 });
        context.Log.Message += e => Console.Error.WriteLine($"[{e.Level}] {e.Message}");
        Build();
        // Shared with the host through the options below and read only after the host returns.
        var stats = new RunStatistics { WarmupFrames = warmup };
        // The host runs warm-up and measured frames in one go: with 120 and 1200 it stops after
        // 1320.
        int ran = RaylibHost.Run(context, new WindowOptions
        {
            Width = BenchScene.Width,
            Height = BenchScene.Height,
            Multisampling = msaa,
            MaxFrames = warmup + frames,
            FontPath = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"),
            Statistics = stats,
            ScreenshotPath = screenshot,
            // Measured as fast as it goes; the game's window caps at 60.
            TargetFps = 0,
        });
        // A negative count is the host's sign that no window opened; the statistics would then
        // hold no run.
        if (ran < 0)
            throw new InvalidOperationException("The window did not open.");
        return stats;
    }

    /// <summary>Milliseconds per engine frame and per culling pass over the renderers, headless.</summary>
    public static void TimeCpu(int frames)
    {
        // Needs frames above 0, since both averages and the integer division of drawn use it as
        // divisor.
        using var context = new EngineContext(new EngineOptions { RandomSeed = 1 });
        Build();
        var registry = RenderRegistry.Of(context);
        // Looked up after Build, which creates the camera with the main camera tag.
        var camera = Camera.Main!;
        // 200 untimed steps, about 3.3 simulated seconds, keep first-call costs such as JIT
        // compilation out of the average.
        context.RunFrames(200, 1f / 60f);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        context.RunFrames(frames, 1f / 60f);
        double frame = clock.Elapsed.TotalMilliseconds / frames;
        // Summed over all passes. Nothing moves between them, so dividing by frames gives the
        // count of one pass: 50 visible over 2000 passes is 100000, printed as 50.
        int drawn = 0;
        clock.Restart();
        for (int i = 0; i < frames; i++)
        {
            // Rebuilt in each pass so that its cost is part of the culling time.
            var frustum = camera.GetFrustum();
            // Renderers with no mesh to draw are skipped; for the others the local bounds are
            // moved to world space before the frustum test.
            foreach (var r in registry.Renderers)
                if (r.DrawnMesh is { } mesh && frustum.TestBox(MeshRenderer.TransformBounds(mesh.Bounds, r.Transform.LocalToWorldMatrix)))
                    drawn++;
        }
        double cull = clock.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"cpu: engine frame {frame:0.000} ms (tube rewrite, input, UI layout); culling {cull:0.000} ms for {drawn / frames} renderers"));
    }

    private static void Build()
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        // The position comes first because LookAt derives the rotation from it.
        cameraObject.Transform.Position = BenchScene.CameraPosition;
        cameraObject.Transform.LookAt(BenchScene.CameraTarget);
        cameraObject.AddComponent<Camera>().fieldOfView = BenchScene.FieldOfView;
        var sun = new SceneObject("Sun");
        sun.Transform.Forward = BenchScene.LightDirection;
        sun.AddComponent<DirectionalLight>();

        // One mesh shared by all the boxes, while each box gets a material of its own for its
        // colour.
        var box = MeshPrimitives.Box(new Vec3(0.6f), Color.White);
        for (int i = 0; i < BenchScene.Boxes; i++)
        {
            var o = new SceneObject("Box " + i);
            o.Transform.Position = BenchScene.BoxPosition(i);
            o.AddComponent<MeshFilter>().sharedMesh = box;
            var (r, g, b) = BenchScene.BoxColor(i);
            o.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(r / 255f, g / 255f, b / 255f));
        }

        var tube = new Mesh("Tube");
        var positions = new Vec3[BenchScene.TubeVertices];
        // Time 0 is also where Wave's clock starts, so the first update carries on from this
        // shape.
        BenchScene.TubePositions(positions, 0f);
        tube.SetVertices(positions);
        var colors = new Color[BenchScene.TubeVertices];
        for (int i = 0; i < colors.Length; i++)
        {
            var (r, g, b) = BenchScene.TubeColor(i);
            colors[i] = new Color(r / 255f, g / 255f, b / 255f);
        }
        tube.SetColors(colors);
        tube.SetTriangles(BenchScene.TubeTriangles());
        // Normals are derived from the triangles, so positions and indices must both be set by
        // now.
        tube.RecalculateNormals();
        tube.MarkDynamic();
        var tubeObject = new SceneObject("Tube");
        tubeObject.Transform.Position = BenchScene.TubePosition;
        tubeObject.AddComponent<MeshFilter>().sharedMesh = tube;
        tubeObject.AddComponent<MeshRenderer>();
        tubeObject.AddComponent<Wave>().mesh = tube;

        BuildUI();
    }

    private static void BuildUI()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // Keeps one canvas unit equal to one pixel, which the coordinates passed to Pixels rely
        // on.
        canvas.AddComponent<CanvasScaler>().uiScaleMode = ScaleMode.ConstantPixelSize;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        foreach (var (x, y, w, h, r, g, b, a) in BenchScene.Rects)
        {
            var rt = Pixels(canvas, x, y, w, h);
            rt.SceneObject.AddComponent<Image>().color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        }
        Label(canvas, BenchScene.Title, 30, 20, 900, 50, 44, TextAnchor.UpperLeft);
        Label(canvas, BenchScene.ButtonLabel, 180, 600, 280, 70, 40, TextAnchor.MiddleCenter);
    }

    private static void Label(SceneObject canvas, string text, float x, float y, float w, float h, int size, TextAnchor anchor)
    {
        var t = Pixels(canvas, x, y, w, h).SceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = anchor;
    }

    /// <summary>A rectangle given in window pixels from the top left (the canvas is one unit per pixel).</summary>
    private static RectTransform Pixels(SceneObject canvas, float x, float y, float w, float h)
    {
        var rt = new SceneObject("Rect").AddComponent<RectTransform>();
        rt.SetParent(canvas.Transform, false);
        // Anchors and pivot sit at the top left, where y is 1 and grows upward, so a window y is
        // negated: the title at (30, 20) is placed at (30, -20).
        rt.Set(new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(x, -y), new Vec2(w, h));
        return rt;
    }
}
