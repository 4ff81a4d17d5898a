namespace Engine.Navigation;

/// <summary>
/// The scene sampled in vertical columns: each column holds the solid stretches (spans) that geometry occupies in it,
/// sorted from the bottom up, each marked walkable when its top is ground an agent may stand on.
/// </summary>
/// <remarks>Heights are whole multiples of the cell height above <see cref="originY"/>; a span's top is its ground.</remarks>
internal sealed class Heightfield
{
    public const int NoSpan = -1;

    public readonly int width;
    public readonly int depth;
    public readonly float cellSize;
    public readonly float cellHeight;
    public readonly float originX;
    public readonly float originY;
    public readonly float originZ;
    public readonly int[] heads;

    public int[] bottom = new int[1024];
    public int[] top = new int[1024];
    public bool[] walkable = new bool[1024];
    public int[] next = new int[1024];
    private int used;
    private int free = NoSpan;

    public Heightfield(int width, int depth, float cellSize, float cellHeight, Vec3 origin)
    {
        this.width = width;
        this.depth = depth;
        this.cellSize = cellSize;
        this.cellHeight = cellHeight;
        originX = origin.X;
        originY = origin.Y;
        originZ = origin.Z;
        heads = new int[width * depth];
        Array.Fill(heads, NoSpan);
    }

    /// <summary>
    /// Adds the solid stretch <paramref name="lo"/>..<paramref name="hi"/> to column (x, z), merging it with the
    /// stretches it touches. Where two merged tops lie within <paramref name="climb"/> of each other, the ground is
    /// walkable if either was; otherwise the higher top decides.
    /// </summary>
    public void AddSpan(int x, int z, int lo, int hi, bool isWalkable, int climb)
    {
        int column = x + z * width;
        int previous = NoSpan;
        int current = heads[column];
        while (current != NoSpan)
        {
            if (bottom[current] > hi)
                break;
            if (top[current] < lo)
            {
                previous = current;
                current = next[current];
                continue;
            }
            if (Math.Abs(top[current] - hi) <= climb)
                isWalkable |= walkable[current];
            else if (top[current] > hi)
                isWalkable = walkable[current];
            lo = Math.Min(lo, bottom[current]);
            hi = Math.Max(hi, top[current]);
            int following = next[current];
            Release(current);
            if (previous == NoSpan)
                heads[column] = following;
            else
                next[previous] = following;
            current = following;
        }
        int span = Allocate();
        bottom[span] = lo;
        top[span] = hi;
        walkable[span] = isWalkable;
        next[span] = current;
        if (previous == NoSpan)
            heads[column] = span;
        else
            next[previous] = span;
    }

    /// <summary>
    /// Samples triangle a, b, c into every column its plan-view shadow touches: in each column the triangle's part
    /// inside the column gives a span from its lowest to its highest point.
    /// </summary>
    public void Rasterize(Vec3 a, Vec3 b, Vec3 c, bool isWalkable, int climb)
    {
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        int z0 = (int)MathF.Floor((minZ - originZ) / cellSize), z1 = (int)MathF.Floor((maxZ - originZ) / cellSize);
        int x0 = (int)MathF.Floor((minX - originX) / cellSize), x1 = (int)MathF.Floor((maxX - originX) / cellSize);
        if (z1 < 0 || z0 >= depth || x1 < 0 || x0 >= width)
            return;
        z0 = Math.Max(z0, 0);
        z1 = Math.Min(z1, depth - 1);

        Span<Vec3> triangle = [a, b, c];
        Span<Vec3> rowA = stackalloc Vec3[8];
        Span<Vec3> row = stackalloc Vec3[8];
        Span<Vec3> cellA = stackalloc Vec3[12];
        Span<Vec3> cell = stackalloc Vec3[12];
        for (int z = z0; z <= z1; z++)
        {
            float cz0 = originZ + z * cellSize;
            int n = Clip(triangle, rowA, 2, cz0, true);
            n = Clip(rowA[..n], row, 2, cz0 + cellSize, false);
            if (n == 0)
                continue;
            float rowMin = float.PositiveInfinity, rowMax = float.NegativeInfinity;
            for (int i = 0; i < n; i++)
            {
                rowMin = MathF.Min(rowMin, row[i].X);
                rowMax = MathF.Max(rowMax, row[i].X);
            }
            int rx0 = Math.Max(0, (int)MathF.Floor((rowMin - originX) / cellSize));
            int rx1 = Math.Min(width - 1, (int)MathF.Floor((rowMax - originX) / cellSize));
            for (int x = rx0; x <= rx1; x++)
            {
                float cx0 = originX + x * cellSize;
                int m = Clip(row[..n], cellA, 0, cx0, true);
                m = Clip(cellA[..m], cell, 0, cx0 + cellSize, false);
                if (m == 0)
                    continue;
                float yMin = float.PositiveInfinity, yMax = float.NegativeInfinity;
                for (int i = 0; i < m; i++)
                {
                    yMin = MathF.Min(yMin, cell[i].Y);
                    yMax = MathF.Max(yMax, cell[i].Y);
                }
                int lo = (int)MathF.Floor((yMin - originY) / cellHeight);
                int hi = (int)MathF.Ceiling((yMax - originY) / cellHeight);
                if (hi < 0)
                    continue;
                if (solidWidth > 0)
                    AddToSolid(x, z, Math.Max(lo, 0), Math.Max(hi, 0), isWalkable, climb);
                else
                    AddSpan(x, z, Math.Max(lo, 0), Math.Max(hi, 0), isWalkable, climb);
            }
        }
    }

