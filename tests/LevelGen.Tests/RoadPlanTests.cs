/*
 * Checks how RoadPlan.Points turns a RoadShape into the points of a road, and how
 * RoadPlan.HasDrops judges such points. The tests of drawn roads start from LevelGenKit.DrawnRoad;
 * each bad case spoils that road with one mutation and expects an InvalidDataException that names
 * the field at fault. The drop test builds its road from pieces instead and feeds the result of
 * Points into HasDrops.
 */
using ZelvoGame.Authoring;

namespace LevelGen.Tests;

public sealed class RoadPlanTests
{
    [Fact]
    public void Points_DrawnRoad_KeepsItsOwnPoints()
    {
        var road = LevelGenKit.DrawnRoad();

        var points = RoadPlan.Points(road);

        // Equal compares element by element, so the two checks together demand a copy: the same
        // points, held in a separate collection.
        Assert.Equal(road.points, points);
        Assert.NotSame(road.points, points);
    }

    /// <summary>
    /// Each row holds a label for the failure text, the mutation, and the start of the expected
    /// message. The tail may be left out, as "road: points[3]:" does.
    /// </summary>
    public static TheoryData<string, Action<RoadShape>, string> BadRoads => new()
    {
        { "pieces and points", r => r.pieces.Add(new RoadPiece { length = 10f }), "road: give either pieces or points, not both." },
        { "one point", r => r.points.RemoveRange(1, r.points.Count - 1), "road: points: a road needs at least 2 points." },
        { "first part turned", r => r.points[1] = new Vec3(1f, 6f, 12f), "road: points[1]: the road must begin level and straight along +z" },
        { "first part rising", r => r.points[1] = new Vec3(0f, 7f, 12f), "road: points[1]: the road must begin level and straight along +z" },
        { "first part too short", r => r.points[1] = new Vec3(0f, 6f, 4f), "road: points[1]: the road must begin level and straight along +z" },
        { "a point not a number", r => r.points[3] = new Vec3(float.NaN, 6f, 40f), "road: points[3]:" },
        { "no mesh spacing", r => r.segmentLength = 0f, "road: segmentLength: must be a positive number, is 0." },
        { "no kerb facets", r => r.kerbSegments = 0, "road: kerbSegments: must be 1 or more, is 0." },
        { "nothing at all", r => r.points.Clear(), "road: pieces: the road has neither pieces nor points." },
    };

    [Theory]
    [MemberData(nameof(BadRoads))]
    public void Points_BadDrawnRoad_ThrowsNamingTheField(string because, Action<RoadShape> spoil, string message)
    {
        var road = LevelGenKit.DrawnRoad();
        spoil(road);

        var e = Assert.Throws<InvalidDataException>(() => RoadPlan.Points(road));

        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{because}: {e.Message}");
    }

    /// <summary>
    /// A fall of 4 over a length of 3 counts as a drop; a fall of 1.4 over the same length does
    /// not, nor does a climb of 2.
    /// </summary>
    [Theory]
    [InlineData(-4f, 3f, true)]
    [InlineData(-1.4f, 3f, false)]
    [InlineData(2f, 3f, false)]
    public void HasDrops_PiecesRoad_FindsTheDropPiece(float rise, float length, bool expected)
    {
        var road = new RoadShape { pieces = [new() { length = 14f }, new() { length = 10f, turn = 20f }, new() { length = length, rise = rise }, new() { length = 10f }] };

        Assert.Equal(expected, RoadPlan.HasDrops(RoadPlan.Points(road)));
    }
}
