/*
 * Checks, without a window, when a frame may reuse an earlier picture instead of being drawn
 * whole. The scene tests step a small world one frame at a time, record what would be drawn and
 * compare that with the frame before. The interface test does the same with records of a canvas,
 * where the comparison also yields the pixel region to repaint. The decision tests skip recording
 * and feed such comparison results straight into CalmIdle, whose answers depend on earlier calls:
 * each Decide that leads to a shown frame is followed by Shown before the next decision counts on
 * it.
 */
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// When the window takes the scene as still, headless: the record of what the 3D pass would draw stays the same only
/// while nothing it draws changes, and the calm idle's decisions follow from the records.
/// </summary>
public class CalmIdleRuleTests
{
    /// <summary>
    /// A world with a camera, a light, one box in view and one out of view. The constructor ends
    /// with a discarded Still call, so the first call a test makes already has a real record to
    /// compare with instead of an empty one.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly EngineContext Context = new(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath() });
        public readonly MeshRenderer Box;
        public readonly MeshRenderer Far;
        private DrawRecord last = new(), now = new();

        public Scene()
        {
            var input = Engine.Input.ScriptedInput.Install(Context);
            // The same 1280 by 720 that Still hands to the recorder, so the simulated screen and
            // the recorded view agree.
            input.ScreenWidth = 1280;
            input.ScreenHeight = 720;
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vec3(0, 0, -5);
            cam.AddComponent<Camera>();
            new SceneObject("Sun").AddComponent<DirectionalLight>();
            Box = Renderer("Box", Vec3.Zero, MeshPrimitives.Box(Vec3.One));
            // Behind the camera: no camera sees it.
            Far = Renderer("Far", new Vec3(0, 0, -50), MeshPrimitives.Box(Vec3.One));
            Context.RunFrame(1f / 60f);
            Still();
        }

