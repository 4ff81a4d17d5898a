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
    /// Drops every cell closer than <paramref name="radiusInCells"/> cells to the border of the walkable ground (a
    /// wall, a drop or a step too high), measured between cell edges with a chamfer distance (diagonals ≈ 1.5).
    /// </summary>
    public void Erode(float radiusInCells)
    {
        if (radiusInCells <= 0f)
            return;
        var distance = new int[count];
        const int far = int.MaxValue / 4;
        for (int c = 0; c < count; c++)
        {
            bool border = false;
            for (int d = 0; d < 4; d++)
                border |= links[c * 4 + d] == None;
            distance[c] = border ? 0 : far;
        }
        // Two sweeps in half-cell units: 2 along an axis, 3 along a diagonal.
        for (int c = 0; c < count; c++)
        {
            Relax(distance, c, 2, 3);
            Relax(distance, c, 3, 0);
        }
        for (int c = count - 1; c >= 0; c--)
        {
            Relax(distance, c, 0, 1);
            Relax(distance, c, 1, 2);
        }
        // A cell n cells in from the border has its outer edge n cells from it.
        float needed = radiusInCells * 2f - 1e-3f;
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

    private void Relax(int[] distance, int c, int straight, int turn)
    {
        int a = links[c * 4 + straight];
        if (a == None)
            return;
        if (distance[a] + 2 < distance[c])
            distance[c] = distance[a] + 2;
        int b = links[a * 4 + turn];
        if (b != None && distance[b] + 3 < distance[c])
            distance[c] = distance[b] + 3;
    }
}
