using System.Globalization;
using System.Text;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Zelvo.Tween;
using ZelvoEcsIntegration;
using ZelvoGame.Templates;

namespace Zelvo.Demos;

using Zelvo.Ecs;

/// <summary>
/// Runs the periodic movement demo beside the periodic movement system: draws each swing's rail, pauses the system,
/// stretches or shrinks every cycle (keeping each one's phase), puts one easing curve on every level swing (the rows)
/// or gives them back their authored ones, and restarts every cycle together.
/// </summary>
public sealed class PeriodicDemoSystem : System
{
    public Filter<PeriodicTranslateComp, TransformComp> swings = null!;
    public Filter<PeriodicRotateComp, TransformComp> turns = null!;

    public DemoPanel panel = null!;

    /// <summary>The curve put on every swing, or null while each has its authored curve.</summary>
    public Easing.EaseEnum? sharedCurve;

    /// <summary>Pace of every cycle relative to its authored duration.</summary>
    public float pace = 1f;

    private static readonly Easing.EaseEnum[] Curves = Enum.GetValues<Easing.EaseEnum>();

    private PeriodicTransformationSystem? periodic;
    private readonly List<(Entity entity, Easing.EasingFunction ease)> authored = new();
    private string authoredNames = "";
    private bool changed = true;

    public override void Init()
    {
        foreach (var s in manager.systems)
        {
            if (s is PeriodicTransformationSystem p)
                periodic = p;
        }
        var names = new StringBuilder();
        var rail = MeshPrimitives.Box(Vec3.One, name: "Swing rail");
        foreach (int i in swings)
        {
            ref var swing = ref swings.Get1(i);
            var t = swings.Get2(i).transform!;
            // The ends are in the parent's space.
            var a = t.Parent is { } parent ? parent.TransformPoint(swing.startPos) : swing.startPos;
            var b = t.Parent is { } parent2 ? parent2.TransformPoint(swing.endPos) : swing.endPos;
            if (MathF.Abs(a.Y - b.Y) > 0.01f)
                continue;
            // A level swing is one of the rows: it gets a rail a little below its path and takes part in the shared curve.
            authored.Add((swings.GetEntity(i), swing.easingFunction));
            var description = t.SceneObject.GetComponent<PeriodicTranslateSerialized>();
            if (names.Length > 0)
                names.Append(", ");
            names.Append(description is null ? "?" : description.easingFunction.ToString());
            var down = new Vec3(0f, 0.45f, 0f);
            var bar = DemoShapes.Place("Swing rail", rail, DemoPalette.Lilac, Vec3.Zero).Transform;
            DemoShapes.Stretch(bar, a - down, b - down, 0.14f);
        }
        authoredNames = names.ToString();
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space) && periodic is not null)
        {
            periodic.active = !periodic.active;
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.UpArrow))
            SetPace(pace * 1.5f);
        if (Input.GetKeyDown(KeyCode.DownArrow))
            SetPace(pace / 1.5f);
        if (Input.GetKeyDown(KeyCode.E))
            NextCurve();
        if (Input.GetKeyDown(KeyCode.R))
        {
            foreach (int i in swings)
                swings.Get1(i).timer.Restart();
            foreach (int i in turns)
                turns.Get1(i).timer.Restart();
        }
        if (changed)
        {
            changed = false;
            string curves = sharedCurve is { } c ? $"all {c}" : authoredNames;
            panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
                $"Rows, back to front: {curves}\nPace {pace:0.00}x of the authored cycles{(periodic is { active: false } ? ", paused" : "")}"));
        }
    }

    // Every timer keeps its phase: its time and its duration change by the same factor.
    private void SetPace(float value)
    {
        float next = Math.Clamp(value, 0.2f, 5f);
        float stretch = pace / next;
        pace = next;
        foreach (int i in swings)
        {
            ref var timer = ref swings.Get1(i).timer;
            timer.duration *= stretch;
            timer.timer *= stretch;
        }
        foreach (int i in turns)
        {
            ref var timer = ref turns.Get1(i).timer;
            timer.duration *= stretch;
            timer.timer *= stretch;
        }
        changed = true;
    }

    private void NextCurve()
    {
        // Authored curves, then each named curve in turn, then the authored ones again.
        sharedCurve = sharedCurve is not { } c ? Curves[0] : (int)c + 1 < Curves.Length ? Curves[(int)c + 1] : null;
        var shared = sharedCurve is { } curve ? Easing.GetEasingFunction(curve)! : null;
        foreach (var (entity, ease) in authored)
        {
            if (entity.IsAlive() && entity.HasComponent<PeriodicTranslateComp>())
                entity.GetComponent<PeriodicTranslateComp>().easingFunction = shared ?? ease;
        }
        changed = true;
    }
}
