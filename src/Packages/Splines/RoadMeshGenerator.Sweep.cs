using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;

namespace Splines;

public sealed partial class RoadMeshGenerator
{
    // Two stations closer than this (world units) along the road are one.
    private const float StationMerge = 1e-3f;

    private readonly List<RoadProfileVertex> outline = new();
    private readonly List<Vec2> capPolygon = new();
    private readonly List<int> capOutline = new();
    private readonly List<int> capTriangles = new();
    private readonly List<(float distance, int bandBefore, int bandAfter)> stations = new();
    private readonly List<Vec3> vertices = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<int> triangles = new();
    private readonly List<SplineSample> samples = new();
    private readonly List<bool> kept = new();

    // The drawn mesh skips a station where the straight joint between its neighbours passes within this distance
    // (world units) of where the station's ring would have put the road's centre and outer corners.
    private const float DrawnTolerance = 0.005f;

    // The drawn mesh's rings stay at most this many times segmentLength apart, however straight the road.
    private const int DrawnMaxSkip = 4;

    private void Build(SplinePath? path, Mesh collided, Mesh drawn)
    {
        if (!CheckSettings(path, out float length))
        {
            collided.Clear();
            drawn.Clear();
            return;
        }
        PlaceStations(length);
        Sweep(path!, length, collided, roundSegments, coarse: false);
        Sweep(path!, length, drawn, DrawnRoundSegments(roundSegments), coarse: true);
    }

    /// <summary>Segments per quarter round of the drawn mesh: one fewer than the collided one has, but not below 2 (nor above it).</summary>
    private static int DrawnRoundSegments(int roundSegments) => Math.Min(roundSegments, Math.Max(2, roundSegments - 1));

    /// <summary>
    /// Sweeps the section with <paramref name="rounds"/> segments per quarter round along the stations into
    /// <paramref name="target"/>; a <paramref name="coarse"/> sweep keeps only the stations that change the colour
    /// band, end the road, or are needed where it bends (see <see cref="KeepStations"/>).
    /// </summary>
    private void Sweep(SplinePath path, float length, Mesh target, int rounds, bool coarse)
    {
        RoadProfile.Build(outline, width, edgeHeight, edgeRadius, depth, rounds);
        KeepStations(path, coarse);
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        triangles.Clear();

        int p = outline.Count;
        // Room for every ring (two at a band change) and the caps at once: a road of 30,000 triangles would otherwise
        // copy its lists a dozen times over as they grow.
        int rings = 0;
        for (int s = 0; s < stations.Count; s++)
            if (kept[s])
                rings += stations[s].bandBefore == stations[s].bandAfter ? 1 : 2;
        int room = (rings + 2) * p;
        vertices.EnsureCapacity(room);
        normals.EnsureCapacity(room);
        colors.EnsureCapacity(room);
        uvs.EnsureCapacity(room);
        triangles.EnsureCapacity(6 * (rings + 2) * p);
        var sample = new SplineSample();
        int ring = 0;
        float previous = float.NaN;
        for (int s = 0; s < stations.Count; s++)
        {
            if (!kept[s])
                continue;
            var (distance, bandBefore, bandAfter) = stations[s];
            bool wrap = path.closed && s == stations.Count - 1;
            sample = samples[s];
            int copies = bandBefore == bandAfter ? 1 : 2;
            for (int c = 0; c < copies; c++)
            {
                int band = c == 0 ? bandBefore : bandAfter;
                if (wrap)
                    AddRingCopy(0, distance, band);
                else
                    AddRing(in sample, distance, band);
                // Rings at one station share their positions; only rings at different stations are joined.
                if (ring > 0 && distance != previous)
                    JoinRings(ring - 1, ring, p);
                previous = distance;
                ring++;
            }
        }
        if (!path.closed)
        {
            BuildCapOutline();
            path.Evaluate(0.0, ref sample);
            AddCap(0, -sample.forward, 0f, flip: false);
            path.Evaluate(1.0, ref sample);
            AddCap((ring - 1) * p, sample.forward, length, flip: true);
        }

        target.Clear();
        target.SetVertices(CollectionsMarshal.AsSpan(vertices));
        target.SetNormals(CollectionsMarshal.AsSpan(normals));
        target.SetColors(CollectionsMarshal.AsSpan(colors));
        target.SetUv(CollectionsMarshal.AsSpan(uvs));
        target.SetTriangles(CollectionsMarshal.AsSpan(triangles));
    }