    // While a closed shape is sampled, its triangles only widen one stretch per column (its inside is solid too).
    private int solidX, solidZ, solidWidth, solidDepth;
    private int[] solidLo = [];
    private int[] solidHi = [];
    private bool[] solidWalkable = [];

    /// <summary>
    /// Starts sampling a closed shape whose plan-view shadow lies within the world box <paramref name="min"/>..
    /// <paramref name="max"/>: until <see cref="EndSolid"/>, each column gets one stretch from the shape's lowest to
    /// its highest point in it, its top walkable when the surface there is.
    /// </summary>
    public void BeginSolid(Vec3 min, Vec3 max)
    {
        solidX = Math.Clamp((int)MathF.Floor((min.X - originX) / cellSize), 0, width - 1);
        solidZ = Math.Clamp((int)MathF.Floor((min.Z - originZ) / cellSize), 0, depth - 1);
        int x1 = Math.Clamp((int)MathF.Floor((max.X - originX) / cellSize), 0, width - 1);
        int z1 = Math.Clamp((int)MathF.Floor((max.Z - originZ) / cellSize), 0, depth - 1);
        solidWidth = x1 - solidX + 1;
        solidDepth = z1 - solidZ + 1;
        int n = solidWidth * solidDepth;
        if (solidLo.Length < n)
        {
            solidLo = new int[n];
            solidHi = new int[n];
            solidWalkable = new bool[n];
        }
        Array.Fill(solidLo, int.MaxValue, 0, n);
        Array.Fill(solidHi, int.MinValue, 0, n);
        Array.Clear(solidWalkable, 0, n);
    }

    /// <summary>Adds the stretches of the closed shape started with <see cref="BeginSolid"/>.</summary>
    public void EndSolid(int climb)
    {
        int w = solidWidth;
        solidWidth = 0;
        for (int k = 0; k < w * solidDepth; k++)
            if (solidLo[k] <= solidHi[k])
                AddSpan(solidX + k % w, solidZ + k / w, solidLo[k], solidHi[k], solidWalkable[k], climb);
    }

    private void AddToSolid(int x, int z, int lo, int hi, bool isWalkable, int climb)
    {
        int lx = x - solidX, lz = z - solidZ;
        if ((uint)lx >= (uint)solidWidth || (uint)lz >= (uint)solidDepth)
        {
            AddSpan(x, z, lo, hi, isWalkable, climb);
            return;
        }
        int k = lx + lz * solidWidth;
        if (Math.Abs(hi - solidHi[k]) <= climb && solidHi[k] != int.MinValue)
            solidWalkable[k] |= isWalkable;
        else if (hi > solidHi[k])
            solidWalkable[k] = isWalkable;
        solidLo[k] = Math.Min(solidLo[k], lo);
        solidHi[k] = Math.Max(solidHi[k], hi);
    }

    /// <summary>
    /// Ground that cannot be stood on only because a low ledge lies on it (a kerb, a plank) is walkable when the
    /// ground below is and the ledge is no higher than <paramref name="climb"/>.
    /// </summary>
    public void MarkLowLedgesWalkable(int climb)
    {
        for (int column = 0; column < heads.Length; column++)
        {
            bool belowWalkable = false;
            int belowTop = 0;
            for (int s = heads[column]; s != NoSpan; s = next[s])
            {
                bool was = walkable[s];
                if (!was && belowWalkable && top[s] - belowTop <= climb)
                    walkable[s] = true;
                belowWalkable = was;
                belowTop = top[s];
            }
        }
    }

