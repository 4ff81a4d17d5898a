/*
 * Runs a scene that uses many engine features at once and checks that a warmed-up frame allocates
 * no managed memory. The test builds the scene in code: a sky, a light, a blob shadow, fifty
 * boxes, a mesh rewritten each frame, an animator, particles and a small UI. Scripted mouse input
 * then clicks the button and drags the slider, whose listeners drive the animator. A first run of
 * frames absorbs the one-time allocations, a second is measured, and the last assertions show that
 * the features were really at work.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Effects;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class and
/// FrameAllocationTests, which names the same collection, never measure at the same time.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SceneFeaturesAllocationTests
{
    /// <summary>Rewrites a mesh in place, queues a direct draw and a debug line every frame, as the game's systems do.</summary>
    private sealed class Wobble : Behaviour
    {
        public Mesh? mesh;
        /// <summary>
        /// Rest shape that Update scales from, index for index with the mesh's vertices. It must be
        /// a separate copy: scaling the edited vertices themselves would compound from frame to
        /// frame, whereas this keeps each one within 0.9 to 1.1 times its rest position.
        /// </summary>
        public Vec3[]? basePositions;
        private float t;

        protected override void Update()
        {
            t += Time.DeltaTime;
            var v = mesh!.EditVertices();
            for (int i = 0; i < v.Length; i++)
                v[i] = basePositions![i] * (1f + 0.1f * MathF.Sin(t + i));
            mesh.MarkModified();
            mesh.RecalculateNormals();
            Graphics.DrawMesh(mesh, Matrix4x4.CreateTranslation(0, 1, 0), null, 0);
            DebugDraw.DrawLine(Vec3.Zero, new Vec3(MathF.Cos(t), 1, 0), Color.Red);
        }
    }

    /// <summary>Bobs up and down, so its shadow is cast and rescaled anew every frame.</summary>
    private sealed class Bob : Behaviour
    {
        private float t;

        protected override void Update()
        {
            t += Time.DeltaTime;
            // The height stays between 0.1 and 1.1, as 0.6 plus or minus 0.5.
            Transform.Position = new Vec3(MathF.Sin(t), 0.6f + 0.5f * MathF.Sin(t * 3f), 2f);
        }
    }

    [Fact]
    public void RunFrame_WithRenderersAnimatorsParticlesShadowsAndUI_AllocatesNothingOnceWarm()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vec3(0, 2, -10);
        cam.SceneObject.AddComponent<SkyGradient>();
        new SceneObject("Sun").AddComponent<DirectionalLight>();
        new SceneObject("Ground").AddComponent<Engine.Physics.BoxCollider>().Size = new Vec3(30, 0.1f, 30);
        var bob = new SceneObject("Bob");
        bob.AddComponent<Bob>();
        var shadow = bob.AddComponent<BlobShadow>();
        var box = MeshPrimitives.Box(Vec3.One, Color.Red);
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Box" + i);
            o.AddComponent<MeshFilter>().sharedMesh = box;
            o.AddComponent<MeshRenderer>();
            // Integer division lays the boxes out ten to a row in five rows: box 37 stands at x 7,
            // z 3.
            o.Transform.Position = new Vec3(i % 10, 0, i / 10);
        }
        var tube = MeshPrimitives.Cylinder(0.5f, 2f, 60);
        tube.MarkDynamic();
        var wobble = new SceneObject("Tube").AddComponent<Wobble>();
        wobble.mesh = tube;
        wobble.basePositions = tube.Vertices.ToArray();

        var spinner = new SceneObject("Spinner").AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState("Spin", new AnimationClip { kind = ClipKind.Spin, length = 2f });
        controller.AddState("Jiggle", new AnimationClip { kind = ClipKind.Jiggle, length = 0.3f, loop = false }, next: "Spin");
        spinner.controller = controller;
        new SceneObject("Smoke").AddComponent<ParticleEmitter>().rateOverTime = 200f;

        var canvas = UIBuilder.Canvas("Canvas");
        int clicks = 0;
        var button = UIBuilder.Button("Button", canvas, new Vec2(-300, 0), new Vec2(200, 80));
        button.onClick.AddListener(() =>
        {
            clicks++;
            spinner.Play("Jiggle");
        });
        var slider = UIBuilder.Slider("Slider", canvas, new Vec2(300, 0), new Vec2(300, 40));
        slider.onValueChanged.AddListener(v => spinner.speed = 0.5f + v);
        UIBuilder.Rect("Label", canvas, new Vec2(0, 300), new Vec2(400, 60)).SceneObject.AddComponent<Text>().text = "Zelvo";

        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // Alternate clicks on the button and drags along the slider.
                int phase = f % 40;
                // Press and release fall three frames apart at the same spot, which makes one
                // click per 40-frame cycle. The drag below starts at x 1160 and last moves in
                // phase 29, to 1350.
                if (phase == 0) { ui.Input.MoveMouse(660, 540); ui.Input.Press(); }
                if (phase == 3) ui.Input.Release();
                if (phase == 10) { ui.Input.MoveMouse(1160, 540); ui.Input.Press(); }
                if (phase > 10 && phase < 30) ui.Input.MoveMouse(1160 + (phase - 10) * 10, 540);
                if (phase == 30) ui.Input.Release();
                engine.Frames(1, 1f / 60f);
            }
        }

        // 200 frames are five whole input cycles, so clicks, drags and the Jiggle state have each
        // run before measuring starts, and the measured run begins again at phase 0.
        Frames(200);
        long allocated = Allocations.Of(() => Frames(400));

        Assert.Equal(0, allocated);
        // Without these checks an idle scene would pass too. Both runs together hold 600 / 40 = 15
        // click cycles, and last 10 seconds at 200 particles a second.
        Assert.True(clicks >= 10, $"the button was clicked {clicks} times");
        Assert.True(slider.Value > 0.5f);
        Assert.True(ParticleRegistry.Of(engine.Context).Emitters[0].ParticleCount > 100);
        Assert.True(shadow.Placement.Visible);
    }
}