    private bool CheckSettings(SplinePath? path, out float length)
    {
        length = 0f;
        string? problem = null;
        if (path is null)
            problem = "there is no spline to sweep (set 'spline' or add a SplinePath to the object)";
        else if (path.PointCount < 2)
            problem = $"the spline on '{path.Name}' has {path.PointCount} control points; a road needs at least 2";
        else if (!(width > 0f) || !float.IsFinite(width))
            problem = $"width must be a positive number (is {width})";
        else if (!(edgeHeight >= 0f) || !float.IsFinite(edgeHeight))
            problem = $"edgeHeight must be zero or more (is {edgeHeight})";
        else if (!(edgeRadius >= 0f) || !float.IsFinite(edgeRadius))
            problem = $"edgeRadius must be zero or more (is {edgeRadius})";
        else if (!(depth > 0f) || !float.IsFinite(depth))
            problem = $"depth must be a positive number (is {depth})";
        else if (roundSegments < 1)
            problem = $"roundSegments must be 1 or more (is {roundSegments})";
        else if (!(segmentLength > 0f) || !float.IsFinite(segmentLength))
            problem = $"segmentLength must be a positive number (is {segmentLength})";
        else if (!(uvTileLength > 0f) || !float.IsFinite(uvTileLength))
            problem = $"uvTileLength must be a positive number (is {uvTileLength})";
        else if (!(stripeLength >= 0f) || !float.IsFinite(stripeLength))
            problem = $"stripeLength must be zero or more (is {stripeLength})";
        else if (!((length = path.CalculateLength()) > StationMerge))
            problem = $"the spline on '{path.Name}' has no length";
        if (problem is null)
            return true;
        Log.Error($"RoadMeshGenerator on '{Name}': {problem}; the road has no mesh.");
        return false;
    }

    /// <summary>
    /// Cross-sections at an even spacing of at most <see cref="segmentLength"/>, plus one at every change of colour
    /// band; a station where the band changes carries two rings.
    /// </summary>
    private void PlaceStations(float length)
    {
        stations.Clear();
        samples.Clear();
        int n = Math.Max(1, (int)MathF.Ceiling(length / segmentLength - 1e-4f));
        float step = length / n;
        int band = 0;
        float nextBoundary = stripeLength > 0f ? stripeLength : float.PositiveInfinity;
        for (int i = 0; i <= n; i++)
        {
            float d = i == n ? length : i * step;
            while (nextBoundary < d - StationMerge)
            {
                stations.Add((nextBoundary, band, band + 1));
                band++;
                nextBoundary += stripeLength;
            }
            if (MathF.Abs(nextBoundary - d) <= StationMerge && i < n)
            {
                stations.Add((d, band, band + 1));
                band++;
                nextBoundary += stripeLength;
                continue;
            }
            stations.Add((d, band, band));
        }
    }

    /// <summary>
    /// Samples the path at every station into <see cref="samples"/> (once per build) and marks in <see cref="kept"/>
    /// the stations this sweep uses: all of them, or for a <paramref name="coarse"/> sweep the ends, every change
    /// of colour band, and the plain stations where the road bends, twists or changes size across them.
    /// </summary>
    private void KeepStations(SplinePath path, bool coarse)
    {
        if (samples.Count != stations.Count)
        {
            samples.Clear();
            var sample = new SplineSample();
            foreach (var (distance, _, _) in stations)
            {
                path.Evaluate(path.Travel(0.0, distance), ref sample);
                samples.Add(sample);
            }
        }
        kept.Clear();
        int last = 0;
        float lastDistance = 0f;
        for (int s = 0; s < stations.Count; s++)
        {
            var (distance, bandBefore, bandAfter) = stations[s];
            bool keep = !coarse || s == 0 || s == stations.Count - 1 || bandBefore != bandAfter
                || distance - lastDistance >= DrawnMaxSkip * segmentLength - StationMerge
                || Deviates(last, s + 1);
            kept.Add(keep);
            if (keep)
            {
                last = s;
                lastDistance = distance;
            }
        }
    }

