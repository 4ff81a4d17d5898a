namespace Splines;

/// <summary>
/// The cross-section a road is swept with: a flat bed, on each side a concave slope rising into a rounded edge, outer
/// walls and a flat underside. The outline runs round the section clockwise as seen looking along the road (up the
/// left wall, over the top from left to right, down the right wall, back along the underside), so that sweeping it
/// forward gives outward-facing triangles. Vertices repeat, at the same position, where the normal breaks (the
/// underside's corners) or the colour changes (the top of each inner slope); consecutive vertices at one position
/// form no segment.
/// </summary>
internal static class RoadProfile
{
    /// <summary>Vertices of the outline for <paramref name="roundSegments"/> segments per quarter round: 6 × k + 8.</summary>
    public static int VertexCount(int roundSegments) => 6 * roundSegments + 8;

    /// <summary>
    /// Fills <paramref name="outline"/> (cleared first) with the section for a bed of <paramref name="width"/>, inner
    /// slopes of radius <paramref name="edgeHeight"/>, edge tops of radius <paramref name="edgeRadius"/> and a slab of
    /// <paramref name="depth"/> below the bed. All lengths must be positive and finite.
    /// </summary>
    public static void Build(List<RoadProfileVertex> outline, float width, float edgeHeight, float edgeRadius, float depth, int roundSegments)
    {
        outline.Clear();
        int k = Math.Max(1, roundSegments);
        float w = width * 0.5f, h = edgeHeight, r = edgeRadius;
        float outer = w + h + 2f * r;
        var points = new List<(Vec2 p, bool edge, bool hardBefore)>(VertexCount(k));

        // Left outer wall, from the underside's corner up to the start of the rounded top.
        points.Add((new Vec2(-outer, -depth), true, false));
        // Left edge top: half a circle over the top, from its outer side to its inner side.
        var leftTop = new Vec2(-(w + h + r), h);
        for (int i = 0; i <= 2 * k; i++)
        {
            float phi = MathF.PI * (1f - (float)i / (2 * k));
            points.Add((leftTop + r * new Vec2(MathF.Cos(phi), MathF.Sin(phi)), true, false));
        }
        // Left inner slope: a concave quarter circle down to the bed; it takes the road's colour, so its top repeats.
        var leftSlope = new Vec2(-w, h);
        for (int i = 0; i <= k; i++)
        {
            float theta = MathF.PI * 0.5f * (1f - (float)i / k);
            points.Add((leftSlope + h * new Vec2(-MathF.Sin(theta), -MathF.Cos(theta)), false, false));
        }
        // Right inner slope (from the bed up), right edge top, right outer wall: the mirror of the left side.
        var rightSlope = new Vec2(w, h);
        for (int i = 0; i <= k; i++)
        {
            float theta = MathF.PI * 0.5f * i / k;
            points.Add((rightSlope + h * new Vec2(MathF.Sin(theta), -MathF.Cos(theta)), false, false));
        }
        var rightTop = new Vec2(w + h + r, h);
        for (int i = 0; i <= 2 * k; i++)
        {
            float phi = MathF.PI * (1f - (float)i / (2 * k));
            points.Add((rightTop + r * new Vec2(MathF.Cos(phi), MathF.Sin(phi)), true, false));
        }
        points.Add((new Vec2(outer, -depth), true, false));
        // The underside, from right to left, with hard corners at both ends.
        points.Add((new Vec2(outer, -depth), true, true));
        points.Add((new Vec2(-outer, -depth), true, false));

        // Where one arc meets the next, both compute the shared corner by their own formula, which can differ in the
        // last bits; a repeat must sit at exactly the same place, or the sweep joins the two into a sliver of
        // zero-area triangles.
        float same = 1e-5f * (outer + depth);
        for (int i = 1; i < points.Count; i++)
        {
            if (points[i].p != points[i - 1].p && Vec2.Distance(points[i].p, points[i - 1].p) < same)
                points[i] = (points[i - 1].p, points[i].edge, points[i].hardBefore);
        }

        // Outward normal of a segment going along d in this clockwise outline: d turned a quarter to the left.
        static Vec2 SegmentNormal(Vec2 a, Vec2 b)
        {
            var d = b - a;
            float len = d.Length();
            return len > 0f ? new Vec2(-d.Y, d.X) / len : Vec2.Zero;
        }

        float total = 0f;
        for (int i = 1; i < points.Count; i++)
            total += Vec2.Distance(points[i - 1].p, points[i].p);
        float along = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0)
                along += Vec2.Distance(points[i - 1].p, points[i].p);
            var p = points[i].p;
            // Neighbours along the outline that are not at this very position (repeats share a place, not a segment).
            Vec2 before = Vec2.Zero, after = Vec2.Zero;
            if (!points[i].hardBefore)
            {
                for (int j = i - 1; j >= 0; j--)
                {
                    if (points[j].p != p)
                    {
                        before = SegmentNormal(points[j].p, p);
                        break;
                    }
                    if (points[j].hardBefore || points[j + 1].hardBefore)
                        break;
                }
            }
            bool hardAfter = i + 1 < points.Count && points[i + 1].hardBefore;
            if (!hardAfter)
            {
                for (int j = i + 1; j < points.Count; j++)
                {
                    if (points[j].p != p)
                    {
                        after = SegmentNormal(p, points[j].p);
                        break;
                    }
                    if (points[j].hardBefore)
                        break;
                }
            }
            var n = before + after;
            float nl = n.Length();
            outline.Add(new RoadProfileVertex
            {
                position = p,
                normal = nl > 0f ? n / nl : Vec2.UnitY,
                u = total > 0f ? along / total : 0f,
                edge = points[i].edge,
            });
        }
    }
}