    /// <summary>Ground with less than <paramref name="height"/> of free space above it is not walkable.</summary>
    public void RequireHeadRoom(int height)
    {
        for (int column = 0; column < heads.Length; column++)
        {
            for (int s = heads[column]; s != NoSpan; s = next[s])
            {
                if (!walkable[s])
                    continue;
                int ceiling = next[s] == NoSpan ? int.MaxValue : bottom[next[s]];
                if ((long)ceiling - top[s] < height)
                    walkable[s] = false;
            }
        }
    }

    /// <summary>
    /// Bridges gaps of at most <paramref name="gapCells"/> columns along X and Z: where walkable ground lies on both
    /// sides at heights within <paramref name="climb"/> and nothing occupies the gap from <paramref name="climb"/>
    /// below the ground to <paramref name="height"/> above it, the gap's columns get ground at heights between the two.
    /// </summary>
    public void BridgeGaps(int gapCells, int climb, int height)
    {
        if (gapCells <= 0)
            return;
        var fills = new List<(int x, int z, int y)>();
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                for (int s = heads[x + z * width]; s != NoSpan; s = next[s])
                {
                    if (!walkable[s])
                        continue;
                    BridgeFrom(x, z, 1, 0, top[s], gapCells, climb, height, fills);
                    BridgeFrom(x, z, 0, 1, top[s], gapCells, climb, height, fills);
                }
            }
        }
        foreach (var (x, z, y) in fills)
            AddSpan(x, z, y, y, true, climb);
    }

    private void BridgeFrom(int x, int z, int dx, int dz, int ground, int gapCells, int climb, int height, List<(int, int, int)> fills)
    {
        for (int k = 1; k <= gapCells + 1; k++)
        {
            int cx = x + dx * k, cz = z + dz * k;
            if (cx >= width || cz >= depth)
                return;
            int column = cx + cz * width;
            int landing = WalkableNear(column, ground, climb);
            if (landing != NoSpan)
            {
                for (int j = 1; j < k; j++)
                {
                    int y = ground + (top[landing] - ground) * j / k;
                    fills.Add((x + dx * j, z + dz * j, y));
                }
                return;
            }
            if (k > gapCells || !Clear(column, ground - climb, ground + height))
                return;
        }
    }

    /// <summary>The walkable span of <paramref name="column"/> whose top is within <paramref name="climb"/> of <paramref name="ground"/>, or <see cref="NoSpan"/>.</summary>
    private int WalkableNear(int column, int ground, int climb)
    {
        for (int s = heads[column]; s != NoSpan; s = next[s])
            if (walkable[s] && Math.Abs(top[s] - ground) <= climb)
                return s;
        return NoSpan;
    }

    /// <summary>True when nothing in <paramref name="column"/> reaches into the heights <paramref name="lo"/>..<paramref name="hi"/>.</summary>
    private bool Clear(int column, int lo, int hi)
    {
        for (int s = heads[column]; s != NoSpan; s = next[s])
            if (bottom[s] < hi && top[s] > lo)
                return false;
        return true;
    }

    private int Allocate()
    {
        if (free != NoSpan)
        {
            int s = free;
            free = next[s];
            return s;
        }
        if (used == bottom.Length)
        {
            int size = used * 2;
            Array.Resize(ref bottom, size);
            Array.Resize(ref top, size);
            Array.Resize(ref walkable, size);
            Array.Resize(ref next, size);
        }
        return used++;
    }

    private void Release(int span)
    {
        next[span] = free;
        free = span;
    }

    /// <summary>Keeps the part of <paramref name="input"/> on one side of the plane axis = value (border included).</summary>
    private static int Clip(ReadOnlySpan<Vec3> input, Span<Vec3> output, int axis, float value, bool keepAbove)
    {
        int n = input.Length;
        if (n == 0)
            return 0;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % n];
            float da = (axis == 0 ? a.X : a.Z) - value;
            float db = (axis == 0 ? b.X : b.Z) - value;
            if (!keepAbove)
            {
                da = -da;
                db = -db;
            }
            bool aIn = da >= 0f, bIn = db >= 0f;
            if (aIn)
                output[count++] = a;
            if (aIn != bIn)
            {
                float t = da / (da - db);
                var p = a + (b - a) * t;
                // Pin the crossing exactly onto the plane so that rounding cannot drop it from the next clip.
                if (axis == 0)
                    p.X = value;
                else
                    p.Z = value;
                output[count++] = p;
            }
        }
        return count;
    }
}
