using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Physics;
using Splines;
using ZelvoGame.Autoplay;

namespace ZelvoGame.Tests.Autoplay;

/// <summary>The bot's eyes, its choice of line and its finger, on roads built in code from the content's templates.</summary>
[Collection(AllocationCollection.Name)]
public sealed class AutoplayBotTests : IDisposable
{
    private readonly GameScenes game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A straight road of the road template along +z at height 5, 3 wide, with its collider in the physics world.</summary>
    private SplinePath Road(float length = 60f)
    {
        var road = EngineObject.Instantiate(Resources.Load<SceneObject>("templates/road")!);
        road.GetComponent<SplinePath>()!.SetPoints([new SplinePoint(new Vec3(0f, 5f, 0f)), new SplinePoint(new Vec3(0f, 5f, length))]);
        var generator = road.GetComponent<RoadMeshGenerator>()!;
        generator.width = 3f;
        generator.Rebuild();
        game.Frames(1);
        return road.GetComponent<SplinePath>()!;
    }

    /// <summary>A copy of <paramref name="template"/> standing on the road <paramref name="along"/> units from its start, <paramref name="across"/> right of its middle.</summary>
    private static SceneObject Place(string template, float along, float across, float width = 1f)
    {
        var copy = EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, new Vec3(across, 5f, along), Quat.Identity);
        copy.Transform.LocalScale = new Vec3(width, 1f, 1f);
        return copy;
    }

    /// <summary>The lanes of <paramref name="row"/> as text: '#' taken, '.' free.</summary>
    private static string Lanes(RoadView view, int row, float now) =>
        new([.. Enumerable.Range(0, view.LaneCount).Select(j => view.IsTaken(row, j, now) ? '#' : '.')]);

    private static float TakenFrom(RoadView view, int row, float now) =>
        Enumerable.Range(0, view.LaneCount).Where(j => view.IsTaken(row, j, now)).Select(view.LaneOffset).DefaultIfEmpty(float.NaN).Min();

    private static float TakenTo(RoadView view, int row, float now) =>
        Enumerable.Range(0, view.LaneCount).Where(j => view.IsTaken(row, j, now)).Select(view.LaneOffset).DefaultIfEmpty(float.NaN).Max();

    [Fact]
    public void Look_ABlockAndAPool_TakeTheirLanesAndRows_TheRoadTheFinishAndSoftCandyDoNot()
    {
        var road = Road();
        Place("templates/obstacle", 10f, 0.7f);                        // 1.6 wide: -0.1 to 1.5 across, 9.6 to 10.4 along
        Place("templates/hazard", 20f, -0.9f, width: 0.5f);            // 1.5 wide: -1.65 to -0.15 across, 19.25 to 20.75 along
        Place("templates/candy/jiggle_blob_pink", 26f, 0f);
        Place("templates/goal", 29f, 0f).Transform.Position = new Vec3(0f, 7f, 29f);
        game.Frames(1);
        var view = new RoadView();
        view.Reset(3f);
        view.Look(road, road.CalculateLength(), 2f, 1f, 0, 1);
        view.Look(road, road.CalculateLength(), 16f, 1f, 0, 1);

        int block = RoadView.RowOf(10f), pool = RoadView.RowOf(20f);
        Assert.InRange(TakenFrom(view, block, 1f), -0.3f, 0f);
        Assert.InRange(TakenTo(view, block, 1f), 1.4f, 1.6f);
        Assert.InRange(TakenFrom(view, pool, 1f), -1.8f, -1.5f);
        Assert.InRange(TakenTo(view, pool, 1f), -0.3f, 0f);
        // Before and after them, and at the soft candy and the finish, every lane is free.
        foreach (float along in (float[])[5f, 14f, 24f, 26f, 29f])
            Assert.DoesNotContain('#', Lanes(view, RoadView.RowOf(along), 1f));
        // Taken along the road a little beyond each thing's own depth, for the player's thickness, and no further.
        Assert.DoesNotContain('#', Lanes(view, RoadView.RowOf(8.5f), 1f));
        Assert.Contains('#', Lanes(view, RoadView.RowOf(9.5f), 1f));
        Assert.DoesNotContain('#', Lanes(view, RoadView.RowOf(11.5f), 1f));
    }

    [Fact]
    public void Look_AThingThatMoved_StaysTakenWhereItWasForTheViewsMemory_ThenOnlyWhereItIs()
    {
        var road = Road();
        var pool = Place("templates/hazard", 12f, -0.9f, width: 0.5f);
        game.Frames(1);
        var view = new RoadView();
        view.Reset(3f);
        int row = RoadView.RowOf(12f);
        view.Look(road, road.CalculateLength(), 2f, 0f, 0, 1);
        pool.Transform.Position = new Vec3(0.9f, 5f, 12f);
        view.Look(road, road.CalculateLength(), 2f, 1f, 0, 1);
        // Both places, a second apart: its sweep.
        Assert.InRange(TakenFrom(view, row, 1f), -1.8f, -1.5f);
        Assert.InRange(TakenTo(view, row, 1f), 1.5f, 1.8f);
        Assert.True(Enumerable.Range(0, view.LaneCount).All(j => view.IsTaken(row, j, 1f) == view.IsTaken(row, j, 1f + RoadView.Memory - 1.01f)));
        view.Look(road, road.CalculateLength(), 2f, 1f + RoadView.Memory, 0, 1);
        Assert.InRange(TakenFrom(view, row, 1f + RoadView.Memory), 0f, 0.3f);
    }

    [Fact]
    public void Plan_PassesThroughTheGapBetweenTwoBlocks_AndIsNotClearWhenTheRoadIsShut()
    {
        var road = Road();
        Place("templates/obstacle", 8f, -1.2f);                        // -2.0 to -0.4 across
        Place("templates/obstacle", 8f, 1.4f);                         //  0.6 to  2.2 across
        var shut = Place("templates/obstacle", 14f, 0f, width: 2.5f);  // -2.0 to 2.0 across
        shut.SetActive(false);
        game.Frames(1);
        var view = new RoadView();
        view.Reset(3f);
        var planner = new LinePlanner();
        view.Look(road, road.CalculateLength(), 1f, 1f, 0, 1);
        planner.Plan(view, RoadView.RowOf(1f), across: -1f, halfLength: 0.3f, bedWidth: 3f, now: 1f);
        Assert.True(planner.Clear);
        float atGap = planner.OffsetAt(RoadView.RowOf(8f) - RoadView.RowOf(1f));
        Assert.InRange(atGap, -0.4f + 0.3f, 0.6f - 0.3f);
        // The line moves across the road no faster than a row at a time allows.
        for (int k = 1; k <= LinePlanner.Rows; k++)
            Assert.True(MathF.Abs(planner.OffsetAt(k) - planner.OffsetAt(k - 1)) <= LinePlanner.MaxShiftPerRow + 1e-4f);

        shut.SetActive(true);
        game.Frames(1);
        view.Look(road, road.CalculateLength(), 1f, 1.1f, 0, 1);
        planner.Plan(view, RoadView.RowOf(1f), across: 0f, halfLength: 0.3f, bedWidth: 3f, now: 1.1f);
        Assert.False(planner.Clear);
    }

    [Fact]
    public void Bot_SteersPastABlockAndAPoolByPointerDragsAlone_WithoutJumps_AndAllocatesNothingOnceWarm()
    {
        var road = Road(70f);
        Place("templates/obstacle", 18f, 0.3f);                        // the middle and the right: pass on the left
        Place("templates/hazard", 34f, -0.7f, width: 0.5f);            // the middle and the left: pass on the right
        var player = GameScenes.Player(new Vec3(0f, 5f, 0.5f));
        GameScenes.Camera(by: new Vec3(0f, 5f, 0.5f));
        var controller = GameScenes.Level();
        var bot = new AutoplayBot();
        var meter = new Metered(bot);
        var input = InputState.Of(game.Context);
        input.Source = meter;

        var body = player.GetComponent<Rigidbody>()!;
        var last = body.Position;
        float farthestLeft = 0f, farthestRight = 0f, biggestStep = 0f;
        bool pressed = false;
        long allocated = 0;
        int frame = 0;
        bool Step()
        {
            if (frame >= 60 * 9 || controller.levelState.IsLevelOver || body.Position.Z >= 60f)
                return false;
            meter.Bytes = 0;
            game.Frames(1);
            if (frame > 30)
                allocated += meter.Bytes;
            pressed |= input.GetMouseButton(0);
            var p = body.Position;
            biggestStep = MathF.Max(biggestStep, Vec3.Distance(p, last));
            last = p;
            if (p.Z is > 15f and < 20f)
                farthestLeft = MathF.Min(farthestLeft, p.X);
            if (p.Z is > 31f and < 36f)
                farthestRight = MathF.Max(farthestRight, p.X);
            frame++;
            return true;
        }

        while (frame <= 30 && Step())
        {
        }
        // The warm frames run with no garbage collection allowed to start, so the meter counts the bot's bytes alone;
        // what the frames themselves allocate (the physics library's contact bookkeeping on the road) is not the bot's.
        _ = Allocations.Of(() =>
        {
            while (Step())
            {
            }
        });

        Assert.False(controller.levelState.levelFailed, $"failed at {body.Position}");
        Assert.True(body.Position.Z >= 60f, $"stopped at {body.Position}");
        Assert.True(pressed, "the bot plays with the pointer");
        Assert.True(farthestLeft < -1.0f, $"passed the block at {farthestLeft}");
        Assert.True(farthestRight > 0.5f, $"passed the pool at {farthestRight}");
        // It drives: the player never moves further in a frame than its speed carries it.
        Assert.True(biggestStep <= Constants.PlayerSpeed * GameScenes.Dt * 1.05f, $"a step of {biggestStep}");
        Assert.Equal(0, allocated);
        Assert.True(bot.HasLevel);
    }

    [Fact]
    public void Bot_ReportsItsClosestCallsToTheBlockThePoolAndTheEdge_AsMeasuredFromThePlayersCapsule()
    {
        Road(60f);
        var block = Place("templates/obstacle", 18f, 0.3f).GetComponent<BoxCollider>()!;
        var pool = Place("templates/hazard", 34f, -0.7f, width: 0.5f).GetComponent<BoxCollider>()!;
        Place("templates/paint_gate_mint", 26f, 0f);                   // rolled over, not a hazard
        var player = GameScenes.Player(new Vec3(0f, 5f, 0.5f));
        GameScenes.Camera(by: new Vec3(0f, 5f, 0.5f));
        var controller = GameScenes.Level();
        var bot = new AutoplayBot();
        InputState.Of(game.Context).Source = bot;
        var capsule = player.GetComponent<CapsuleCollider>()!;

        // The same distances worked out here from the boxes' corners on this straight road (no box is turned): the
        // capsule's axis sampled finely, the nearest point of each box, less the capsule's radius.
        static (Vec3 min, Vec3 max) Corners(BoxCollider box)
        {
            var c = box.Transform.TransformPoint(box.Center);
            var half = box.Size * box.Transform.LossyScale / 2f;
            return (c - half, c + half);
        }
        var boxes = new[] { Corners(block), Corners(pool) };
        float hazard = float.PositiveInfinity, edge = float.PositiveInfinity;
        for (int frame = 0; frame < 60 * 9 && !controller.levelState.IsLevelOver && player.Transform.Position.Z < 55f; frame++)
        {
            game.Frames(1);
            var centre = capsule.Transform.TransformPoint(capsule.Center);
            var axis = capsule.Transform.Right;
            float half = capsule.Height / 2f, r = capsule.Radius;
            edge = MathF.Min(edge, 1.5f - MathF.Max(MathF.Abs((centre + axis * half).X), MathF.Abs((centre - axis * half).X)));
            foreach (var (min, max) in boxes)
            {
                for (int i = 0; i <= 40; i++)
                {
                    var p = centre + axis * ((half - r) * (i / 20f - 1f));
                    hazard = MathF.Min(hazard, MathF.Max(0f, Vec3.Distance(p, Vec3.Clamp(p, min, max)) - r));
                }
            }
        }

        Assert.False(controller.levelState.levelFailed, $"failed at {player.Transform.Position}");
        Assert.Equal(2, bot.Closest.HazardCount);
        // The bot touched neither, passing within half a road width of them; an end of the cylinder may hang over a
        // kerb as it swerves, the more so once paint has made it longer, never far.
        Assert.InRange(bot.Closest.Hazard, 1e-4f, 1.5f);
        Assert.InRange(bot.Closest.Edge, -0.5f, 1.5f);
        // Its meter samples the axis at 9 points, so it may see a little more room than there was, never less.
        Assert.InRange(bot.Closest.Hazard - hazard, -1e-4f, 0.02f);
        Assert.Equal(edge, bot.Closest.Edge, 0.02f);
        // Taken beside the block (18 along) or the pool (34 along): they are a metre or two long.
        Assert.True(bot.Closest.HazardAlong is > 15f and < 21f or > 31f and < 37f, $"at {bot.Closest.HazardAlong}");
        var line = new AutoplayResult(4, "levels/Level5", AutoplayOutcome.Won, 12.5f, bot.Closest.Hazard, bot.Closest.Edge, 34.4f, 8f).ToString();
        Assert.Matches(@"^level 4 \(levels/Level5\): won in 12\.50 s; closest \d\.\d\d to a hazard at 34 along, -?\d\.\d\d to the edge at 8 along$", line);
        Assert.EndsWith("closest no hazard, 0.25 to the edge", new AutoplayResult(0, "a", AutoplayOutcome.Won, 1f, float.PositiveInfinity, 0.25f).ToString());
    }

    /// <summary>An input source that counts what the one in front of it allocates.</summary>
    private sealed class Metered(IInputSource inner) : IInputSource
    {
        public long Bytes;

        public void Sample(InputSample sample)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Sample(sample);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
