/*
 * Builds a small demo scene wholly from code. Build makes the scene and activates it, then adds
 * camera, light, ground and boxes, and calls one helper for each larger piece. The animators made
 * by BuildSpinner are handed to BuildPanel, which wires them with the button, slider and status
 * text into a ShowcasePanel. Box and ground colours are written into mesh vertices, so the
 * materials stay white.
 */
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.App.Showcase;

/// <summary>
/// A scene that shows the engine's drawing, animation, particles and UI working together: lit vertex-coloured
/// boxes on a ground, a spinning candy that jiggles when the button is clicked, a candy tube rewritten every frame,
/// smoke, an axis marker (red +X right, green +Y up, blue +Z away), and a panel with a label, a button and a
/// slider that sets the spin speed. Built by code so it runs without scene files.
/// </summary>
public static class EngineShowcase
{
    public const string Name = "Demo";

    /// <summary>The candy's animator states: at rest, and the jiggle the panel's button plays once.</summary>
    public const string IdleState = "Idle", JiggleState = "Jiggle";

    public static void Build(EngineContext context)
    {
        // The scene is made active before the first object, because the SceneObject constructors
        // below are told neither a scene nor a context.
        var scene = context.Scenes.CreateScene(Name);
        context.Scenes.SetActiveScene(scene);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vec3(0f, 4.2f, -9f);
        // From (0, 4.2, -9) the view drops 3.2 over 9.5 units forward, about 19 degrees downwards.
        camera.Transform.LookAt(new Vec3(0f, 1f, 0.5f));
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        cam.fieldOfView = 55f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var ground = MeshPrimitives.Plane(16f, 16f, 16, name: "Ground");
        // Sine times cosine lies in -1..1, so the blend weight stays in 0..1. At x = 0 the sine is
        // 0 and the weight 0.5, midway between the two greens.
        Tint(ground, p => Color.Lerp(new Color(0.55f, 0.8f, 0.45f), new Color(0.35f, 0.62f, 0.4f), 0.5f + 0.5f * MathF.Sin(p.X * 0.9f) * MathF.Cos(p.Z * 0.7f)));
        SceneBuilding.Place("Ground", ground, Vec3.Zero);

        // A box's y is half its scale (0.5 for 1, 0.75 for 1.5, 0.35 for 0.7), which rests it on
        // the ground at y = 0. Change the two together.
        SceneBuilding.Place("Red box", FacedBox(new Color(0.9f, 0.2f, 0.25f)), new Vec3(-3.2f, 0.5f, 0.5f)).Transform.Rotation = Rotations.Euler(0f, 25f, 0f);
        SceneBuilding.Place("Blue box", FacedBox(new Color(0.2f, 0.4f, 0.95f)), new Vec3(3.2f, 0.75f, 0.8f)).Transform.LocalScale = new Vec3(1.5f);
        SceneBuilding.Place("Yellow box", FacedBox(new Color(0.98f, 0.8f, 0.15f)), new Vec3(-1.6f, 0.35f, 3.2f)).Transform.LocalScale = new Vec3(0.7f);

        // Must come before BuildPanel, which needs both animators.
        var (spinner, jiggler) = BuildSpinner();
        BuildTube();
        BuildSmoke();
        new SceneObject("Axes").AddComponent<ShowcaseAxes>();
        BuildPanel(spinner, jiggler);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// Turning and jiggling sit on two nested objects, each with its own Animator and controller:
    /// the parent spins about the upright Y axis while the candy below it keeps its tilt and can
    /// jiggle at the same time.
    /// </summary>
    private static (Animator spinner, Animator jiggler) BuildSpinner()
    {
        var pedestal = SceneBuilding.Place("Pedestal", MeshPrimitives.Cylinder(0.6f, 0.5f, 32, new Color(0.85f, 0.85f, 0.9f)), new Vec3(0f, 0.25f, 1.2f));

        var spin = new AnimatorController { Name = "DemoSpin" };
        spin.AddState("Spin", new AnimationClip { kind = ClipKind.Spin, length = 4f, axis = Vec3.UnitY });
        var turner = new SceneObject("Spinner");
        turner.Transform.SetParent(pedestal.Transform, false);
        turner.Transform.LocalPosition = new Vec3(0f, 1.05f, 0f);
        var spinner = turner.AddComponent<Animator>();
        spinner.controller = spin;

        var jiggle = new AnimatorController { Name = "DemoJiggle" };
        jiggle.AddState(IdleState, new AnimationClip { kind = ClipKind.None });
        // With loop off and IdleState as the next state, one click gives one jiggle and the candy
        // then comes back to rest.
        jiggle.AddState(JiggleState, new AnimationClip { kind = ClipKind.Jiggle, length = 0.8f, loop = false, amount = 0.35f, frequency = 4f }, next: IdleState);
        var candy = SceneBuilding.Place("Candy", FacedBox(new Color(0.95f, 0.45f, 0.7f)), Vec3.Zero);
        candy.Transform.SetParent(turner.Transform, false);
        candy.Transform.LocalPosition = Vec3.Zero;
        candy.Transform.LocalScale = new Vec3(1.1f, 1.1f, 1.1f);
        // The order of the two factors matters: rotations do not commute, so swapping them would
        // tilt the candy differently.
        candy.Transform.LocalRotation = Rotations.Euler(0f, 0f, 45f) * Rotations.Euler(35f, 0f, 0f);
        var jiggler = candy.AddComponent<Animator>();
        jiggler.controller = jiggle;
        return (spinner, jiggler);
    }

    /// <summary>
    /// Unlike SceneBuilding.Place, this sets no mesh on the filter; filter and renderer are already
    /// on the object when ShowcaseTube is added.
    /// </summary>
    private static void BuildTube()
    {
        var tube = new SceneObject("Candy tube");
        tube.Transform.Position = new Vec3(0f, 0.55f, -2.2f);
        tube.AddComponent<MeshFilter>();
        tube.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.White) { Name = "Tube" };
        tube.AddComponent<ShowcaseTube>();
    }

