/*
 * Checks how LevelScene.Build turns a level description into the bytes of a scene file, and which
 * descriptions it refuses. A building test makes a LevelGenKit for its engine context, describes a
 * road with things or scenery on it, and passes both to Build. Accepted levels are checked by
 * parsing the bytes as JSON, by building their objects in the engine, or just by the absence of an
 * exception. A refused level must raise an InvalidDataException whose message names the offending
 * entry. The colour distance test calls GateContrast directly, and two private comparers allow
 * computed values a small tolerance.
 */
using Engine;
using Engine.Content;
using Splines;
using ZelvoGame.Authoring;

namespace LevelGen.Tests;

public sealed class LevelSceneTests
{
    [Fact]
    public void Build_DrawnRoad_WritesItsPointsMeshAndThingsOnTheRoad()
    {
        using var kit = new LevelGenKit();
        var road = LevelGenKit.DrawnRoad();
        (road.segmentLength, road.kerbSegments) = (0.75f, 2);
        var level = LevelGenKit.Level(road,
            new RoadThing { kind = RoadThingKind.Hazard, at = 20f, across = 0.8f, width = 0.5f },
            new RoadThing { kind = RoadThingKind.Saw, at = 40f, across = -0.4f });

        var scene = LevelScene.Build(kit.Context, level, "levels/Test");

        var objects = LevelGenKit.Objects(scene);
        var written = objects.Single(o => o.GetProperty("name").GetString() == "Road");
        var components = written.GetProperty("components").EnumerateArray().ToList();
        var points = components.Single(c => c.GetProperty("type").GetString() == nameof(SplinePath)).GetProperty("fields").GetProperty("points");
        Assert.Equal(6, points.GetArrayLength());
        // Point 3 is (0, 6, 44) in the kit's road, and element 2 of a written position is z.
        Assert.Equal(44f, points[3].GetProperty("position")[2].GetSingle());
        var mesh = components.Single(c => c.GetProperty("type").GetString() == nameof(RoadMeshGenerator)).GetProperty("fields");
        // The description's kerbSegments is written under the generator's field name
        // roundSegments.
        Assert.Equal((0.75f, 2), (mesh.GetProperty("segmentLength").GetSingle(), mesh.GetProperty("roundSegments").GetInt32()));

        // Straight along +z at height 6 for the first 30 units and more: the pool lies on the bed there, 0.8 right of the line.
        var hazard = LevelGenKit.Position(objects.Single(o => o.GetProperty("name").GetString() == "Hazard"));
        // The road starts at z = 0 and runs along +z, so 20 along gives z = 20 and 0.8 across
        // gives x = 0.8.
        Assert.Equal(new Vec3(0.8f, 6f, 20f), hazard, new Vec3Near(0.02f));
        var player = LevelGenKit.Position(objects.Single(o => o.GetProperty("name").GetString() == "Player"));
        Assert.Equal(new Vec3(0f, 6f, 0.5f), player, new Vec3Near(0.02f));
        // Counts from the end: exactly five root objects follow the goal, so writing another root
        // after it breaks this check.
        Assert.Equal("Goal", objects[^6].GetProperty("name").GetString());
    }