        public static MeshRenderer Renderer(string name, Vec3 at, Mesh mesh)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = o.AddComponent<MeshRenderer>();
            // Each renderer gets a material of its own, so changing the box's colour or texture
            // scale in a test cannot also change another object.
            r.sharedMaterial = new Material(Color.White) { Name = name };
            return r;
        }

        /// <summary>Runs a frame and tells whether its record equals the frame before's.</summary>
        public bool Still()
        {
            Context.RunFrame(1f / 60f);
            (last, now) = (now, last);
            bool recorded = SceneRecorder.Record(Context, 1280, 720, now);
            // A frame that could not be recorded counts as moving, whatever the two records hold.
            return recorded && now.SameAs(last);
        }

        public void Dispose() => Context.Dispose();
    }

    /// <summary>
    /// Each name must match a case label in the test below. A name without a case would change
    /// nothing, and the test would then fail at its first Assert.False.
    /// </summary>
    public static TheoryData<string> Changes() => ["box moved", "box turned", "material colour", "material texture scale", "mesh rewritten", "camera moved", "light turned", "particles flying", "renderer switched off"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeTheCameraSees_MakesTheSceneMove_ForThatFrameOnly(string change)
    {
        using var s = new Scene();
        // Proves the scene is at rest beforehand, so the later False can only come from the
        // change.
        Assert.True(s.Still());
        var smoke = (ParticleEmitter?)null;
        switch (change)
        {
            // A thousandth of a unit is enough: the comparison must not round small moves away.
            case "box moved": s.Box.Transform.Position = new Vec3(0.001f, 0, 0); break;
            case "box turned": s.Box.Transform.Rotation = Rotations.Euler(0, 1, 0); break;
            case "material colour": s.Box.sharedMaterial!.color = new Color(1, 1, 0.99f); break;
            case "material texture scale": s.Box.sharedMaterial!.mainTextureScale = new Vec2(2, 1); break;
            // Writes the vertices back one percent larger, so a coordinate of 0.5 becomes 0.505
            // while the mesh object and its vertex count stay the same. Only the rewritten
            // contents can give the change away.
            case "mesh rewritten": s.Box.DrawnMesh!.SetVertices(s.Box.DrawnMesh.Vertices.ToArray().Select(v => v * 1.01f).ToArray()); break;
            case "camera moved": Camera.Main!.Transform.Position += new Vec3(0, 0.01f, 0); break;
            case "light turned": RenderRegistry.Of(s.Context).MainLight!.Transform.Rotation = Rotations.Euler(10, 0, 0); break;
            case "particles flying":
                smoke = new SceneObject("Smoke").AddComponent<ParticleEmitter>();
                smoke.rateOverTime = 100f;
                break;
            case "renderer switched off": s.Box.Enabled = false; break;
        }
        Assert.False(s.Still());
        if (smoke is not null)
        {
            // Particles in flight keep moving; held still with the scene, they are still.
            Assert.False(s.Still());
            s.Context.ScenePaused = true;
            // The result is dropped because this frame is compared with one from before the pause.
            // The assertion that follows compares two paused frames.
            s.Still();
        }
        // For a single change this is the second frame after it: both records now hold the new
        // state, so the scene is still again.
        Assert.True(s.Still());
    }

    [Fact]
    public void WhatNoCameraSees_AndADynamicMeshWrittenWithTheSameValues_KeepTheSceneStill()
    {
        using var s = new Scene();
        var soft = Scene.Renderer("Soft", new Vec3(1, 0, 0), MeshPrimitives.Sphere(0.3f));
        soft.DrawnMesh!.MarkDynamic();
        // Takes in the newly added sphere, which would otherwise make the first pass of the loop
        // count as a change.
        s.Still();
        for (int i = 0; i < 5; i++)
        {
            // Really moves the object on every pass, so stillness here shows that unseen objects
            // stay out of the comparison.
            s.Far.Transform.Position += new Vec3(0, -1, 0);
            // A soft body at rest: written every frame, the same values each time.
            soft.DrawnMesh.SetVertices(soft.DrawnMesh.Vertices.ToArray());
            Assert.True(s.Still());
        }
    }

    [Fact]
    public void DebugOverlay_IsNeverKept()
    {
        using var s = new Scene();
        s.Context.DebugOverlay = true;
        s.Context.RunFrame(1f / 60f);
        // Looks only at whether recording succeeds, so no difference between records can be the
        // cause of the False.
        Assert.False(SceneRecorder.Record(s.Context, 1280, 720, new DrawRecord()));
    }

    [Fact]
    public void Interface_AMovedImage_RepaintsItsOldAndNewPixels_AChangedText_Everything()
    {
        using var s = new Scene();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var star = new SceneObject("Star").AddComponent<RectTransform>();
        star.SetParent(canvas.Transform, false);
        star.Set(Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(100, 100), new Vec2(50, 50));
        star.SceneObject.AddComponent<Image>();
        var label = new SceneObject("Label").AddComponent<RectTransform>();
        label.SetParent(canvas.Transform, false);
        label.SceneObject.AddComponent<Text>().text = "Level complete";
        var registry = UIRegistry.Of(s.Context);
        // Returns a new record on each call, so earlier ones stay intact as references. Layout
        // runs before recording so that a position just set is already in the rectangles recorded.
        InterfaceRecord Record()
        {
            s.Context.RunFrame(1f / 60f);
            registry.LayoutAll();
            var r = new InterfaceRecord();
            r.Record(registry, 1280, 720);
            return r;
        }
        var before = Record();
        Assert.Equal(InterfaceChange.None, Record().Compare(before, out _));

        // Ten units to the right, less than the star's width of 50, so old and new places overlap
        // and one region spans both.
        star.anchoredPosition = new Vec2(110, 100);
        var moved = Record();
        Assert.Equal(InterfaceChange.Region, moved.Compare(before, out var region));
        var scale = star.ScreenScale.X;
        var rect = star.ScreenRect;
        // From the old left edge to the new right edge, with the margin; in pixels from the top left.
        Assert.True(region.X0 <= (int)MathF.Floor(rect.x - 10 * scale) - InterfaceRecord.Margin + 1, region.ToString());
        Assert.True(region.X1 >= (int)MathF.Ceiling(rect.XMax), region.ToString());
        // ScreenRect counts y upwards from the bottom and the region counts down from the top,
        // hence the subtraction: a rectangle from y 100 to 150 covers rows 570 to 620.
        Assert.True(region.Y0 <= 720 - rect.YMax && region.Y1 >= 720 - rect.y, region.ToString());
        // Guards the other side: a region covering the whole screen would pass the checks above,
        // but not this one.
        Assert.True(region.Width < 200 && region.Height < 200, region.ToString());

        label.SceneObject.GetComponent<Text>()!.text = "Level failed";
        // Compared with the record taken after the move, so the text is the only difference.
        Assert.Equal(InterfaceChange.Everything, Record().Compare(moved, out _));
    }

    // The calm idle's decision for a frame, given the scene's and the interface's comparisons.
    public static TheoryData<string, bool, bool, bool, string, bool, bool, WindowFrame> Decisions() => new()
    {
        { "moving", true, false, false, "None", true, false, WindowFrame.Live },
        { "not recordable", false, false, false, "None", true, false, WindowFrame.Live },
        { "still long enough", true, true, false, "None", true, false, WindowFrame.LiveKept },
        { "kept, nothing changed", true, true, true, "None", true, false, WindowFrame.Unchanged },
        { "kept, a hover", true, true, true, "Region", true, false, WindowFrame.KeptPart },
        { "kept, a hover, no copy to screen", true, true, true, "Region", false, false, WindowFrame.Kept },
        { "kept, a new popup", true, true, true, "Everything", true, false, WindowFrame.Kept },
        { "kept, screenshot, frame buffer holds it", true, true, true, "None", true, true, WindowFrame.Unchanged },
        { "kept, screenshot, swapped buffers", true, true, true, "None", false, true, WindowFrame.Kept },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void Decide_FollowsTheRecords(string what, bool recorded, bool sameAsLast, bool sameAsKept, string change, bool copies, bool mustHold, WindowFrame expected)
    {
        var calm = new CalmIdle(canKeep: true, canPresentPart: copies);
        // Three still frames, the kept one, then the interface changing: the whole frame from the kept picture, shown
        // by copy (or swap), the usual way into the idle.
        for (int i = 0; i < CalmIdle.StillFramesBeforeKeeping; i++)
            calm.Decide(true, true, false, InterfaceChange.None, 0.0, false);
        calm.Shown(WindowFrame.LiveKept, 0.0, byCopy: false);
        Assert.Equal(WindowFrame.Kept, calm.Decide(true, true, true, InterfaceChange.Everything, 0.1, false));
        // Whether the frame was shown by copy decides what may follow: an interface region gives
        // KeptPart after a copy but Kept after a swap.
        calm.Shown(WindowFrame.Kept, 0.1, byCopy: copies);
        // Asked at 0.2, a tenth of a second after the last shown frame, so the whole repaint due
        // every second cannot affect the result.
        Assert.True(expected == calm.Decide(recorded, sameAsLast, sameAsKept, Enum.Parse<InterfaceChange>(change), 0.2, mustHold), what);
    }

    [Fact]
    public void Decide_KeepsAfterThreeStillFrames_RepaintsWholeEverySecond_AndNeverKeepsWithoutATextureCopy()
    {
        var calm = new CalmIdle(canKeep: true, canPresentPart: true);
        // Starts at 1 to stop one frame short of the threshold; the next still frame is the one
        // that gets kept.
        for (int i = 1; i < CalmIdle.StillFramesBeforeKeeping; i++)
            Assert.Equal(WindowFrame.Live, calm.Decide(true, true, false, InterfaceChange.None, 0.0, false));
        Assert.Equal(WindowFrame.LiveKept, calm.Decide(true, true, false, InterfaceChange.None, 0.0, false));
        calm.Shown(WindowFrame.LiveKept, 0.0, byCopy: false);
        Assert.Equal(WindowFrame.Unchanged, calm.Decide(true, true, true, InterfaceChange.None, 0.5, false));
        // Exactly one second after the frame shown at 0.0, so the limit itself already counts as
        // due.
        Assert.Equal(WindowFrame.Kept, calm.Decide(true, true, true, InterfaceChange.None, 1.0, false));
        // Shown by swap: what the frame buffer holds is undefined, so a change repaints everything.
        Assert.Equal(WindowFrame.Kept, calm.Decide(true, true, true, InterfaceChange.Region, 0.5, false));

        // Ten still frames at times 0 to 9 pass both the still-frame threshold and the one-second
        // interval, and neither may lead to keeping.
        var none = new CalmIdle(canKeep: false, canPresentPart: true);
        for (int i = 0; i < 10; i++)
            Assert.Equal(WindowFrame.Live, none.Decide(true, true, false, InterfaceChange.None, i, false));
    }
}