    private static void BuildSmoke()
    {
        var smoke = new SceneObject("Smoke");
        // The middle of the blue box's top: its centre height 0.75 plus half its scale of 1.5
        // gives 1.5.
        smoke.Transform.Position = new Vec3(3.2f, 1.5f, 0.8f);
        var e = smoke.AddComponent<ParticleEmitter>();
        e.rateOverTime = 40f;
        e.startLifetime = 2.2f;
        e.startSize = 0.35f;
        e.endSizeFactor = 2.5f;
        e.startSpeed = 1.2f;
        e.coneAngle = 18f;
        e.radius = 0.3f;
        e.startColor = new Color(1f, 0.95f, 0.9f, 0.9f);
        // Alpha runs from 0.9 down to 0, so a puff fades out instead of vanishing at the end of
        // its life.
        e.endColor = new Color(1f, 0.7f, 0.85f, 0f);
    }

    private static void BuildPanel(Animator spinner, Animator jiggler)
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();

        // Anchor and pivot are both the top left corner and y grows upwards, so -30 puts the
        // title's top edge 30 below the canvas's.
        var title = Rect("Title", canvasObject, new Vec2(0f, 1f), new Vec2(40f, -30f), new Vec2(900f, 80f), new Vec2(0f, 1f));
        var titleText = title.SceneObject.AddComponent<Text>();
        titleText.text = "Zelvo engine demo";
        titleText.fontSize = 60;
        titleText.color = new Color(0.15f, 0.15f, 0.25f);

