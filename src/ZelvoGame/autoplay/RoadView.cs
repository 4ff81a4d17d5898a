using Engine;
using Engine.Physics;
using Splines;

namespace ZelvoGame.Autoplay;

/// <summary>
/// What the bot has seen of the road ahead: a grid laid on the road (rows every <see cref="RowSpacing"/> units along
/// it, lanes every <see cref="LaneSpacing"/> units across it) in which a cell is taken where something stands on the
/// road. It looks the way a player's eyes do, along the road: rays a little above the road's surface, in lanes
/// across it, in short straight chords that follow the road's curve, one ray forward to find where something begins
/// and, when something was found, one back to find where it ends. The road itself (its kerbs, the top of a slope)
/// does not count; neither does the finish arch. Soft candy, paint in the road and the player's own pieces are not
/// looked at: nothing there stops a player.
/// </summary>
/// <remarks>
/// A cell stays taken for <see cref="Memory"/> seconds after it was last seen taken, so a thing that moves leaves the
/// whole of its sweep taken once it has been watched for a while, as a player learns where a swinging hazard goes.
/// Rows are kept in a ring by their absolute number along the road; a row coming into view starts empty. Nothing is
/// allocated after construction.
/// </remarks>
public sealed class RoadView
{
    /// <summary>Distance between rows along the road (world units).</summary>
    public const float RowSpacing = 0.5f;

    /// <summary>Distance between lanes across the road (world units).</summary>
    public const float LaneSpacing = 0.15f;

    /// <summary>Length of the straight pieces the rays follow the road in (world units).</summary>
    public const float ChordLength = 2f;

    /// <summary>Height of the rays above the road's surface (world units): over the kerbs, through anything standing on the road.</summary>
    public const float EyeHeight = 0.35f;

    /// <summary>How far ahead along the road the bot looks (world units): two seconds of driving.</summary>
    public const float LookAhead = 16f;

    /// <summary>How far beyond each side of the road's bed the lanes reach (world units): a long cylinder hangs over the kerbs.</summary>
    public const float Overhang = 0.6f;

    /// <summary>Seconds a cell seen taken stays taken.</summary>
    public const float Memory = 2.5f;

    /// <summary>Rows kept in the ring: the look-ahead and a few behind the player.</summary>
    public const int RingRows = 48;

    /// <summary>Most lanes across a road.</summary>
    public const int MaxLanes = 64;

    /// <summary>Most chords in a row that one thing may fill, past the one where it was entered.</summary>
    private const int MaxChordsInside = 2;

    /// <summary>How far each ray reaches beyond the ends of its chord (world units).</summary>
    private const float ChordOverlap = 0.25f;

    /// <summary>Extra road taken before and after what a ray saw (world units), for the player's own thickness.</summary>
    private const float AlongPad = 0.3f;

    private const int MaxRoadPasses = 3;

    /// <summary>How far past a piece of the road's own surface a ray goes on looking (world units).</summary>
    private const float PastTheRoad = 0.02f;

    private readonly float[] takenAt = new float[RingRows * MaxLanes];
    private readonly int[] rowOfSlot = new int[RingRows];
    private readonly (float along, Vec3 eye, Vec3 right)[] stations = new (float, Vec3, Vec3)[(int)(LookAhead / ChordLength) + 2];
    private int stationCount;
    private readonly int mask;
    private SplineSample sample;

    /// <summary>A view for the current engine context's layers.</summary>
    public RoadView()
    {
        // Everything that can stand on the road: solid things, trigger volumes (on "Ignore Raycast") and the road.
        mask = ~(int)Layers.GetMask(PhysicsLayers.Player, PhysicsLayers.Ragdoll, PhysicsLayers.Jiggle, PhysicsLayers.Paint, PhysicsLayers.UI);
        Reset();
    }

    /// <summary>Number of lanes across the current road.</summary>
    public int LaneCount { get; private set; }

    /// <summary>Offset across the road of lane 0 (negative: left of the centre line), world units.</summary>
    public float FirstLane { get; private set; }

    /// <summary>Rays cast so far (for measuring what looking costs).</summary>
    public long RaysCast { get; private set; }

    /// <summary>Forgets everything seen and lays lanes across a road whose bed is <paramref name="bedWidth"/> wide.</summary>
    public void Reset(float bedWidth = 3f)
    {
        float span = MathF.Max(bedWidth, 0.5f) + 2f * Overhang;
        LaneCount = Math.Clamp((int)MathF.Floor(span / LaneSpacing) + 1, 2, MaxLanes);
        FirstLane = -(LaneCount - 1) * LaneSpacing / 2f;
        Array.Fill(rowOfSlot, int.MinValue);
        Array.Fill(takenAt, float.NegativeInfinity);
    }

    /// <summary>Offset across the road of lane <paramref name="lane"/>.</summary>
    public float LaneOffset(int lane) => FirstLane + lane * LaneSpacing;

    /// <summary>The row that holds road distance <paramref name="along"/>.</summary>
    public static int RowOf(float along) => (int)MathF.Floor(along / RowSpacing);

    /// <summary>True when lane <paramref name="lane"/> of absolute row <paramref name="row"/> was seen taken within <see cref="Memory"/> of <paramref name="now"/>.</summary>
    public bool IsTaken(int row, int lane, float now)
    {
        if ((uint)lane >= (uint)LaneCount)
            return false;
        int slot = Slot(row);
        return rowOfSlot[slot] == row && now - takenAt[slot * MaxLanes + lane] < Memory;
    }

