namespace Engine.Navigation;

/// <summary>
/// The walkable ground of a <see cref="Heightfield"/> as cells (one per walkable span) linked to the cells an agent
/// can step to in the four directions +X, +Z, −X, −Z.
/// </summary>
internal sealed class NavCells
{
    public const int None = -1;

    // Direction d moves by (Dx[d], Dz[d]); the opposite of d is (d + 2) % 4.
    public static readonly int[] Dx = [1, 0, -1, 0];
    public static readonly int[] Dz = [0, 1, 0, -1];

    public readonly int width;
    public readonly int depth;
    public readonly int[] columnFirst;
    public readonly int[] columnCount;
    public readonly int count;
    public readonly int[] x;
    public readonly int[] z;
    public readonly int[] floor;
    public readonly int[] ceiling;
    public readonly int[] links;
    public readonly bool[] kept;

    public NavCells(Heightfield field, int climb, int height)
    {
        width = field.width;
        depth = field.depth;
        int columns = width * depth;
        columnFirst = new int[columns];
        columnCount = new int[columns];
        int total = 0;
        for (int c = 0; c < columns; c++)
            for (int s = field.heads[c]; s != Heightfield.NoSpan; s = field.next[s])
                if (field.walkable[s])
                    total++;
        count = total;
        x = new int[total];
        z = new int[total];
        floor = new int[total];
        ceiling = new int[total];
        links = new int[total * 4];
        kept = new bool[total];
        int at = 0;
        for (int cz = 0; cz < depth; cz++)
        {
            for (int cx = 0; cx < width; cx++)
            {
                int column = cx + cz * width;
                columnFirst[column] = at;
                for (int s = field.heads[column]; s != Heightfield.NoSpan; s = field.next[s])
                {
                    if (!field.walkable[s])
                        continue;
                    x[at] = cx;
                    z[at] = cz;
                    floor[at] = field.top[s];
                    int n = field.next[s];
                    ceiling[at] = n == Heightfield.NoSpan ? int.MaxValue : field.bottom[n];
                    kept[at] = true;
                    at++;
                }
                columnCount[column] = at - columnFirst[column];
            }
        }
        Link(climb, height);
    }

    public int LinkOf(int cell, int direction) => links[cell * 4 + direction];

    private void Link(int climb, int height)
    {
        for (int c = 0; c < count; c++)
        {
            for (int d = 0; d < 4; d++)
            {
                links[c * 4 + d] = None;
                int nx = x[c] + Dx[d], nz = z[c] + Dz[d];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                    continue;
                int column = nx + nz * width;
                for (int k = columnFirst[column], e = k + columnCount[column]; k < e; k++)
                {
                    if (Math.Abs(floor[k] - floor[c]) > climb)
                        continue;
                    long room = (long)Math.Min(ceiling[k], ceiling[c]) - Math.Max(floor[k], floor[c]);
                    if (room < height)
                        continue;
                    links[c * 4 + d] = k;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Drops every cell whose square comes closer than <paramref name="radiusInCells"/> cells to the border of the
    /// walkable ground (a wall, a drop or a step too high): the sides of cells that have no neighbour that way.
    /// Each cell learns its nearest border side from its neighbours (two sweeps, repeated while anything improves),
    /// so distances are straight-line distances, around corners too.
    /// </summary>
    public void Erode(float radiusInCells)
    {
        if (radiusInCells <= 0f)
            return;
        var seed = new int[count];
        var distance = new float[count];
        for (int c = 0; c < count; c++)
        {
            seed[c] = None;
            distance[c] = float.PositiveInfinity;
            for (int d = 0; d < 4; d++)
            {
                if (links[c * 4 + d] == None)
                {
                    seed[c] = c * 4 + d;
                    distance[c] = 0f;
                    break;
                }
            }
        }
        for (int round = 0; round < 4; round++)
        {
            bool changed = false;
            for (int c = 0; c < count; c++)
            {
                changed |= Offer(seed, distance, c, 2, 3);
                changed |= Offer(seed, distance, c, 3, 0);
            }
            for (int c = count - 1; c >= 0; c--)
            {
                changed |= Offer(seed, distance, c, 0, 1);
                changed |= Offer(seed, distance, c, 1, 2);
            }
            if (!changed)
                break;
        }
        float needed = radiusInCells - 1e-3f;
        for (int c = 0; c < count; c++)
            kept[c] = distance[c] >= needed;
        for (int c = 0; c < count; c++)
        {
            for (int d = 0; d < 4; d++)
            {
                int n = links[c * 4 + d];
                if (n != None && (!kept[n] || !kept[c]))
                    links[c * 4 + d] = None;
            }
        }
    }

    /// <summary>Offers cell c the nearest border sides of its neighbour along <paramref name="straight"/> and of that one's neighbour along <paramref name="turn"/>.</summary>
    private bool Offer(int[] seed, float[] distance, int c, int straight, int turn)
    {
        int a = links[c * 4 + straight];
        if (a == None)
            return false;
        bool changed = Take(seed, distance, c, seed[a]);
        int b = links[a * 4 + turn];
        if (b != None)
            changed |= Take(seed, distance, c, seed[b]);
        return changed;
    }

    private bool Take(int[] seed, float[] distance, int c, int side)
    {
        if (side == None || side == seed[c])
            return false;
        float d = SquareToSide(c, side);
        if (d >= distance[c])
            return false;
        distance[c] = d;
        seed[c] = side;
        return true;
    }

    /// <summary>Distance in cells from the square of cell c to side <c>side % 4</c> of cell <c>side / 4</c>.</summary>
    private float SquareToSide(int c, int side)
    {
        int owner = side >> 2, d = side & 3;
        float sx0 = x[owner], sz0 = z[owner], sx1 = sx0 + 1, sz1 = sz0 + 1;
        switch (d)
        {
            case 0: sx0 = sx1; break;
            case 2: sx1 = sx0; break;
            case 1: sz0 = sz1; break;
            default: sz1 = sz0; break;
        }
        float gx = MathF.Max(0f, MathF.Max(sx0 - (x[c] + 1), x[c] - sx1));
        float gz = MathF.Max(0f, MathF.Max(sz0 - (z[c] + 1), z[c] - sz1));
        return MathF.Sqrt(gx * gx + gz * gz);
    }
}