        var panel = Rect("Panel", canvasObject, new Vec2(0.5f, 0f), new Vec2(0f, 30f), new Vec2(1500f, 200f), new Vec2(0.5f, 0f));
        panel.SceneObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.78f);

        var status = Rect("Status", panel, new Vec2(0.5f, 1f), new Vec2(0f, -18f), new Vec2(1400f, 50f), new Vec2(0.5f, 1f));
        var statusText = status.SceneObject.AddComponent<Text>();
        statusText.fontSize = 38;
        statusText.alignment = TextAnchor.MiddleCenter;

        var buttonRect = Rect("Jiggle button", panel, new Vec2(0f, 0f), new Vec2(60f, 30f), new Vec2(420f, 100f), Vec2.Zero);
        buttonRect.SceneObject.AddComponent<Image>().color = new Color(0.95f, 0.45f, 0.7f);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        var label = Rect("Label", buttonRect, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(400f, 90f), new Vec2(0.5f, 0.5f));
        var labelText = label.SceneObject.AddComponent<Text>();
        labelText.text = "Jiggle!";
        labelText.fontSize = 46;
        labelText.alignment = TextAnchor.MiddleCenter;
        labelText.color = Color.White;

        // Measured from the panel's right edge, the label spans -880 to -620, and the slider track
        // starts at -60 - 560 = -620. Moving or resizing one calls for the same change in the
        // other.
        var speedLabel = Rect("Speed label", panel, new Vec2(1f, 0f), new Vec2(-880f, 55f), new Vec2(260f, 50f), new Vec2(0f, 0.5f));
        var speedText = speedLabel.SceneObject.AddComponent<Text>();
        speedText.text = "Spin speed";
        speedText.fontSize = 36;
        speedText.alignment = TextAnchor.MiddleLeft;

        var slider = BuildSlider(panel);
        var controller = canvasObject.AddComponent<ShowcasePanel>();
        // These fields are filled after AddComponent has returned, so nothing ShowcasePanel does
        // while being added can rely on them.
        controller.button = button;
        controller.slider = slider;
        controller.status = statusText;
        controller.spinner = spinner;
        controller.jiggler = jiggler;
    }

    private static Slider BuildSlider(RectTransform panel)
    {
        var track = Rect("Speed slider", panel, new Vec2(1f, 0f), new Vec2(-60f, 55f), new Vec2(560f, 30f), new Vec2(1f, 0.5f));
        track.SceneObject.AddComponent<Image>().color = new Color(0.75f, 0.75f, 0.82f);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = Rect("Fill", track, Vec2.Zero, Vec2.Zero, Vec2.Zero, Vec2.Zero);
        // Rect gives both anchors the same point; moving the upper one to the far corner makes the
        // zero-sized fill stretch with the track.
        fill.anchorMax = Vec2.One;
        fill.SceneObject.AddComponent<Image>().color = new Color(0.35f, 0.55f, 0.95f);
        var handle = Rect("Handle", track, new Vec2(0f, 0.5f), Vec2.Zero, new Vec2(40f, 64f), new Vec2(0.5f, 0.5f));
        handle.SceneObject.AddComponent<Image>().color = new Color(0.2f, 0.3f, 0.6f);
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0f;
        slider.maxValue = 3f;
        // Set after the range and the two rects, so that 1 is placed within 0..3, a third of the
        // way along, and without telling listeners.
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    private static RectTransform Rect(string name, Component parent, Vec2 anchor, Vec2 position, Vec2 size, Vec2 pivot) =>
        Rect(name, parent.SceneObject, anchor, position, size, pivot);

    /// <summary>
    /// Both anchors get the same point, so size is the real size and position is the offset from
    /// that point to the pivot. The parent is set first because the anchor refers to it.
    /// </summary>
    private static RectTransform Rect(string name, SceneObject parent, Vec2 anchor, Vec2 position, Vec2 size, Vec2 pivot)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        rt.Set(anchor, anchor, pivot, position, size);
        return rt;
    }


    /// <summary>A unit box whose faces differ slightly in shade, so its shape reads even where the light is flat.</summary>
    private static Mesh FacedBox(Color color)
    {
        var mesh = MeshPrimitives.Box(Vec3.One, color);
        var colors = mesh.EditColors();
        for (int face = 0; face < 6; face++)
        {
            // Shades run from 0.88 for face 0 to 1.08 for face 5. The loops count on the box
            // having its vertices in six runs of four, one run per face.
            float shade = 0.88f + 0.04f * face;
            for (int v = 0; v < 4; v++)
                colors[face * 4 + v] = new Color(color.r * shade, color.g * shade, color.b * shade, 1f);
        }
        // The colours were changed in place, so the mesh has to be told which channel to refresh.
        mesh.MarkModified(MeshChannels.Colors);
        return mesh;
    }

    /// <summary>
    /// Colours are picked from vertex positions in the mesh's own space; for the ground, placed at
    /// zero, these equal world positions. The mesh needs a colour entry for every vertex.
    /// </summary>
    private static void Tint(Mesh mesh, Func<Vec3, Color> colorAt)
    {
        var colors = mesh.EditColors();
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
            colors[i] = colorAt(v[i]);
        mesh.MarkModified(MeshChannels.Colors);
    }
}