    [Fact]
    public void Build_PoolsLeavingNoWayPast_ThrowsNamingThem()
    {
        using var kit = new LevelGenKit();
        // The pools share one distance along the road and lie 0.75 to either side of its middle.
        // Each leaves its width at the default, so this case depends on that default as well as on
        // the road's width of 3.
        var level = LevelGenKit.Level(LevelGenKit.DrawnRoad(),
            new RoadThing { kind = RoadThingKind.Hazard, at = 20f, across = -0.75f },
            new RoadThing { kind = RoadThingKind.Hazard, at = 20f, across = 0.75f });

        var e = Assert.Throws<InvalidDataException>(() => LevelScene.Build(kit.Context, level, "levels/Test"));

        Assert.StartsWith("things: at ", e.Message);
        Assert.Contains("Hazard at 20 and Hazard at 20", e.Message);
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(-0.3f, false)]
    public void Build_GateUnderAPool_ThrowsNamingBoth(float gateAcross, bool refused)
    {
        using var kit = new LevelGenKit();
        // The gate stands half a unit beyond the pool's centre along the road, so the sideways gap
        // decides. At 0.8 it is 0.35 from the pool's centre and refused; at -0.3 it is 1.45 away
        // and accepted.
        var level = LevelGenKit.Level(LevelGenKit.DrawnRoad(),
            new RoadThing { kind = RoadThingKind.Hazard, at = 20f, across = 1.15f, width = 0.3f },
            new RoadThing { kind = RoadThingKind.PinkGate, at = 20.5f, across = gateAcross });

        var e = Record.Exception(() => LevelScene.Build(kit.Context, level, "levels/Test"));

        if (refused)
            Assert.Equal("things: the PinkGate at 20.5 lies under the Hazard at 20: its paint would lead the player into it.", Assert.IsType<InvalidDataException>(e).Message);
        else
            Assert.Null(e);
    }

    [Fact]
    public void Build_ThingOnADropsDive_ThrowsNamingIt()
    {
        using var kit = new LevelGenKit();
        var road = LevelGenKit.DrawnRoad();
        // The road falls from height 8 to 4 while z goes from 24 to 27, a dive roughly 5 units
        // long. A gate at 26.5 along is therefore about halfway down it, while the Saw at 14
        // stands on the flat.
        road.points = [new(0f, 8f, 0f), new(0f, 8f, 12f), new(0f, 8f, 24f), new(0f, 4f, 27f), new(0f, 4f, 40f), new(0f, 4f, 52f)];
        var level = LevelGenKit.Level(road,
            new RoadThing { kind = RoadThingKind.Saw, at = 14f },
            new RoadThing { kind = RoadThingKind.MintGate, at = 26.5f });

        // Confirms that the points really count as a drop, so the refusal below is tested on the
        // kind of road it is meant for.
        Assert.True(RoadPlan.HasDrops(road.points));
        var e = Assert.Throws<InvalidDataException>(() => LevelScene.Build(kit.Context, level, "levels/Test"));

        // The index is zero-based: the Saw is things[0] and the gate things[1]. The slope's value
        // is left out of the check.
        Assert.StartsWith("things[1]: the MintGate at 26.5 along stands where the road slopes by ", e.Message);
    }

    [Theory]
    [InlineData(RoadThingKind.PinkGate, "#FA8CBD", "#FFC7E0", "colour #FA8CBD")]         // pink on a pink road
    [InlineData(RoadThingKind.LemonGate, "#6EC6E8", "#FFE066", "stripe colour #FFE066")] // lemon on lemon stripes
    [InlineData(RoadThingKind.PinkGate, "#6EC6E8", "#B4E2F4", null)]                     // pink on a sky-blue road
    [InlineData(RoadThingKind.MintGate, "#FA8CBD", "#FFC7E0", null)]                     // mint on a pink road
    public void Build_GateTooCloseInColourToTheRoadUnderIt_ThrowsNamingTheBand(RoadThingKind gate, string road, string stripe, string? melts)
    {
        using var kit = new LevelGenKit();
        var level = LevelGenKit.Level(LevelGenKit.DrawnRoad(), new RoadThing { kind = gate, at = 20f });
        // The out arguments write straight into the level's colours. Asserting the result stops a
        // mistyped hex value from quietly testing some other colour.
        Assert.True(Color.TryParseHex(road, out level.colors.road) && Color.TryParseHex(stripe, out level.colors.stripe));

        var e = Record.Exception(() => LevelScene.Build(kit.Context, level, "levels/Test"));

        if (melts is null)
        {
            Assert.Null(e);
            return;
        }
        var message = Assert.IsType<InvalidDataException>(e).Message;
        // The text stops right after the # so that the gate's own colour value is not pinned here;
        // only the road's or stripe's colour is.
        Assert.StartsWith($"things[0]: the {gate} at 20 along: its colour #", message);
        Assert.Contains($"is too close to the road's {melts}", message);
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(40f, false)]
    public void Build_AStraightStartWithNothingInView_Throws(float firstThing, bool accepted)
    {
        using var kit = new LevelGenKit();
        // The kit's road runs straight for 44 units, so no bend within the first 30 can make up
        // for the missing thing. Only the Saw's distance decides: 12 is near enough, 40 is not.
        var level = LevelGenKit.Level(LevelGenKit.DrawnRoad(), new RoadThing { kind = RoadThingKind.Saw, at = firstThing });

        var e = Record.Exception(() => LevelScene.Build(kit.Context, level, "levels/Test"));

        if (accepted)
            Assert.Null(e);
        else
            Assert.StartsWith("things: nothing stands within the first 30 units and the road runs straight there", Assert.IsType<InvalidDataException>(e).Message);
    }

