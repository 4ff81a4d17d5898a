/*
 * Checks that LevelScene.Build turns a road description into a scene file and refuses layouts that
 * cannot be played. The tests start from the drawn road of LevelGenKit, add things by their
 * distance along the road and offset across it, and either read the written JSON back or examine
 * the exception. Refusals are InvalidDataException with a message that names the things concerned,
 * and the tests rely on its wording.
 */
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
        // The fourth drawn point, at z = 44, is written as it was given.
        Assert.Equal(44f, points[3].GetProperty("position")[2].GetSingle());
        var mesh = components.Single(c => c.GetProperty("type").GetString() == nameof(RoadMeshGenerator)).GetProperty("fields");
        Assert.Equal((0.75f, 2), (mesh.GetProperty("segmentLength").GetSingle(), mesh.GetProperty("roundSegments").GetInt32()));

        // Straight along +z at height 6 for the first 30 units and more: the pool lies on the bed there, 0.8 right of the line.
        var hazard = LevelGenKit.Position(objects.Single(o => o.GetProperty("name").GetString() == "Hazard"));
        Assert.Equal(new Vec3(0.8f, 6f, 20f), hazard, new Vec3Near(0.02f));
        var player = LevelGenKit.Position(objects.Single(o => o.GetProperty("name").GetString() == "Player"));
        // The player is not among the things described; Build adds it on the centre line, 0.5 from
        // the start.
        Assert.Equal(new Vec3(0f, 6f, 0.5f), player, new Vec3Near(0.02f));
        // Goal is sixth from the end of the file, so this depends on the number of objects written
        // after it.
        Assert.Equal("Goal", objects[^6].GetProperty("name").GetString());
    }

    [Fact]
    public void Build_PoolsLeavingNoWayPast_ThrowsNamingThem()
    {
        using var kit = new LevelGenKit();
        // The road is 3 wide, from -1.5 to 1.5, and the two pools sit side by side at the same
        // distance, centred on its left and right halves. Either side alone would leave the other
        // half.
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
        // The pool lies close to the right edge, and the gate comes half a unit further on. A gate
        // centred 0.35 from the pool's centre is refused; one 1.45 away passes.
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
        // The road falls 4 units between z = 24 and z = 27. The saw at 14 stands on the level
        // part, the gate at 26.5 on the fall, so the message must give index 1 and not 0.
        road.points = [new(0f, 8f, 0f), new(0f, 8f, 12f), new(0f, 8f, 24f), new(0f, 4f, 27f), new(0f, 4f, 40f), new(0f, 4f, 52f)];
        var level = LevelGenKit.Level(road,
            new RoadThing { kind = RoadThingKind.Saw, at = 14f },
            new RoadThing { kind = RoadThingKind.MintGate, at = 26.5f });

        // Confirms that the drawn points count as a drop, so the refusal below is tested on the
        // intended kind of road.
        Assert.True(RoadPlan.HasDrops(road.points));
        var e = Assert.Throws<InvalidDataException>(() => LevelScene.Build(kit.Context, level, "levels/Test"));

        Assert.StartsWith("things[1]: the MintGate at 26.5 along stands where the road slopes by ", e.Message);
    }

    /// <summary>
    /// Compares positions within a distance, since points taken from the road's curve need not
    /// match exactly.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Nearby points may count as equal, so they must share a hash code; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
