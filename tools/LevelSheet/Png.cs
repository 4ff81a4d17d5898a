/*
 * Keeps pictures in memory as packed RGB bytes, scales and pastes them, and converts them to and
 * from PNG files. Reading checks the signature, walks the chunks, inflates the joined IDAT data
 * and undoes each row's filter into a new Image. Writing runs the other way: it picks a filter per
 * row, deflates the rows and wraps the result in chunks with checksums. Both directions predict
 * bytes from the left, upper and corner neighbours, so their filter arithmetic has to stay
 * matched. The Rgb array is the shared state: the PNG code reads and fills it directly, without
 * going through Set.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace LevelSheet;

/// <summary>An image of 8-bit RGB pixels, row by row from the top.</summary>
public sealed class Image(int width, int height)
{
    /// <summary>
    /// Initialisers run in the order they are written, so a size of zero or less throws here before
    /// the pixel array is allocated.
    /// </summary>
    public int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    public int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
    /// <summary>
    /// Pixel (x, y) starts at byte (y * Width + x) * 3. A new image is black because the array
    /// starts zeroed.
    /// </summary>
    public byte[] Rgb { get; } = new byte[width * height * 3];

    public void Fill(byte r, byte g, byte b)
    {
        for (int i = 0; i < Rgb.Length; i += 3)
            (Rgb[i], Rgb[i + 1], Rgb[i + 2]) = (r, g, b);
    }

    /// <summary>Sets the pixel at (<paramref name="x"/>, <paramref name="y"/>); outside the image nothing happens.</summary>
    public void Set(int x, int y, byte r, byte g, byte b)
    {
        // As uint a negative coordinate becomes a huge number, so one comparison per axis rejects
        // both sides: -1 turns into 4294967295.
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
            // The range of source columns that land inside this image. With x = -3, a source 10
            // wide and an image 5 wide, from is 3 and to is 8, so five pixels go to columns 0 to
            // 4.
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
        // The weights depend only on the column, so they are worked out once and reused for each
        // row; the second pass does the same for rows.
        var xs = Weights(Width, width);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                foreach (var (from, weight) in xs[x])
                {
                    // The intermediate picture has the new width but still the old height, hence
                    // the different row lengths in s and t. Sums stay in float so that rounding
                    // happens only once, at the end.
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

    /// <summary>
    /// Rounds before the cast, which alone would cut off the fraction, and clamps so that a value
    /// outside 0 to 255 cannot wrap round.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>For each of <paramref name="to"/> new pixels, the old pixels of <paramref name="from"/> it covers and how much of each (summing to 1).</summary>
    private static List<(int from, float weight)>[] Weights(int from, int to)
    {
        var result = new List<(int, float)>[to];
        // Old pixels per new pixel. From 5 to 2 it is 2.5: new pixel 0 spans 0 to 2.5 and takes
        // old pixels 0, 1 and 2 with weights 0.4, 0.4 and 0.2. When growing from 2 to 4 it is 0.5,
        // and new pixel 1 takes old pixel 0 alone with weight 1.
        double scale = (double)from / to;
        for (int i = 0; i < to; i++)
        {
            double start = i * scale, end = (i + 1) * scale;
            var list = new List<(int, float)>();
            // The cap at from keeps a rounding error in end from reaching past the last old pixel.
            for (int s = (int)Math.Floor(start); s < Math.Min(from, (int)Math.Ceiling(end)); s++)
            {
                // Length of the overlap between the old pixel's span, s to s + 1, and the new
                // pixel's span.
                double cover = Math.Min(end, s + 1) - Math.Max(start, s);
                if (cover > 0)
                    list.Add((s, (float)(cover / (end - start))));
            }
            result[i] = list;
        }
        return result;
    }
}

/// <summary>
/// Reads and writes PNG files of 8-bit colour, the kind the app's screenshots are: truecolour with or without alpha,
/// not interlaced. Alpha is dropped when reading (a screenshot is opaque).
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The image in <paramref name="path"/>; throws <see cref="InvalidDataException"/> naming the file when it is not a PNG of that kind.</summary>
    public static Image Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new InvalidDataException($"{path}: not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        int at = Signature.Length;
        while (true)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC of four bytes each, around
            // an empty body.
            if (at + 12 > bytes.Length)
                throw new InvalidDataException($"{path}: the file ends inside a chunk.");
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            // A stored length above int.MaxValue turns negative in the cast and is caught by the
            // first test.
            if (length < 0 || at + 12 + length > bytes.Length)
                throw new InvalidDataException($"{path}: the {type} chunk runs past the end of the file.");
            var body = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                byte depth = body[8], colour = body[9], interlace = body[12];
                // Zero marks an unsupported colour type here, and after the loop it also shows
                // that no IHDR was met.
                channels = colour switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA PNG files without interlacing are read (this one has depth {depth}, colour type {colour}, interlace {interlace}).");
            }
            else if (type == "IDAT")
                data.Write(body);
            else if (type == "IEND")
                break;
            at += 12 + length;
        }
        if (channels == 0)
            throw new InvalidDataException($"{path}: no IHDR chunk.");
        // Bytes of pixels in one row; in the inflated data each row is one byte longer, for the
        // filter number in front.
        int stride = width * channels;
        var raw = new byte[height * (stride + 1)];
        // Writing the IDAT bodies left the position at the end, so it must go back before
        // inflating. The bodies form one zlib stream and can only be inflated once joined.
        data.Position = 0;
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            try
            {
                z.ReadExactly(raw);
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
            {
                throw new InvalidDataException($"{path}: the image data is cut short or damaged.");
            }
        }
        var image = new Image(width, height);
        // The first row has nothing above it, and PNG filters count that as zeros. After each row
        // the two buffers swap, so the restored row becomes the one above and the older buffer is
        // overwritten.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels, path, y);
            for (int x = 0; x < width; x++)
            {
                int s = x * channels, t = (y * width + x) * 3;
                image.Rgb[t] = row[s];
                image.Rgb[t + 1] = row[s + 1];
                image.Rgb[t + 2] = row[s + 2];
            }
            (previous, row) = (row, previous);
        }
        return image;
    }

    /// <summary>
    /// Restores a row in place. It must run left to right, because left has to be an already
    /// restored byte; bpp is the distance to the same channel of the neighbouring pixel.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] above, int bpp, string path, int y)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0, up = above[i], corner = i >= bpp ? above[i - bpp] : 0;
            // The addition wraps modulo 256, mirroring the subtraction in Write: 250 plus a
            // prediction of 10 gives 4.
            row[i] += filter switch
            {
                0 => 0,
                1 => (byte)left,
                2 => (byte)up,
                3 => (byte)((left + up) / 2),
                4 => Paeth(left, up, corner),
                _ => throw new InvalidDataException($"{path}: row {y} has the unknown filter {filter}."),
            };
        }
    }

    private static byte Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. For 10, 20 and 12 the estimate is 18, the
        // distances are 8, 2 and 6, and b wins. Ties go to a, then b; changing that order would
        // break decoding.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>Writes <paramref name="image"/> as an RGB PNG, each row with the filter that leaves it smallest.</summary>
    public static void Write(string path, Image image)
    {
        int stride = image.Width * 3;
        var raw = new byte[image.Height * (stride + 1)];
        var candidates = new byte[5][];
        for (int f = 0; f < 5; f++)
            candidates[f] = new byte[stride];
        var zero = new byte[stride];
        for (int y = 0; y < image.Height; y++)
        {
            var row = image.Rgb.AsSpan(y * stride, stride);
            // Filters look at the unfiltered row above, so this reads the image itself and not the
            // filtered bytes in raw.
            var above = y > 0 ? image.Rgb.AsSpan((y - 1) * stride, stride) : zero;
            int best = 0;
            long bestCost = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long cost = 0;
                for (int i = 0; i < stride; i++)
                {
                    int left = i >= 3 ? row[i - 3] : 0, up = above[i], corner = i >= 3 ? above[i - 3] : 0;
                    byte predicted = f switch
                    {
                        0 => 0,
                        1 => (byte)left,
                        2 => (byte)up,
                        3 => (byte)((left + up) / 2),
                        _ => Paeth(left, up, corner),
                    };
                    byte v = (byte)(row[i] - predicted);
                    candidates[f][i] = v;
                    // Counts the difference as a signed distance from zero, so 255 costs 1 and 128
                    // costs 128. The sum only estimates how well the row will compress; nothing is
                    // deflated to compare.
                    cost += v < 128 ? v : 256 - v;
                }
                // The strict comparison keeps the lowest filter number on a tie, so an all-black
                // row uses filter 0.
                if (cost < bestCost)
                    (best, bestCost) = (f, cost);
            }
            raw[y * (stride + 1)] = (byte)best;
            candidates[best].CopyTo(raw, y * (stride + 1) + 1);
        }
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes out its last bytes, so this must finish before the
        // buffer is copied into the IDAT chunk.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);

        // Bytes 10 to 12 stay zero: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)image.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)image.Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        using var file = File.Create(path);
        file.Write(Signature);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// Writes length, type, data and CRC in that order. The length counts the data alone, while the
    /// CRC also covers the type, which must be four ASCII characters to fit the head.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, CrcOf(head.AsSpan(4, 4), data));
        s.Write(tail);
    }

    /// <summary>The chunk's check: the CRC-32 of its type and its data.</summary>
    private static uint CrcOf(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data) =>
        Step(Step(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;

    /// <summary>
    /// Advances the CRC bit by bit, lowest bit first, without the starting and final inversion.
    /// Leaving those to CrcOf lets type and data be chained as if they were one run of bytes.
    /// </summary>
    private static uint Step(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