    [Fact]
    public void GateContrast_Distance_IsTheCie76DeltaE()
    {
        // Known values: pure red is L*a*b* (53.24, 80.09, 67.20); black and white differ by lightness alone, 100.
        var (l, a, b) = GateContrast.Lab(new Color(1f, 0f, 0f));
        // The results are rounded to one decimal before the comparison, so an exact 53.24 arrives
        // as 53.2 and differs by 0.04, well inside the 0.15 allowed.
        Assert.Equal((53.24f, 80.09f, 67.20f), (MathF.Round(l, 1), MathF.Round(a, 1), MathF.Round(b, 1)), new TupleNear(0.15f));
        Assert.Equal(100f, GateContrast.Distance(Color.Black, Color.White), 1);
        // With zero decimals both sides are rounded to whole numbers, so this asks for 171.
        Assert.Equal(170.6f, GateContrast.Distance(new Color(1f, 0f, 0f), new Color(0f, 1f, 0f)), 0);
    }

    /// <summary>
    /// Compares the three components one by one, each within the tolerance, rather than by their
    /// combined distance.
    /// </summary>
    private sealed class TupleNear(float tolerance) : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) <= tolerance && MathF.Abs(x.Item2 - y.Item2) <= tolerance && MathF.Abs(x.Item3 - y.Item3) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and near values can differ in their
        /// bits, so one constant serves for all.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }

    /// <summary>A road that runs 40 units along +z, turns right round a tight hairpin and comes back along −z 12 units to the right.</summary>
    private static RoadShape Hairpin() => new()
    {
        points = [new(0f, 6f, 0f), new(0f, 6f, 20f), new(0f, 6f, 40f), new(6f, 6f, 46f), new(12f, 6f, 40f), new(12f, 6f, 20f), new(12f, 6f, 0f)],
        width = 3f,
        segmentLength = 0.5f,
        kerbSegments = 2,
    };

    [Theory]
    [InlineData(SceneryKind.CandyTree, GroundKind.Grass, 0f)]
    [InlineData(SceneryKind.Lollipop, GroundKind.Candy, 1f)]
    [InlineData(SceneryKind.Cloud, GroundKind.Void, 0f)]
    public void Build_Scenery_StandsOffTheRoadEverywhere_AndIsLeftOutWhereItWouldComeTooClose(SceneryKind kind, GroundKind ground, float near)
    {
        using var kit = new LevelGenKit();
        var level = LevelGenKit.Level(Hairpin(), new RoadThing { kind = RoadThingKind.Saw, at = 10f });
        level.ground = ground;
        // A cloud's height counts from the road: the hairpin lies at 6, so -3 gives the y of 3
        // asserted below.
        level.scenery = [new SceneryRow { kind = kind, from = 2f, every = 3f, near = near, far = near + 6f, height = kind == SceneryKind.Cloud ? -3f : 2f }];

        var scene = LevelScene.Build(kit.Context, level, "levels/Test");

        // The road as LevelGen draws it, sampled finely, and the scenery as the file builds it (under an inactive
        // holder: nothing wakes).
        var roadObject = EngineObject.Instantiate(Resources.Load<SceneObject>("templates/road")!);
        var road = roadObject.GetComponent<SplinePath>()!;
        road.SetPoints(Hairpin().points.Select(p => new SplinePoint(p)));
        float length = road.CalculateLength();
        var line = new List<Vec2>();
        // Travel turns a distance along the road into the curve parameter that EvaluatePosition
        // takes. Steps of 0.1 leave the true nearest point at most about 0.05 from a sample, which
        // hardly changes a gap measured sideways from the line.
        for (float d = 0f; d <= length; d += 0.1f)
        {
            var p = road.EvaluatePosition(road.Travel(0.0, d));
            line.Add(new Vec2(p.X, p.Z));
        }
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var built = ContentReader.Build(ContentReader.Read("levels/Test", scene), holder.Transform);
        var copies = built.Where(o => o.Name == kind switch { SceneryKind.CandyTree => "CandyTree", SceneryKind.Lollipop => "Lollipop", _ => "Cloud" }).ToList();

        // Counts the spots at 2, 5, 8 and so on up to the road's end. For a length of 100, 98 / 3
        // cuts down to 32, plus the first spot makes 33, the last at 98.
        int asked = (int)((length - 2f) / 3f) + 1;
        // Without this, a build that placed nothing would pass both the count check and the loop
        // below.
        Assert.NotEmpty(copies);
        // Between the hairpin's legs there is no room for all of them: some spots stay empty.
        Assert.True(copies.Count < asked, $"{copies.Count} of {asked} placed");
        // Distance from the road's middle line to its outer edge: half the width of 3, plus what
        // LevelScene adds beyond it.
        float edge = 3f / 2f + LevelScene.BeyondEdge;
        foreach (var copy in copies)
        {
            var box = Scenery.DrawnBounds(copy);
            var (min, max) = (new Vec2(box.Min.X, box.Min.Z), new Vec2(box.Max.X, box.Max.Z));
            // Distance from a point to the box seen from above. On each axis the larger of min - p
            // and p - max is how far the point lies outside, and zero replaces a negative value.
            // For a box from (2, 0) to (4, 2) and the point (0, 1) that gives (2, 0), so 2; a
            // point inside gives 0.
            float nearest = line.Min(p => Vec2.Max(Vec2.Max(min - p, p - max), Vec2.Zero).Length());
            Assert.True(nearest - edge >= Scenery.Clearance - 0.05f, $"{copy.Name} at {copy.Transform.Position}: {nearest - edge:0.00} from the road's edge");
            // Standing scenery stands on the ground; clouds float beside the road.
            Assert.Equal(kind == SceneryKind.Cloud ? 3f : LevelScene.GroundTop, kind == SceneryKind.Cloud ? copy.Transform.Position.Y : box.Min.Y, 1);
            // The copies sit under an inactive holder, so the search has to include inactive
            // objects to mean anything.
            Assert.Null(copy.GetComponentInChildren<Engine.Physics.Collider>(includeInactive: true));
        }
        EngineObject.DestroyImmediate(roadObject);
        EngineObject.DestroyImmediate(holder);
    }

    [Fact]
    public void Build_StandingSceneryOverAVoid_ThrowsNamingIt()
    {
        using var kit = new LevelGenKit();
        // The Saw at 10 keeps the level from being refused for an empty straight start, leaving
        // the scenery as the only reason.
        var level = LevelGenKit.Level(LevelGenKit.DrawnRoad(), new RoadThing { kind = RoadThingKind.Saw, at = 10f });
        level.ground = GroundKind.Void;
        // The cloud row is allowed over a void and comes first, so the error has to name index 1
        // and not simply the first row.
        level.scenery = [new SceneryRow { kind = SceneryKind.Cloud }, new SceneryRow { kind = SceneryKind.Lollipop }];

        var e = Assert.Throws<InvalidDataException>(() => LevelScene.Build(kit.Context, level, "levels/Test"));

        Assert.Equal("scenery[1]: a Lollipop stands on the ground, and this level's ground is Void: use clouds.", e.Message);
    }

    /// <summary>
    /// Accepts two points at most the tolerance apart in a straight line, so errors on several axes
    /// add up.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vec3 v) => 0;
    }
}
