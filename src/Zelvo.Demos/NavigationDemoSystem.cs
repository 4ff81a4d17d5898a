/*
 * Sends a navigation agent to a target and shows the rest of its path as a chain of small spheres
 * joined by bars. Init finds the walker and places a fixed pool of corner and leg objects, which
 * later frames only move, show or hide. Update turns keys and clicks into a call to SendTo, which
 * writes the target into the walker's NavAgentComp, and then DrawPath reads the agent back. The
 * shown... fields remember the last frame, so that objects are switched and the panel text is
 * rebuilt only on a change.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Navigation;
using Engine.Rendering;
using ZelvoEcsIntegration;
using ZelvoGame;

namespace Zelvo.Demos;

using Zelvo.Ecs;

/// <summary>
/// Runs the navigation demo after the navigation agent system: moves the flag from the keys or a click, sends the
/// walker to it (its agent's target) or stops it, and draws the rest of the agent's path, corner by corner.
/// </summary>
public sealed class NavigationDemoSystem : System
{
    /// <summary>Corners of a path the demo draws at most.</summary>
    public const int MaxCorners = 32;

    /// <summary>World units a second the flag moves.</summary>
    public const float FlagSpeed = 4f;

    public Filter<NavAgentComp, TransformComp> walkers = null!;
    public Filter<RawInputComp> rawInputs = null!;

    public NavigationDemo demo = null!;
    public DemoPanel panel = null!;

    /// <summary>
    /// Stays Entity.Null when Init finds no usable walker, which turns Update off.
    /// </summary>
    private Entity walker = Entity.Null;
    private Transform? flag;
    private readonly Transform[] corners = new Transform[MaxCorners];
    private readonly Transform[] legs = new Transform[MaxCorners];
    /// <summary>
    /// Corners visible after the last DrawPath; -1 means none has run yet, so the first one sets
    /// the active state of the whole pool.
    /// </summary>
    private int shownCorners = -1;
    private NavMeshPathStatus shownStatus = NavMeshPathStatus.Invalid;
    /// <summary>
    /// Remaining distance in tenths of a unit, the precision the panel prints: 3.27 is kept as 33
    /// and shown as 3.3, and smaller movements cause no new text.
    /// </summary>
    private int shownTenths = -1;
    private bool shownActive;
    private bool changed = true;

    public override void Init()
    {
        walker = demo.walker?.GetComponent<SceneObjectEntity>()?.entity ?? Entity.Null;
        if (walker.IsNull() || !walker.HasComponent<NavAgentComp>())
        {
            Log.Error($"NavigationDemo on '{demo.Name}': walker: needs an object with a SceneObjectEntity and a NavAgentSerialized.");
            walker = Entity.Null;
            return;
        }
        flag = demo.flag?.Transform;
        var corner = MeshPrimitives.Sphere(0.14f, 8, 12, name: "Path corner");
        var leg = MeshPrimitives.Box(Vec3.One, name: "Path leg");
        for (int i = 0; i < MaxCorners; i++)
        {
            corners[i] = DemoShapes.Place("Path corner", corner, DemoPalette.Lemon, Vec3.Zero).Transform;
            legs[i] = DemoShapes.Place("Path leg", leg, DemoPalette.Lemon, Vec3.Zero).Transform;
            corners[i].SceneObject.SetActive(false);
            legs[i].SceneObject.SetActive(false);
        }
        // This comes last because SendTo needs both the walker and the flag; without presets the
        // walker gets no target here.
        if (demo.presets.Length > 0)
            SendTo(demo.presets[0]);
    }

    public override void Update()
    {
        if (walker.IsNull())
            return;
        // Presets past the ninth have no key, since Alpha1 + k must stay within the digits 1 to 9.
        for (int k = 0; k < demo.presets.Length && k < 9; k++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + k))
                SendTo(demo.presets[k]);
        }
        if (flag is not null)
        {
            var move = new Vec3(
                (Input.GetKey(KeyCode.D) ? 1f : 0f) - (Input.GetKey(KeyCode.A) ? 1f : 0f), 0f,
                (Input.GetKey(KeyCode.W) ? 1f : 0f) - (Input.GetKey(KeyCode.S) ? 1f : 0f));
            // Normalizing keeps a diagonal as fast as a straight move; the zero check is needed
            // because a zero vector has no direction to normalize.
            if (move != Vec3.Zero)
                flag.Position += Vec3.Normalize(move) * (FlagSpeed * EcsTime.DeltaTime);
            if (Input.GetKeyDown(KeyCode.Space))
                SendTo(flag.Position);
        }
        // The emptiness test must come first, as Get1(0) needs an entity in the filter. The click
        // is projected onto the plane Y = 0, the height SendTo gives its targets.
        if (!rawInputs.IsEmpty() && Camera.Main is not null && rawInputs.Get1(0).isFingerDownThisFrameNoUI)
            SendTo(rawInputs.Get1(0).InputRayAtY(0f));
        if (Input.GetKeyDown(KeyCode.X))
        {
            ref var nav = ref walker.GetComponent<NavAgentComp>();
            // Clearing active also makes DrawPath, later in this frame, hide the whole path; the
            // agent's own path and velocity are cleared separately.
            nav.active = false;
            nav.agent?.ResetPath();
            if (nav.agent is not null)
                nav.agent.Velocity = Vec3.Zero;
            changed = true;
        }
        DrawPath();
    }

    private void SendTo(Vec3 target)
    {
        target.Y = 0f;
        // The flag takes over X and Z only, so it keeps the height it was placed at.
        if (flag is not null)
            flag.Position = target with { Y = flag.Position.Y };
        // Taken by ref so that the writes reach the stored component, where the agent system reads
        // them.
        ref var nav = ref walker.GetComponent<NavAgentComp>();
        nav.targetPos = target;
        nav.active = true;
        changed = true;
    }

    private void DrawPath()
    {
        ref var nav = ref walker.GetComponent<NavAgentComp>();
        var agent = nav.agent;
        var path = agent is null || agent.IsDestroyed ? default : agent.PathCorners;
        // A path with more corners than the pool is cut off at its far end.
        int n = Math.Min(path.Length, MaxCorners);
        if (!nav.active)
            n = 0;
        var lift = new Vec3(0f, 0.08f, 0f);
        for (int i = 0; i < MaxCorners; i++)
        {
            bool show = i < n;
            if (i < n)
                corners[i].Position = path[i] + lift;
            // A leg joins corner i to the next one, so n corners have n - 1 legs.
            bool leg = i + 1 < n;
            if (leg)
                DemoShapes.Stretch(legs[i], path[i] + lift, path[i + 1] + lift, 0.07f);
            // Only objects whose visibility differs from the last frame are switched: going from 3
            // to 5 corners turns on corners 3 and 4 and legs 2 and 3.
            if (shownCorners < 0 || (i < shownCorners) != show)
                corners[i].SceneObject.SetActive(show);
            if (shownCorners < 0 || (i + 1 < shownCorners) != leg)
                legs[i].SceneObject.SetActive(leg);
        }
        var status = agent?.PathStatus ?? NavMeshPathStatus.Invalid;
        int tenths = (int)MathF.Round((agent?.RemainingDistance ?? 0f) * 10f);
        if (n != shownCorners || status != shownStatus || tenths != shownTenths || nav.active != shownActive)
            changed = true;
        shownCorners = n;
        shownStatus = status;
        shownTenths = tenths;
        shownActive = nav.active;
        if (!changed)
            return;
        changed = false;
        var target = nav.targetPos;
        string where = string.Create(CultureInfo.InvariantCulture, $"Flag at ({target.X:0.0}, {target.Z:0.0})");
        // The order of the cases matters: a missing agent counts as Invalid and is caught before
        // agent is dereferenced. Within 0.05 of the stopping distance the walker counts as
        // stopped, and the path status then tells arrival from a flag it cannot reach.
        string state = !nav.active ? "the walker stands still"
            : status == NavMeshPathStatus.Invalid ? "no path: the walker is not on the mesh"
            : (agent!.RemainingDistance <= nav.stoppingDistance + 0.05f) ? status == NavMeshPathStatus.Complete ? "arrived" : "as near as it can get: the flag is out of reach"
            : string.Create(CultureInfo.InvariantCulture, $"{tenths / 10f:0.0} units to go, {n} corners");
        panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
            $"{where}: {state}\nPath {(nav.active ? status.ToString() : "none")}"));
    }
}
