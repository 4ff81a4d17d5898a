namespace LevelSheet;

/// <summary>An image of 8-bit RGB pixels, row by row from the top.</summary>
public sealed class Image(int width, int height)
{
    public int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    public int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
    public byte[] Rgb { get; } = new byte[width * height * 3];

    public void Fill(byte r, byte g, byte b)
    {
        for (int i = 0; i < Rgb.Length; i += 3)
            (Rgb[i], Rgb[i + 1], Rgb[i + 2]) = (r, g, b);
    }

    /// <summary>Sets the pixel at (<paramref name="x"/>, <paramref name="y"/>); outside the image nothing happens.</summary>
    public void Set(int x, int y, byte r, byte g, byte b)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        int i = (y * Width + x) * 3;
        (Rgb[i], Rgb[i + 1], Rgb[i + 2]) = (r, g, b);
    }

    /// <summary>Copies <paramref name="source"/> with its top left at (<paramref name="x"/>, <paramref name="y"/>), clipped to this image.</summary>
    public void Paste(Image source, int x, int y)
    {
        for (int sy = 0; sy < source.Height; sy++)
        {
            int ty = y + sy;
            if ((uint)ty >= (uint)Height)
                continue;
            int from = Math.Max(0, -x), to = Math.Min(source.Width, Width - x);
            if (to <= from)
                continue;
            source.Rgb.AsSpan((sy * source.Width + from) * 3, (to - from) * 3).CopyTo(Rgb.AsSpan((ty * Width + x + from) * 3));
        }
    }

    /// <summary>
    /// This image shrunk (or grown) to <paramref name="width"/> x <paramref name="height"/>, each new pixel the average
    /// of the area of the old image it covers, so that thin lines and small text fade rather than vanish.
    /// </summary>
    public Image Resized(int width, int height)
    {
        // Horizontally first into floats, then vertically.
        var across = new float[Height * width * 3];
        var xs = Weights(Width, width);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                foreach (var (from, weight) in xs[x])
                {
                    int s = (y * Width + from) * 3, t = (y * width + x) * 3;
                    across[t] += Rgb[s] * weight;
                    across[t + 1] += Rgb[s + 1] * weight;
                    across[t + 2] += Rgb[s + 2] * weight;
                }
            }
        }
        var result = new Image(width, height);
        var ys = Weights(Height, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float r = 0f, g = 0f, b = 0f;
                foreach (var (from, weight) in ys[y])
                {
                    int s = (from * width + x) * 3;
                    r += across[s] * weight;
                    g += across[s + 1] * weight;
                    b += across[s + 2] * weight;
                }
                int t = (y * width + x) * 3;
                result.Rgb[t] = ToByte(r);
                result.Rgb[t + 1] = ToByte(g);
                result.Rgb[t + 2] = ToByte(b);
            }
        }
        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>For each of <paramref name="to"/> new pixels, the old pixels of <paramref name="from"/> it covers and how much of each (summing to 1).</summary>
    private static List<(int from, float weight)>[] Weights(int from, int to)
    {
        var result = new List<(int, float)>[to];
        double scale = (double)from / to;
        for (int i = 0; i < to; i++)
        {
            double start = i * scale, end = (i + 1) * scale;
            var list = new List<(int, float)>();
            for (int s = (int)Math.Floor(start); s < Math.Min(from, (int)Math.Ceiling(end)); s++)
            {
                double cover = Math.Min(end, s + 1) - Math.Max(start, s);
                if (cover > 0)
                    list.Add((s, (float)(cover / (end - start))));
            }
            result[i] = list;
        }
        return result;
    }
}