    /// <summary>
    /// True when a station between <paramref name="from"/> and <paramref name="to"/> lies farther than
    /// <see cref="DrawnTolerance"/> from the straight joint of the two: its centre or either outer corner against the
    /// same point of the two rings interpolated at its distance. A bend, a twist, a climb or a change of size all
    /// move these points off the joint.
    /// </summary>
    private bool Deviates(int from, int to)
    {
        float start = stations[from].distance, span = stations[to].distance - start;
        if (!(span > 0f))
            return false;
        float half = width * 0.5f + edgeHeight + 2f * edgeRadius;
        for (int i = from + 1; i < to; i++)
        {
            float t = (stations[i].distance - start) / span;
            for (int side = -1; side <= 1; side++)
            {
                var expected = Vec3.Lerp(Point(samples[from], side * half), Point(samples[to], side * half), t);
                if (Vec3.Distance(Point(samples[i], side * half), expected) > DrawnTolerance)
                    return true;
            }
        }
        return false;
    }

    private static Vec3 Point(in SplineSample sample, float across) => sample.position + sample.Right * (across * sample.size);

    private Color BedColor(int band) => (band & 1) == 0 ? roadColor : stripeColor;

    private void AddRing(in SplineSample sample, float distance, int band)
    {
        var right = sample.Right;
        var up = sample.up;
        float size = sample.size;
        var bed = BedColor(band);
        float v = distance / uvTileLength;
        for (int j = 0; j < outline.Count; j++)
        {
            var o = outline[j];
            var world = sample.position + right * (o.position.X * size) + up * o.position.Y;
            var normal = MathX.NormalizeSafe(right * (size != 0f ? o.normal.X / size : 0f) + up * o.normal.Y);
            vertices.Add(Transform.InverseTransformPoint(world));
            normals.Add(MathX.NormalizeSafe(Transform.InverseTransformDirection(normal)));
            colors.Add(o.edge ? edgeColor : bed);
            uvs.Add(new Vec2(o.u, v));
        }
    }

    // The closing ring of a closed road: the first ring's places and normals, so the seam is connected.
    private void AddRingCopy(int ringIndex, float distance, int band)
    {
        int start = ringIndex * outline.Count;
        var bed = BedColor(band);
        float v = distance / uvTileLength;
        for (int j = 0; j < outline.Count; j++)
        {
            vertices.Add(vertices[start + j]);
            normals.Add(normals[start + j]);
            colors.Add(outline[j].edge ? edgeColor : bed);
            uvs.Add(new Vec2(outline[j].u, v));
        }
    }

    private void JoinRings(int ringA, int ringB, int p)
    {
        int a0 = ringA * p, b0 = ringB * p;
        for (int j = 0; j + 1 < p; j++)
        {
            if (outline[j].position == outline[j + 1].position)
                continue;
            int a = a0 + j, b = a0 + j + 1, c = b0 + j, d = b0 + j + 1;
            // Seen from outside the section runs clockwise and the next ring lies ahead: (a, c, b) faces outwards.
            triangles.Add(a);
            triangles.Add(c);
            triangles.Add(b);
            triangles.Add(b);
            triangles.Add(c);
            triangles.Add(d);
        }
    }

    /// <summary>The section's outline as a polygon of distinct corners, and the triangles that fill it.</summary>
    private void BuildCapOutline()
    {
        capPolygon.Clear();
        capOutline.Clear();
        capTriangles.Clear();
        for (int j = 0; j < outline.Count; j++)
        {
            var pos = outline[j].position;
            if (capPolygon.Count > 0 && (capPolygon[^1] == pos || (j == outline.Count - 1 && capPolygon[0] == pos)))
                continue;
            capPolygon.Add(pos);
            capOutline.Add(j);
        }
        PolygonTriangulator.Triangulate(capPolygon, capTriangles);
    }

    private void AddCap(int ringStart, Vec3 outwardWorld, float distance, bool flip)
    {
        int first = vertices.Count;
        var normal = MathX.NormalizeSafe(Transform.InverseTransformDirection(outwardWorld));
        float v = distance / uvTileLength;
        for (int i = 0; i < capOutline.Count; i++)
        {
            int j = capOutline[i];
            vertices.Add(vertices[ringStart + j]);
            normals.Add(normal);
            colors.Add(edgeColor);
            uvs.Add(new Vec2(outline[j].u, v));
        }
        // The outline runs clockwise, so its triangles face back along the road; the far cap turns them round.
        for (int t = 0; t + 2 < capTriangles.Count; t += 3)
        {
            triangles.Add(first + capTriangles[t]);
            triangles.Add(first + (flip ? capTriangles[t + 2] : capTriangles[t + 1]));
            triangles.Add(first + (flip ? capTriangles[t + 1] : capTriangles[t + 2]));
        }
    }
}
