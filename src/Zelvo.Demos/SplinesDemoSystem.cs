/*
 * Lets the keys reshape a Bezier spline while a train of cars rides along it. Init takes the
 * spline from the injected demo, builds and draws the markers, then creates the cars; if the
 * spline is null afterwards, Update does nothing. Each Update handles the keys first, then places
 * the cars on the curve as it now stands, and last rewrites the status text if the changed flag
 * was raised. The marker arrays share the control points' indices, and BuildMarkers must fill them
 * before Redraw or Recolour runs.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Rendering;
using ZelvoEcsIntegration;
using ZelvoGame.Templates;

namespace Zelvo.Demos;

using Zelvo.Ecs;

/// <summary>
/// Runs the spline demo: makes the train's cars, moves them along the spline by arc length (round again from the
/// start at the end), faces them along the spline's direction, and redraws the spline and its control points after
/// each edit made with the keys.
/// </summary>
public sealed class SplinesDemoSystem : System
{
    /// <summary>Beads drawing the spline, evenly spaced by arc length.</summary>
    public const int Beads = 90;

    /// <summary>Local units a second a held arrow key moves the chosen control point.</summary>
    public const float PointSpeed = 3f;

    public const float MinSpeed = 0.5f;
    public const float MaxSpeed = 10f;

    public Filter<SplineFollowerComp, TransformComp> cars = null!;

    public SplinesDemo demo = null!;
    public DemoPanel panel = null!;

    /// <summary>Index of the control point the keys move.</summary>
    public int chosen;

    /// <summary>
    /// Stops only the advance of the distances; the cars are still placed each frame, so they
    /// follow edits to the curve.
    /// </summary>
    public bool paused;
    public float speed;

    /// <summary>
    /// Indexed by a mode's numeric value when M steps to the next one, so the values must run from
    /// 0 without gaps.
    /// </summary>
    private static readonly BezierControlPointMode[] Modes = Enum.GetValues<BezierControlPointMode>();

    private BezierSpline? spline;
    private readonly Transform[] beads = new Transform[Beads];
    private Transform[] pointMarkers = [];
    /// <summary>
    /// Null at the joints' indices, since only handles have a bar; Redraw tests for that.
    /// </summary>
    private Transform[] handleBars = [];
    private Color[] markerColors = [];
    private bool changed = true;

    public override void Init()
    {
        spline = demo.spline;
        if (spline is null || spline.ControlPointCount < 4)
        {
            Log.Error($"SplinesDemo on '{demo.Name}': spline: needs a BezierSpline with at least one curve.");
            // A spline that is present but too short is dropped as well, which makes Update return
            // at once.
            spline = null;
            return;
        }
        speed = demo.speed;
        BuildMarkers();
        Redraw();
        if (demo.carTemplate is not { } template)
        {
            Log.Error($"SplinesDemo on '{demo.Name}': carTemplate: not set; the spline has no train.");
            return;
        }
        for (int k = 0; k < demo.cars; k++)
        {
            var e = SceneObjectEntity.CreateEntity(world, template, spline.GetPointAtDistance(0f), Quat.Identity);
            e.GetComponent<TransformComp>().transform!.SceneObject.SetActive(true);
            // The first car leads: with 5 cars and a gap of 0.9 the distances are 3.6, 2.7, 1.8,
            // 0.9 and 0.
            e.AddComponent<SplineFollowerComp>().distance = (demo.cars - 1 - k) * demo.carGap;
            DemoShapes.Tint(e.GetComponent<TransformComp>().transform!.SceneObject, DemoPalette.Candy[k % DemoPalette.Candy.Length]);
        }
    }

    public override void Update()
    {
        if (spline is null)
            return;
        float dt = EcsTime.DeltaTime;
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            chosen = (chosen + 1) % spline.ControlPointCount;
            Recolour();
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.M))
        {
            var mode = spline.GetControlPointMode(chosen);
            spline.SetControlPointMode(chosen, Modes[((int)mode + 1) % Modes.Length]);
            // Enforcing a mode moves a handle without measuring the curves again.
            spline.UpdateLengths();
            Redraw();
            changed = true;
        }
        var move = new Vec3(
            (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f), 0f,
            (Input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.DownArrow) ? 1f : 0f));
        if (move != Vec3.Zero)
        {
            // The step is along the spline's local X and Z; scaling by dt gives 3 units a second,
            // or 0.05 in a frame of 1/60 s.
            spline.SetControlPointLocal(chosen, spline.GetControlPointLocal(chosen) + move * (PointSpeed * dt));
            Redraw();
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.Space))
        {
            paused = !paused;
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.Equals))
            SetSpeed(speed * 1.5f);
        if (Input.GetKeyDown(KeyCode.Minus))
            SetSpeed(speed / 1.5f);

        // Read after the edits above, so the cars wrap at the new length in the same frame.
        float length = spline.totalLength;
        foreach (int i in cars)
        {
            ref var car = ref cars.Get1(i);
            if (!paused)
                car.distance += speed * dt;
            // Runs while paused as well, because an edit can shorten the curve under a car. At
            // length 20 a distance of 20.3 becomes 0.3; the test for a positive length avoids a
            // remainder by zero, which is NaN.
            if (length > 0f && car.distance >= length)
                car.distance %= length;
            var walker = spline.GetStartWalker();
            spline.Walk(ref walker, car.distance);
            var direction = spline.GetDirection(walker.t);
            var t = cars.Get2(i).transform!;
            // A zero direction gives nothing to face, so the car then keeps its rotation.
            t.SetPositionAndRotation(walker.currentPos + new Vec3(0f, 0.35f, 0f),
                direction == Vec3.Zero ? t.Rotation : Rotations.LookRotation(direction));
        }

        if (changed)
        {
            changed = false;
            // Joints sit at every third index: 3 is joint 1, while 4 and 5 are handles of joints 1
            // and 2, since (4 + 1) / 3 = 1 and (5 + 1) / 3 = 2.
            string role = chosen % 3 == 0 ? $"joint {chosen / 3}" : $"handle of joint {(chosen + 1) / 3}";
            panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
                $"Control point {chosen + 1} of {spline.ControlPointCount} ({role}), joint mode {spline.GetControlPointMode(chosen)}\n" +
                $"Length {spline.totalLength:0.0} units over {spline.CurveCount} curves; train at {speed:0.0} units/s{(paused ? ", paused" : "")}"));
        }
    }

    private void SetSpeed(float value)
    {
        speed = Math.Clamp(value, MinSpeed, MaxSpeed);
        changed = true;
    }

    /// <summary>
    /// Creates each marker at zero and leaves the positions to Redraw; the arrays are sized once,
    /// so the number of control points must not change afterwards.
    /// </summary>
    private void BuildMarkers()
    {
        var s = spline!;
        var bead = MeshPrimitives.Sphere(0.07f, 8, 12, name: "Spline bead");
        for (int i = 0; i < Beads; i++)
            beads[i] = DemoShapes.Place("Spline bead", bead, DemoPalette.Lilac, Vec3.Zero).Transform;
        var joint = MeshPrimitives.Box(new Vec3(0.32f), name: "Spline joint");
        var handle = MeshPrimitives.Sphere(0.16f, 10, 14, name: "Spline handle");
        var bar = MeshPrimitives.Box(Vec3.One, name: "Spline handle bar");
        int n = s.ControlPointCount;
        pointMarkers = new Transform[n];
        markerColors = new Color[n];
        handleBars = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            bool isJoint = i % 3 == 0;
            markerColors[i] = isJoint ? DemoPalette.Lemon : DemoPalette.Mint;
            pointMarkers[i] = DemoShapes.Place(isJoint ? "Spline joint" : "Spline handle", isJoint ? joint : handle, markerColors[i], Vec3.Zero).Transform;
            if (!isJoint)
                handleBars[i] = DemoShapes.Place("Spline handle bar", bar, DemoPalette.Mint, Vec3.Zero).Transform;
        }
        Recolour();
    }

    private void Redraw()
    {
        var s = spline!;
        // Dividing by Beads - 1 puts bead 0 at the start and bead 89 at the full length.
        for (int i = 0; i < Beads; i++)
            beads[i].Position = s.GetPointAtDistance(s.totalLength * i / (Beads - 1));
        var t = s.Transform;
        for (int i = 0; i < pointMarkers.Length; i++)
        {
            var p = t.TransformPoint(s.GetControlPointLocal(i));
            pointMarkers[i].Position = p;
            if (handleBars[i] is { } bar)
            {
                // A handle hangs from its joint: the one before it (i = 3k + 1) or after it (i = 3k + 2).
                int jointIdx = i % 3 == 1 ? i - 1 : i + 1;
                DemoShapes.Stretch(bar, t.TransformPoint(s.GetControlPointLocal(jointIdx)), p, 0.04f);
            }
        }
    }

    /// <summary>
    /// Goes over each marker rather than just the chosen one, so the previous choice gets back its
    /// own colour and size.
    /// </summary>
    private void Recolour()
    {
        for (int i = 0; i < pointMarkers.Length; i++)
        {
            bool isChosen = i == chosen;
            DemoShapes.Tint(pointMarkers[i].SceneObject, isChosen ? DemoPalette.Pink : markerColors[i]);
            pointMarkers[i].LocalScale = new Vec3(isChosen ? 1.6f : 1f);
        }
    }
}
