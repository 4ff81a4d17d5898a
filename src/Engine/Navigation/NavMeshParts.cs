namespace Engine.Navigation;

/// <summary>Polygons and portals gathered while a navigation mesh is made, before they are packed into a <see cref="NavMesh"/>.</summary>
internal sealed class NavMeshParts
{
    public readonly List<Vec3> vertices = new();
    public readonly List<int> polygonStart = new();
    public readonly List<Link> links = new();

    public int PolygonCount => polygonStart.Count;

    public int AddPolygon(ReadOnlySpan<Vec3> corners)
    {
        polygonStart.Add(vertices.Count);
        foreach (var c in corners)
            vertices.Add(c);
        return polygonStart.Count - 1;
    }

    /// <summary>
    /// A portal from polygon <paramref name="from"/> into <paramref name="to"/> along the segment
    /// <paramref name="a"/>–<paramref name="b"/>, its ends sorted into left and right as seen leaving
    /// <paramref name="from"/>.
    /// </summary>
    public void AddPortal(int from, int to, Vec3 a, Vec3 b)
    {
        var centre = Centre(from);
        var mid = (a + b) * 0.5f;
        // Travelling outwards from the polygon's centre, the left end is the one to the left of the travel.
        var travel = mid - centre;
        bool aLeft = NavMesh.Cross2(travel, a - mid) > 0f;
        links.Add(aLeft ? new Link(from, to, a, b) : new Link(from, to, b, a));
    }

    private Vec3 Centre(int polygon)
    {
        int s = polygonStart[polygon];
        int e = polygon + 1 < polygonStart.Count ? polygonStart[polygon + 1] : vertices.Count;
        var sum = Vec3.Zero;
        for (int i = s; i < e; i++)
            sum += vertices[i];
        return sum / (e - s);
    }

    public readonly struct Link(int from, int to, Vec3 left, Vec3 right)
    {
        public readonly int from = from;
        public readonly int to = to;
        public readonly Vec3 left = left;
        public readonly Vec3 right = right;
    }
}
