/*
 * Turns the text printed by an autoplay run into one record per level and paints those records as
 * a picture with two panels sharing a horizontal axis. Parse builds the list and Draw takes it as
 * it stands, so a level's place across the chart comes from its index, not its number. A margin
 * the run did not report travels between the two as positive infinity, which Draw leaves out of
 * the scale and Series shows as a gap. No state is kept between calls: the helpers paint straight
 * into the image Draw creates, so whatever is painted later covers what was there.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace LevelSheet;

/// <summary>One level as the bot played it: its number, scene, whether it won, seconds, and its closest calls (world units).</summary>
public readonly record struct LevelPlay(int Level, string Scene, bool Won, float Seconds, float HazardMargin, float EdgeMargin);

/// <summary>
/// The difficulty curve of the level list: the bot's closest calls and the length of every level, in playing order,
/// read from the lines the app's --autoplay prints and drawn as a chart (docs/difficulty.png).
/// </summary>
public static partial class DifficultyChart
{
    public const int Width = 1400, Height = 800;

    /// <summary>
    /// Stacked from the top these put the lower panel's base at 64 + 20 + 330 + 70 + 200 = 684,
    /// leaving 116 pixels of Height for the level numbers and the axis caption. Raising one means
    /// checking that sum against Height.
    /// </summary>
    private const int Left = 96, Right = 40, Top = 64, PanelGap = 70, MarginsHeight = 330, LengthHeight = 200;

    private static readonly (byte r, byte g, byte b) Background = (0x2A, 0x2A, 0x33), Ink = (0xF4, 0xF1, 0xFA), Faint = (0x4A, 0x4A, 0x58),
        Zero = (0x9A, 0x96, 0xAA), Hazard = (0xFF, 0x6F, 0xA8), Edge = (0x6E, 0xC6, 0xFF), Length = (0xFF, 0xD9, 0x5E), Lost = (0xFF, 0x40, 0x40);

    /// <summary>
    /// Groups 5 and 6 stay unmatched for "no hazard" and "never on the road", and Parse relies on
    /// that. The pattern is anchored at both ends, so a change in the app's wording makes the line
    /// be passed over without an error.
    /// </summary>
    [GeneratedRegex(@"^level (\d+) \(([^)]+)\): (won|failed|failed \(timed out\)) in (-?[\d.]+) s; closest (?:no hazard|(-?[\d.]+) to a hazard(?: at \d+ along)?), (?:never on the road|(-?[\d.]+) to the edge(?: at \d+ along)?)$")]
    private static partial Regex LevelLine();

    /// <summary>The levels in the app's --autoplay output <paramref name="text"/>, in the order printed; other lines are passed over.</summary>
    public static List<LevelPlay> Parse(string text)
    {
        var plays = new List<LevelPlay>();
        foreach (var line in text.Split('\n'))
        {
            // Trimming also takes off the carriage return that splitting at '\n' leaves on Windows
            // line ends, which would otherwise defeat the closing anchor.
            var m = LevelLine().Match(line.Trim());
            if (!m.Success)
                continue;
            // Infinity rather than 0, because 0 is a real margin and would be plotted as a very
            // close call.
            static float Number(Group g) => g.Success ? float.Parse(g.Value, CultureInfo.InvariantCulture) : float.PositiveInfinity;
            plays.Add(new LevelPlay(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value, m.Groups[3].Value == "won",
                float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), Number(m.Groups[5]), Number(m.Groups[6])));
        }
        return plays;
    }

    /// <summary>
    /// The chart: above, the least room the bot left to a hazard (pink) and to the road's edge (blue) in each level,
    /// lower meaning harder; below, the seconds each level took. A level the bot lost is marked red.
    /// </summary>
    public static Image Draw(IReadOnlyList<LevelPlay> plays)
    {
        if (plays.Count == 0)
            throw new ArgumentException("No levels to draw.", nameof(plays));
        var image = new Image(Width, Height);
        image.Fill(Background.r, Background.g, Background.b);
        Text(image, "Difficulty in playing order: the closest calls of the bot (lower is harder) and the length of each level", Left, 18, 2, Ink);

        int plotWidth = Width - Left - Right;
        float step = plotWidth / (float)plays.Count;
        // Centre of level i's slot: with 10 levels a slot is 126.4 pixels, so level 0 sits at 96 +
        // 63 = 159.
        int X(int i) => Left + (int)MathF.Round(step * (i + 0.5f));

        // Closest calls, in world units.
        var finite = plays.SelectMany(p => new[] { p.HazardMargin, p.EdgeMargin }).Where(float.IsFinite).ToList();
        // The scale runs at least from -0.3 to 0.6 and widens outwards to whole tenths, so a worst
        // margin of -0.42 gives -0.5. It therefore holds zero whatever the data, and high - low
        // cannot be 0 in Y.
        float low = MathF.Floor(MathF.Min(-0.3f, finite.DefaultIfEmpty(0f).Min()) * 10f) / 10f;
        float high = MathF.Ceiling(MathF.Max(0.6f, finite.DefaultIfEmpty(0f).Max()) * 10f) / 10f;
        int top = Top + 20, bottom = top + MarginsHeight;
        // Image rows count downwards, hence the subtraction from bottom: on the scale -0.3 to 0.6,
        // zero lies 0.3 / 0.9 * 330 = 110 pixels above bottom, at row 304.
        int Y(float v) => bottom - (int)MathF.Round((v - low) / (high - low) * MarginsHeight);
        // Counting in whole tenths keeps rounding errors from adding up and lets k == 0 pick out
        // the zero line exactly.
        for (int k = (int)MathF.Round(low * 10f); k <= (int)MathF.Round(high * 10f); k++)
        {
            float v = k / 10f;
            HLine(image, Left, Width - Right, Y(v), k == 0 ? Zero : Faint);
            string label = v.ToString("0.0", CultureInfo.InvariantCulture);
            Text(image, label, Left - 12 - Glyphs.Measure(label, 2), Y(v) - 8, 2, Ink);
        }
        Text(image, "room left, world units", Left, top - 20, 2, Ink);
        Legend(image, Width - Right - 560, top - 20, Hazard, "to a hazard");
        Legend(image, Width - Right - 300, top - 20, Edge, "to the road edge");
        Series(image, plays.Select(p => p.HazardMargin).ToArray(), X, Y, Hazard);
        Series(image, plays.Select(p => p.EdgeMargin).ToArray(), X, Y, Edge);

        // Length, in seconds.
        int lengthTop = bottom + PanelGap, lengthBottom = lengthTop + LengthHeight;
        // Rounded up to the next ten so that the top grid line is at or above the tallest bar: 43
        // seconds gives a scale of 50.
        float longest = MathF.Ceiling(plays.Max(p => p.Seconds) / 10f) * 10f;
        int Ys(float s) => lengthBottom - (int)MathF.Round(s / longest * LengthHeight);
        Text(image, "seconds the level took", Left, lengthTop - 26, 2, Ink);
        for (float s = 0f; s <= longest; s += 10f)
        {
            HLine(image, Left, Width - Right, Ys(s), s == 0f ? Zero : Faint);
            string label = s.ToString("0", CultureInfo.InvariantCulture);
            Text(image, label, Left - 12 - Glyphs.Measure(label, 2), Ys(s) - 8, 2, Ink);
        }
        // Bars take about three fifths of a slot, and never shrink below 2 pixels either side of
        // the centre when there are many levels.
        int barHalf = Math.Max(2, (int)(step * 0.3f));
        for (int i = 0; i < plays.Count; i++)
        {
            var colour = plays[i].Won ? Length : Lost;
            Rect(image, X(i) - barHalf, Ys(plays[i].Seconds), X(i) + barHalf, lengthBottom, colour);
            string number = $"#{plays[i].Level}";
            Text(image, number, X(i) - Glyphs.Measure(number, 2) / 2, lengthBottom + 10, 2, Ink);
            if (!plays[i].Won)
                Text(image, "lost", X(i) - Glyphs.Measure("lost", 2) / 2, Ys(plays[i].Seconds) - 22, 2, Lost);
        }
        Text(image, "level number, in playing order", Left, lengthBottom + 40, 2, Ink);
        return image;
    }

    private static void Series(Image image, float[] values, Func<int, int> x, Func<float, int> y, (byte r, byte g, byte b) colour)
    {
        for (int i = 0; i < values.Length; i++)
        {
            if (!float.IsFinite(values[i]))
                continue;
            // Joins only neighbours that both have a value, so an unreported level breaks the
            // curve instead of being bridged.
            if (i > 0 && float.IsFinite(values[i - 1]))
                Line(image, x(i - 1), y(values[i - 1]), x(i), y(values[i]), colour);
            Rect(image, x(i) - 4, y(values[i]) - 4, x(i) + 4, y(values[i]) + 4, colour);
        }
    }

    private static void Legend(Image image, int x, int y, (byte r, byte g, byte b) colour, string text)
    {
        Rect(image, x, y + 4, x + 24, y + 10, colour);
        Text(image, text, x + 32, y, 2, Ink);
    }

    private static void Text(Image image, string text, int x, int y, int scale, (byte r, byte g, byte b) ink) => Glyphs.Draw(image, text, x, y, scale, ink);

    private static void HLine(Image image, int x0, int x1, int y, (byte r, byte g, byte b) c)
    {
        for (int x = x0; x <= x1; x++)
            image.Set(x, y, c.r, c.g, c.b);
    }

    /// <summary>
    /// Both corners are included, so a marker from -4 to +4 is 9 pixels wide. The rows may come in
    /// either order, but x0 must not exceed x1 or nothing is painted.
    /// </summary>
    private static void Rect(Image image, int x0, int y0, int x1, int y1, (byte r, byte g, byte b) c)
    {
        for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
        {
            for (int x = x0; x <= x1; x++)
                image.Set(x, y, c.r, c.g, c.b);
        }
    }

    /// <summary>A line two pixels thick from (x0, y0) to (x1, y1).</summary>
    private static void Line(Image image, int x0, int y0, int x1, int y1, (byte r, byte g, byte b) c)
    {
        // One step per pixel of the longer axis, so neighbouring steps are never more than a pixel
        // apart and the line has no holes.
        int n = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int k = 0; k <= n; k++)
        {
            // The Max guards the case where both ends coincide: n is 0, and the single step would
            // otherwise divide 0 by 0.
            int x = x0 + (int)MathF.Round((x1 - x0) * (float)k / Math.Max(1, n));
            int y = y0 + (int)MathF.Round((y1 - y0) * (float)k / Math.Max(1, n));
            Rect(image, x, y, x + 1, y + 1, c);
        }
    }
}
