namespace ZelvoGame.Autoplay;

/// <summary>
/// Chooses the line the player's cylinder takes across the road over the rows the bot has looked at: at each row a
/// place for the cylinder's centre, so that the whole cylinder (with a margin) passes clear of every taken cell, it
/// moves across the road no faster than steering can carry it, and, among such lines, the one that moves least,
/// keeps the most room to what it passes and drifts back towards the middle of the road. Found by dynamic
/// programming over rows and places, anew every frame.
/// </summary>
/// <remarks>Nothing is allocated after construction.</remarks>
public sealed class LinePlanner
{
    /// <summary>Distance between the places for the centre across the road (world units).</summary>
    public const float PlaceSpacing = 0.1f;

    /// <summary>Most places across a road.</summary>
    public const int MaxPlaces = 128;

    /// <summary>Rows planned ahead of the player.</summary>
    public const int Rows = 32;

    /// <summary>How far the centre may move across the road from one row to the next (world units per row).</summary>
    public const float MaxShiftPerRow = 0.3f;

    /// <summary>Room kept between the cylinder's ends and anything taken (world units).</summary>
    public const float Margin = 0.12f;

    /// <summary>Room beyond <see cref="Margin"/> that the line prefers to keep where it can (world units).</summary>
    public const float Comfort = 0.35f;

    /// <summary>How close to the road's edge the centre may come (world units from the bed's edge).</summary>
    public const float EdgeKeep = 0.3f;

    private const float Blocked = 1000f;
    private const float MoveCost = 1f;
    private const float MiddleCost = 0.04f;
    private const float CrowdCost = 1.5f;

    private readonly float[] cost = new float[(Rows + 1) * MaxPlaces];
    private readonly short[] from = new short[(Rows + 1) * MaxPlaces];
    private readonly float[] line = new float[Rows + 1];
    private readonly int[] freeRun = new int[RoadView.MaxLanes + 1];

    /// <summary>True when the last plan found a line clear of everything seen.</summary>
    public bool Clear { get; private set; }

    /// <summary>The planned offset across the road of the cylinder's centre at row <paramref name="k"/> after the player's row (0: the player's row).</summary>
    public float OffsetAt(int k) => line[Math.Clamp(k, 0, Rows)];

    /// <summary>
    /// Plans from the player at offset <paramref name="across"/> in row <paramref name="playerRow"/>, for a cylinder
    /// of half-length <paramref name="halfLength"/> on a road whose bed is <paramref name="bedWidth"/> wide, over the
    /// cells of <paramref name="view"/> as seen at <paramref name="now"/>.
    /// </summary>
    public void Plan(RoadView view, int playerRow, float across, float halfLength, float bedWidth, float now)
    {
        float reach = MathF.Max(0f, bedWidth / 2f - EdgeKeep);
        int places = Math.Min(MaxPlaces, (int)MathF.Floor(2f * reach / PlaceSpacing) + 1);
        float firstPlace = -(places - 1) * PlaceSpacing / 2f;
        int maxStep = Math.Max(1, (int)MathF.Floor(MaxShiftPerRow / PlaceSpacing));
        int start = Math.Clamp((int)MathF.Round((across - firstPlace) / PlaceSpacing), 0, places - 1);

        for (int m = 0; m < places; m++)
            cost[m] = m == start ? 0f : float.PositiveInfinity;

        for (int k = 1; k <= Rows; k++)
        {
            FreeRuns(view, playerRow + k, now);
            int row = k * MaxPlaces, previous = (k - 1) * MaxPlaces;
            for (int m = 0; m < places; m++)
            {
                float place = firstPlace + m * PlaceSpacing;
                float best = float.PositiveInfinity;
                int bestFrom = m;
                int lo = Math.Max(0, m - maxStep), hi = Math.Min(places - 1, m + maxStep);
                for (int p = lo; p <= hi; p++)
                {
                    float c = cost[previous + p] + MoveCost * MathF.Abs(p - m) * PlaceSpacing;
                    if (c < best)
                    {
                        best = c;
                        bestFrom = p;
                    }
                }
                cost[row + m] = best + PlaceCost(view, place, halfLength);
                from[row + m] = (short)bestFrom;
            }
        }

        int end = 0;
        for (int m = 1; m < places; m++)
        {
            if (cost[Rows * MaxPlaces + m] < cost[Rows * MaxPlaces + end])
                end = m;
        }
        Clear = cost[Rows * MaxPlaces + end] < Blocked;
        for (int k = Rows; k >= 0; k--)
        {
            line[k] = firstPlace + end * PlaceSpacing;
            if (k > 0)
                end = from[k * MaxPlaces + end];
        }
    }

    /// <summary>
    /// For the row being planned, <see cref="freeRun"/>[j] = how many lanes from lane j on are free (in this row and
    /// its two neighbours, for the cylinder's own thickness); lanes outside the view count as free.
    /// </summary>
    private void FreeRuns(RoadView view, int row, float now)
    {
        int lanes = view.LaneCount;
        freeRun[lanes] = 0;
        for (int j = lanes - 1; j >= 0; j--)
        {
            bool taken = view.IsTaken(row, j, now) || view.IsTaken(row - 1, j, now) || view.IsTaken(row + 1, j, now);
            freeRun[j] = taken ? 0 : freeRun[j + 1] + 1;
        }
    }

    /// <summary>What it costs the line to have the centre at <paramref name="place"/> in the row of the last <see cref="FreeRuns"/>.</summary>
    private float PlaceCost(RoadView view, float place, float halfLength)
    {
        float c = MiddleCost * MathF.Abs(place);
        float need = halfLength + Margin;
        if (!IsFree(view, place - need, place + need))
            return c + Blocked;
        // Room to spare: the line keeps away from what it passes where it can.
        float room = Comfort;
        while (room > 0.01f && !IsFree(view, place - need - room, place + need + room))
            room -= RoadView.LaneSpacing;
        return c + CrowdCost * (Comfort - MathF.Max(room, 0f));
    }

    /// <summary>True when every lane that overlaps [<paramref name="left"/>, <paramref name="right"/>] is free.</summary>
    private bool IsFree(RoadView view, float left, float right)
    {
        int lanes = view.LaneCount;
        float half = RoadView.LaneSpacing / 2f;
        int first = Math.Max(0, (int)MathF.Ceiling((left - half - view.FirstLane) / RoadView.LaneSpacing));
        int last = Math.Min(lanes - 1, (int)MathF.Floor((right + half - view.FirstLane) / RoadView.LaneSpacing));
        if (last < first)
            return true;
        return freeRun[first] >= last - first + 1;
    }
}
