using ZelvoGame.Authoring;

namespace LevelGen;

/// <summary>
/// The control points of a road described by its pieces: the road is walked from its start, heading along +z, piece
/// by piece, with a point at least every <see cref="PointSpacing"/> units, so that the smooth curve through them
/// follows each arc. A drop gets points only at its lip and its foot: the curve dives between them. A road drawn
/// point by point keeps its own points.
/// </summary>
public static class RoadPlan
{
    /// <summary>Most road between two control points (world units).</summary>
    public const float PointSpacing = 6f;

    /// <summary>Lowest the road may come (world units): a level is lost below height 0.</summary>
    public const float LowestRoad = 2f;

    /// <summary>Length of the straight first piece the start needs: the player starts on it, the camera behind it.</summary>
    public const float StartStraight = 5f;

    /// <summary>True when <paramref name="piece"/> falls by more than half its length.</summary>
    public static bool IsDrop(RoadPiece piece) => piece.rise < -0.5f * piece.length;

    /// <summary>True when the part of the road from <paramref name="from"/> to <paramref name="to"/> falls by more than half its length.</summary>
    public static bool IsDrop(Vec3 from, Vec3 to) =>
        to.Y - from.Y < -0.5f * new Vec3(to.X - from.X, 0f, to.Z - from.Z).Length();

    /// <summary>True when the road through <paramref name="points"/> has a drop anywhere.</summary>
    public static bool HasDrops(List<Vec3> points)
    {
        for (int i = 1; i < points.Count; i++)
        {
            if (IsDrop(points[i - 1], points[i]))
                return true;
        }
        return false;
    }

    /// <summary>The control points in world space; throws <see cref="InvalidDataException"/> naming the piece that is wrong.</summary>
    public static List<Vec3> Points(RoadShape road)
    {
        if (!(road.width > 0.5f))
            throw new InvalidDataException($"road: width: {road.width} is too narrow for the player.");
        if (!(road.segmentLength > 0f) || !float.IsFinite(road.segmentLength))
            throw new InvalidDataException($"road: segmentLength: must be a positive number, is {road.segmentLength}.");
        if (road.kerbSegments < 1)
            throw new InvalidDataException($"road: kerbSegments: must be 1 or more, is {road.kerbSegments}.");
        if (road.points.Count > 0)
            return road.pieces.Count == 0 ? Drawn(road.points)
                : throw new InvalidDataException("road: give either pieces or points, not both.");
        if (road.pieces.Count == 0)
            throw new InvalidDataException("road: pieces: the road has neither pieces nor points.");
        var first = road.pieces[0];
        if (first.turn != 0f || first.rise != 0f || first.length < StartStraight)
            throw new InvalidDataException($"road: pieces[0]: the road must begin with a level, straight piece at least {StartStraight} units long, where the player starts.");
        var points = new List<Vec3> { road.start };
        var position = road.start;
        float heading = 0f;
        for (int i = 0; i < road.pieces.Count; i++)
        {
            var piece = road.pieces[i];
            if (!(piece.length > 0f) || !float.IsFinite(piece.turn) || !float.IsFinite(piece.rise))
                throw new InvalidDataException($"road: pieces[{i}]: length must be more than 0 and turn and rise finite numbers.");
            int n = IsDrop(piece) ? 1 : Math.Max(1, (int)MathF.Ceiling(piece.length / PointSpacing));
            for (int k = 1; k <= n; k++)
            {
                // Along the chord of each part of the arc: its direction is the heading halfway along it.
                float middle = (heading + piece.turn * (k - 0.5f) / n) * (MathF.PI / 180f);
                float chord = ArcChord(piece.length / n, piece.turn / n);
                position += new Vec3(MathF.Sin(middle), 0f, MathF.Cos(middle)) * chord + new Vec3(0f, piece.rise / n, 0f);
                points.Add(position);
            }
            heading += piece.turn;
        }
        return points;
    }

    /// <summary>The points of a road drawn point by point, checked as a road of pieces is: it must begin level and straight along +z.</summary>
    private static List<Vec3> Drawn(List<Vec3> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y) || !float.IsFinite(points[i].Z))
                throw new InvalidDataException($"road: points[{i}]: {points[i]} is not a finite position.");
        }
        if (points.Count < 2)
            throw new InvalidDataException("road: points: a road needs at least 2 points.");
        var start = points[1] - points[0];
        if (start.X != 0f || start.Y != 0f || start.Z < StartStraight)
            throw new InvalidDataException($"road: points[1]: the road must begin level and straight along +z for at least {StartStraight} units, where the player starts; it runs {start} from points[0].");
        return [.. points];
    }

    /// <summary>Straight distance between the ends of an arc <paramref name="length"/> long turning <paramref name="turn"/> degrees.</summary>
    private static float ArcChord(float length, float turn)
    {
        float angle = MathF.Abs(turn) * (MathF.PI / 180f);
        return angle < 1e-4f ? length : 2f * length / angle * MathF.Sin(angle / 2f);
    }
}