    /// <summary>
    /// Looks along the road from <paramref name="from"/> (road distance) for <see cref="LookAhead"/> units or to the
    /// road's end, in every lane whose number has the remainder <paramref name="laneGroup"/> when divided by
    /// <paramref name="laneGroups"/> (so that the lanes can be looked at in turns over a few frames).
    /// </summary>
    public void Look(SplinePath road, float roadLength, float from, float now, int laneGroup, int laneGroups)
    {
        float to = MathF.Min(from + LookAhead, roadLength);
        int firstRow = RowOf(from) - 2;
        int lastRow = RowOf(to) + 1;
        for (int row = firstRow; row <= lastRow; row++)
            Claim(row);
        if (to - from < 0.05f)
            return;
        // The chords' ends along the road, shared by every lane.
        stationCount = 0;
        for (float a = from; ; a += ChordLength)
        {
            float d = MathF.Min(a, to);
            road.Evaluate(road.Travel(0.0, d), ref sample);
            stations[stationCount++] = (d, sample.position + sample.up * EyeHeight, sample.Right);
            if (d >= to - 1e-3f || stationCount == stations.Length)
                break;
        }
        for (int lane = laneGroup; lane < LaneCount; lane += Math.Max(1, laneGroups))
            LookAlongLane(lane, now);
    }

    private void LookAlongLane(int lane, float now)
    {
        float across = LaneOffset(lane);
        bool inside = false;
        int insideChords = 0;
        var start = stations[0].eye + stations[0].right * across;
        for (int k = 1; k < stationCount; k++)
        {
            float a = stations[k - 1].along, b = stations[k].along;
            var end = stations[k].eye + stations[k].right * across;
            var chord = end - start;
            float length = chord.Length();
            if (length > 1e-4f)
            {
                var dir = chord / length;
                // Both rays reach a little past their chord's far end, so that a thing whose face lies on the
                // boundary between two chords (where a ray would start inside it and miss it) is still seen.
                bool entered = FirstThing(start - dir * ChordOverlap, dir, length + ChordOverlap, out float enter);
                enter -= ChordOverlap;
                if (entered || inside)
                {
                    bool left = FirstThing(end, -dir, length + ChordOverlap, out float exitFromEnd);
                    float exit = length - exitFromEnd;
                    float scale = (b - a) / length;
                    if (entered && left && enter < exit)
                    {
                        Take(a + enter * scale, a + exit * scale, lane, now);
                        inside = false;
                    }
                    else if (entered && left)
                    {
                        // Out of one thing, then into another that goes on past the chord.
                        Take(a, a + exit * scale, lane, now);
                        Take(a + enter * scale, b, lane, now);
                        inside = true;
                        insideChords = 0;
                    }
                    else if (entered)
                    {
                        Take(a + enter * scale, b, lane, now);
                        inside = true;
                        insideChords = 0;
                    }
                    else if (left)
                    {
                        Take(a, a + exit * scale, lane, now);
                        inside = false;
                    }
                    else if (++insideChords <= MaxChordsInside)
                    {
                        Take(a, b, lane, now);
                    }
                    else
                    {
                        // Nothing on the road is this long: what was entered has ended unseen.
                        inside = false;
                    }
                }
            }
            start = end;
        }
    }

    /// <summary>
    /// The nearest thing standing on the road along the ray, passing through the road's own surface (the top of a
    /// slope the chord cuts) and stopping at the finish arch, which is no obstacle.
    /// </summary>
    private bool FirstThing(Vec3 origin, Vec3 dir, float length, out float distance)
    {
        distance = 0f;
        float travelled = 0f;
        for (int pass = 0; pass < MaxRoadPasses; pass++)
        {
            RaysCast++;
            if (!Physics.Raycast(origin, dir, out var hit, length - travelled, mask, QueryTriggerInteraction.Collide))
                return false;
            var collider = hit.Collider;
            if (RoadMeshGenerator.FromCollider(collider) is null)
            {
                if (collider.IsTrigger && collider.SceneObject.Tag == Tags.Finish)
                    return false;
                distance = travelled + hit.Distance;
                return true;
            }
            travelled += hit.Distance + PastTheRoad;
            if (travelled >= length)
                return false;
            origin = hit.Point + dir * PastTheRoad;
        }
        return false;
    }

    private void Take(float from, float to, int lane, float now)
    {
        int first = RowOf(from - AlongPad), last = RowOf(to + AlongPad);
        for (int row = first; row <= last; row++)
        {
            int slot = Slot(row);
            if (rowOfSlot[slot] == row)
                takenAt[slot * MaxLanes + lane] = now;
        }
    }

    /// <summary>Makes <paramref name="row"/> the row its slot holds, emptied if it held another.</summary>
    private void Claim(int row)
    {
        int slot = Slot(row);
        if (rowOfSlot[slot] == row)
            return;
        rowOfSlot[slot] = row;
        Array.Fill(takenAt, float.NegativeInfinity, slot * MaxLanes, MaxLanes);
    }

    private static int Slot(int row) => ((row % RingRows) + RingRows) % RingRows;
}
