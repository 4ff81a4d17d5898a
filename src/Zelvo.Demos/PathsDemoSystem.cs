/*
 * Moves a walker to and fro along a list of world points and finds the point of that path nearest
 * to a movable probe. Init takes the points, builds the path's shapes and gives the walker entity
 * a PathFollowerComp, which brings it into the followers filter if it also has a TransformComp.
 * Update handles keys, steps and turns the followers, then moves the probe. PathMath does the
 * geometry on PathWalker values, which hold a segment index and a position. Code that alters the
 * displayed state sets changed, and ShowState runs at the end of such a frame.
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
/// Runs the path demo: draws the path (a ribbon per segment, a post per point), walks the candy along it and back,
/// and shows the nearest point of the path to the probe.
/// </summary>
public sealed class PathsDemoSystem : System
{
    /// <summary>World units a second the probe moves.</summary>
    public const float ProbeSpeed = 3f;

    /// <summary>
    /// The limits are applied when a speed key is pressed; the starting speed is taken from the
    /// demo as it is.
    /// </summary>
    public const float MinSpeed = 0.5f;
    public const float MaxSpeed = 8f;

    public Filter<PathFollowerComp, TransformComp> followers = null!;

    public PathsDemo demo = null!;
    public DemoPanel panel = null!;

    /// <summary>
    /// Holds back only the walker's steps: turning, speed keys and the probe go on working.
    /// </summary>
    public bool paused;

    /// <summary>
    /// Empty until Init accepts a path, and Update does nothing with fewer than two points, so the
    /// code after that check can rely on at least one segment.
    /// </summary>
    private IReadOnlyList<Vec3> points = [];
    private Transform? probe;
    private Transform? nearest;
    private Transform? connector;
    /// <summary>
    /// Result of the last FindNearest, kept for ShowState; it stays at its default when there is no
    /// probe.
    /// </summary>
    private PathWalker nearestWalker;
    private int shownSegment = -1;
    private bool changed = true;

    public override void Init()
    {
        if (demo.path is not { } path || path.worldPositions.Count < 2)
        {
            Log.Error($"PathsDemo on '{demo.Name}': path: needs a Path with at least two world points.");
            return;
        }
        points = path.worldPositions;
        DrawPath();
        if (demo.walker?.GetComponent<SceneObjectEntity>() is { } binding && !binding.entity.IsNull())
        {
            ref var follower = ref binding.entity.AddComponent<PathFollowerComp>();
            follower.walker = PathMath.GetStartWalker(points);
            follower.speed = demo.speed;
            follower.forward = true;
        }
        else
        {
            // A missing walker does not end Init: the path is still drawn and the probe still
            // works.
            Log.Error($"PathsDemo on '{demo.Name}': walker: needs an object with a SceneObjectEntity.");
        }
        probe = demo.probe?.Transform;
        nearest = DemoShapes.Place("Nearest point", MeshPrimitives.Sphere(0.22f, 10, 16, name: "Nearest point"), DemoPalette.Lemon, Vec3.Zero).Transform;
        connector = DemoShapes.Place("Probe bar", MeshPrimitives.Box(Vec3.One, name: "Probe bar"), DemoPalette.Lemon, Vec3.Zero).Transform;
        FindNearest();
    }

    public override void Update()
    {
        if (points.Count < 2)
            return;
        if (Input.GetKeyDown(KeyCode.Space))
        {
            paused = !paused;
            changed = true;
        }
        bool turn = Input.GetKeyDown(KeyCode.R);
        // A factor, with 1 meaning no key. Up from 2 gives 3, 4.5, 6.75 and then 8, where the
        // clamp cuts 10.125. Up wins if both keys go down in one frame.
        float speedStep = Input.GetKeyDown(KeyCode.UpArrow) ? 1.5f : Input.GetKeyDown(KeyCode.DownArrow) ? 1f / 1.5f : 1f;

        float dt = EcsTime.DeltaTime;
        foreach (int i in followers)
        {
            ref var f = ref followers.Get1(i);
            if (turn)
                f.forward = !f.forward;
            if (speedStep != 1f)
            {
                f.speed = Math.Clamp(f.speed * speedStep, MinSpeed, MaxSpeed);
                changed = true;
            }
            if (!paused)
            {
                // The two calls signal the end of the path in opposite ways: true from Walk, false
                // from WalkBack. Both advance the walker through the ref, and the else keeps a
                // walker that has just turned from also stepping back in the same frame.
                float step = f.speed * dt;
                // At either end the walker turns round.
                if (f.forward && PathMath.Walk(points, ref f.walker, step))
                    f.forward = false;
                else if (!f.forward && !PathMath.WalkBack(points, ref f.walker, step))
                    f.forward = true;
            }
            var t = followers.Get2(i).transform!;
            // Worked out even while paused, so that R turns the candy on the spot.
            var heading = SegmentDirection(f.walker.currentIdx) * (f.forward ? 1f : -1f);
            t.SetPositionAndRotation(f.walker.currentPosition + new Vec3(0f, 0.4f, 0f), Rotations.LookRotation(heading));
            // At the last point the index can equal points.Count - 1, where no segment starts.
            // With 4 points, index 3 is counted as segment 2, shown as "3 of 3".
            int segment = Math.Min(f.walker.currentIdx, points.Count - 2);
            if (segment != shownSegment || turn)
            {
                shownSegment = segment;
                changed = true;
            }
        }

        if (probe is not null)
        {
            var move = new Vec3(
                (Input.GetKey(KeyCode.D) ? 1f : 0f) - (Input.GetKey(KeyCode.A) ? 1f : 0f), 0f,
                (Input.GetKey(KeyCode.W) ? 1f : 0f) - (Input.GetKey(KeyCode.S) ? 1f : 0f));
            if (move != Vec3.Zero)
            {
                probe.Position += Vec3.Normalize(move) * (ProbeSpeed * dt);
                // The search runs only when the probe has moved, as the path's points are taken to
                // stay put.
                FindNearest();
            }
        }

        if (changed)
        {
            changed = false;
            ShowState();
        }
    }

    private void FindNearest()
    {
        if (probe is null || nearest is null || connector is null)
            return;
        var ground = probe.Position;
        // The probe is brought to the height of the first point, so that its own height above the
        // ground does not count in the search.
        ground.Y = points[0].Y;
        nearestWalker = PathMath.GetClosestPointOnPath(points, ground);
        nearest.Position = nearestWalker.currentPosition + new Vec3(0f, 0.1f, 0f);
        DemoShapes.Stretch(connector, probe.Position, nearest.Position, 0.07f);
        changed = true;
    }

    private void ShowState()
    {
        string walking = "no walker";
        if (!followers.IsEmpty())
        {
            ref var f = ref followers.Get1(0);
            walking = string.Create(CultureInfo.InvariantCulture,
                $"Walker on segment {shownSegment + 1} of {points.Count - 1}, {(f.forward ? "forwards" : "backwards")}, {f.speed:0.0} units/s{(paused ? ", paused" : "")}");
        }
        // Measured from the probe at the path's height to the unraised path point, to match the
        // search rather than the length of the bar.
        float away = probe is null ? 0f : Vec3.Distance(probe.Position with { Y = points[0].Y }, nearestWalker.currentPosition);
        panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
            $"{walking}\nNearest point to the probe: segment {nearestWalker.currentIdx + 1}, {nearestWalker.currentDistanceToIdx:0.0} along it, {away:0.0} away"));
    }

    private Vec3 SegmentDirection(int idx)
    {
        int from = Math.Min(idx, points.Count - 2);
        var d = points[from + 1] - points[from];
        // Two points in the same place give no direction, so a fixed one stands in to keep
        // LookRotation from getting a zero or NaN vector.
        return d.LengthSquared() > 0f ? Vec3.Normalize(d) : Vec3.UnitZ;
    }

    private void DrawPath()
    {
        var ribbon = MeshPrimitives.Box(Vec3.One, name: "Path ribbon");
        var post = MeshPrimitives.Sphere(0.2f, 10, 16, name: "Path post");
        for (int i = 0; i < points.Count; i++)
        {
            DemoShapes.Place("Path post", post, DemoPalette.Lilac, points[i] + new Vec3(0f, 0.1f, 0f));
            // The last point gets a post but starts no ribbon: 4 points make 4 posts and 3
            // ribbons.
            if (i + 1 < points.Count)
            {
                var bar = DemoShapes.Place("Path ribbon", ribbon, i % 2 == 0 ? DemoPalette.Pink : DemoPalette.Sky, points[i]).Transform;
                DemoShapes.Stretch(bar, points[i], points[i + 1], 1f);
                // Must follow Stretch, whose Z scale, the length of the segment, is kept while
                // width and height are replaced to make a flat band.
                bar.LocalScale = new Vec3(0.45f, 0.06f, bar.LocalScale.Z);
            }
        }
    }
}
