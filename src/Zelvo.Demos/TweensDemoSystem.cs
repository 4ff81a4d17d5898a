/*
 * Plays one of seven tweens on an actor and draws the chosen easing curve as a graph of beads.
 * Init finds the actor's entity, stores its rest pose and builds the graph; if there is no entity,
 * the actor stays Entity.Null and Update does nothing. Update turns keys into choices, and Play
 * puts the actor back in its rest pose before it builds and starts a new chain of steps. The
 * tracer bead doesn't read the tween: it runs on its own clock, which Play starts and DrawCurve
 * stops.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace Zelvo.Demos;

using Zelvo.Ecs;

/// <summary>
/// Plays the tween demo: the keys choose the easing curve, the tween and its duration, and start the tween on the
/// actor; the graph of the chosen curve is redrawn when the curve changes and its tracer bead follows the playing
/// tween's clock.
/// </summary>
public sealed class TweensDemoSystem : System
{
    /// <summary>Beads that draw the curve, evenly spaced in time.</summary>
    public const int GraphBeads = 41;

    public const float MinDuration = 0.25f;
    public const float MaxDuration = 4f;

    public TweensDemo demo = null!;
    public DemoPanel panel = null!;

    public Easing.EaseEnum curve = Easing.EaseEnum.BounceOut;
    public TweenKind kind = TweenKind.Move;

    /// <summary>Seconds the chosen tween takes.</summary>
    public float duration = 1.5f;

    private static readonly Easing.EaseEnum[] Curves = Enum.GetValues<Easing.EaseEnum>();
    private static readonly TweenKind[] Kinds = Enum.GetValues<TweenKind>();

    // The chosen curve's function, made once per choice (each lookup makes a new delegate).
    private Easing.EasingFunction ease = Easing.BounceOut;
    private Entity actor = Entity.Null;
    private Vec3 leftEnd;
    /// <summary>
    /// The end where the actor rests or is heading; Move and Sequence flip it as they start, so
    /// cutting one short puts the actor at its destination.
    /// </summary>
    private bool atRight;
    private Quat restRotation = Quat.Identity;
    private Vec3 restScale = Vec3.One;
    private readonly Transform[] beads = new Transform[GraphBeads];
    private Transform? tracer;
    /// <summary>
    /// Infinity means idle: it is never within traceDuration, so Update leaves the tracer alone.
    /// </summary>
    private float traceTime = float.PositiveInfinity;
    private float traceDuration = 1f;
    private bool changed = true;

    public override void Init()
    {
        if (demo.actor?.GetComponent<SceneObjectEntity>() is not { } binding || binding.entity.IsNull())
        {
            Log.Error($"TweensDemo on '{demo.Name}': actor: needs an object with a SceneObjectEntity; nothing plays.");
            return;
        }
        actor = binding.entity;
        var t = demo.actor.Transform;
        leftEnd = t.Position;
        restRotation = t.Rotation;
        restScale = t.LocalScale;
        ease = Easing.GetEasingFunction(curve)!;
        BuildGraph();
        DrawCurve();
    }

    public override void Update()
    {
        if (actor.IsNull())
            return;
        if (Input.GetKeyDown(KeyCode.RightArrow))
            ChooseCurve(+1);
        if (Input.GetKeyDown(KeyCode.LeftArrow))
            ChooseCurve(-1);
        for (int k = 0; k < Kinds.Length; k++)
        {
            // Relies on the digit key codes being consecutive: k = 0 is key 1 and Move, k = 6 is
            // key 7 and Sequence.
            if (Input.GetKeyDown(KeyCode.Alpha1 + k))
            {
                kind = Kinds[k];
                changed = true;
            }
        }
        if (Input.GetKeyDown(KeyCode.UpArrow))
            SetDuration(duration + 0.25f);
        if (Input.GetKeyDown(KeyCode.DownArrow))
            SetDuration(duration - 0.25f);
        if (Input.GetKeyDown(KeyCode.Space))
            Play();

        // Tested before the time is added, so the last step may pass the end: 1.49 s of 1.5 plus
        // 0.02 gives 1.51, which is clamped to 1, and the bead stops exactly at the curve's end.
        if (tracer is not null && traceTime <= traceDuration)
        {
            traceTime += EcsTime.DeltaTime;
            float t = MathX.Clamp01(traceTime / traceDuration);
            tracer.Position = GraphPoint(t, ease(t));
        }

        if (changed)
        {
            changed = false;
            string usesCurve = kind is TweenKind.Move or TweenKind.Scale or TweenKind.Rotate or TweenKind.Sequence ? "" : " (keeps its own curve)";
            panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
                $"Curve {(int)curve + 1} of {Curves.Length}: {curve}\nTween {(int)kind + 1}: {kind}{usesCurve}, {duration:0.00} s"));
        }
    }

    private void ChooseCurve(int step)
    {
        int n = Curves.Length;
        // C# keeps the sign of a negative remainder, so n is added before the second one: with 23
        // curves, stepping back from 0 gives -1, then 22.
        curve = Curves[(((int)curve + step) % n + n) % n];
        ease = Easing.GetEasingFunction(curve)!;
        DrawCurve();
        changed = true;
    }

    private void SetDuration(float seconds)
    {
        // Takes effect at the next Play, since a tween already started was given its duration
        // then, and traceDuration holds its own value.
        duration = Math.Clamp(seconds, MinDuration, MaxDuration);
        changed = true;
    }

    private void Play()
    {
        // A tween still playing is cut short: the actor goes back to rest at the end it was heading from.
        var t = actor.GetComponent<TransformComp>().transform!;
        // Discards the steps still to come, so they can't move the actor away from the pose set
        // below.
        actor.RemoveComponent<TweenComp>();
        var rightEnd = leftEnd + new Vec3(demo.trackLength, 0f, 0f);
        var here = atRight ? rightEnd : leftEnd;
        // A Rotate leaves the actor turned and a cut-short Scale leaves it resized, so rotation
        // and scale are both reset whichever kind comes next.
        t.SetPositionAndRotation(here, restRotation);
        t.LocalScale = restScale;

        var tween = actor.Tween();
        switch (kind)
        {
            case TweenKind.Move:
                atRight = !atRight;
                tween.MoveTo(duration, atRight ? rightEnd : leftEnd, ease);
                break;
            case TweenKind.Scale:
                // Two halves make up the whole duration, each eased separately: at 1.5 s, 0.75 s
                // up and 0.75 s back.
                tween.ScaleTo(duration * 0.5f, restScale * 1.8f, ease).ScaleTo(duration * 0.5f, restScale, ease);
                break;
            case TweenKind.Rotate:
                tween.Rotate(Rotations.Euler(0f, 0f, -180f), duration, ease);
                break;
            case TweenKind.Jump:
                tween.Jump(new Vec3(0f, 2f, 0f), duration);
                break;
            case TweenKind.ShakePosition:
                tween.ShakePosition(0.1f, 0.45f, duration, 10);
                break;
            case TweenKind.RotateSwing:
                tween.RotateSwing(Rotations.Euler(0f, 0f, 30f), duration, 4);
                break;
            case TweenKind.Sequence:
                atRight = !atRight;
                // Only the move uses the chosen duration and curve; the later steps add 0.45 + 0.2
                // + 0.3 = 0.95 s, so at 1.5 s the whole lasts 2.45 s.
                tween.MoveTo(duration, atRight ? rightEnd : leftEnd, ease)
                    .Jump(new Vec3(0f, 1.2f, 0f), 0.45f)
                    .ScaleTo(0.2f, restScale * 1.35f, Easing.SmoothStop2)
                    .ScaleTo(0.3f, restScale, Easing.BounceOut)
                    .AddCallback(Recolour);
                break;
        }
        tween.Start();
        // The tracer follows the curve for the part of the tween that the curve eases.
        traceDuration = kind == TweenKind.Scale ? duration * 0.5f : duration;
        traceTime = 0f;
    }

    private static void Recolour(Entity e)
    {
        var o = e.GetComponent<TransformComp>().transform!.SceneObject;
        DemoShapes.Tint(o, DemoPalette.Bodies[GameRandom.Range(0, DemoPalette.Bodies.Length)]);
    }

    /// <summary>
    /// Both inputs are fractions of the graph's size: with 6 by 2.4, (0.5, 0.5) lies 3 right and
    /// 1.2 up. Progress isn't clamped, so a curve that overshoots is drawn past the mint lines.
    /// </summary>
    private Vec3 GraphPoint(float time, float progress)
    {
        var origin = demo.Transform.Position;
        return origin + new Vec3(time * demo.graphSize.X, progress * demo.graphSize.Y, 0f);
    }

    private void BuildGraph()
    {
        var origin = demo.Transform.Position;
        var bead = MeshPrimitives.Sphere(0.075f, 8, 12, name: "Graph bead");
        for (int i = 0; i < GraphBeads; i++)
            beads[i] = DemoShapes.Place("Graph bead", bead, DemoPalette.Lilac, origin).Transform;
        var bar = MeshPrimitives.Box(Vec3.One, name: "Graph line");
        foreach (float level in (ReadOnlySpan<float>)[0f, 1f])
        {
            var line = DemoShapes.Place(level == 0f ? "Graph line 0" : "Graph line 1", bar, DemoPalette.Mint, origin).Transform;
            DemoShapes.Stretch(line, GraphPoint(0f, level) + new Vec3(0f, 0f, 0.05f), GraphPoint(1f, level) + new Vec3(0f, 0f, 0.05f), 0.04f);
        }
        tracer = DemoShapes.Place("Graph tracer", MeshPrimitives.Sphere(0.16f, 10, 16, name: "Graph tracer"), DemoPalette.Lemon, GraphPoint(0f, 0f)).Transform;
    }

    private void DrawCurve()
    {
        for (int i = 0; i < GraphBeads; i++)
        {
            // The cast avoids integer division; 41 beads leave 40 gaps, so bead 20 is at 0.5 and
            // bead 40 at 1.
            float time = i / (float)(GraphBeads - 1);
            beads[i].Position = GraphPoint(time, ease(time));
        }
        if (tracer is not null)
        {
            // The clock was timing a tween eased by the earlier curve, so the tracer is parked
            // until the next Play.
            traceTime = float.PositiveInfinity;
            tracer.Position = GraphPoint(0f, 0f);
        }
    }
}
