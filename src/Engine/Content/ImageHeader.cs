using System.Buffers.Binary;

namespace Engine.Content;

/// <summary>Reads the size and format of an image file from its first bytes, without decoding it.</summary>
internal static class ImageHeader
{
    /// <summary>Width, height and format name; a null format means the bytes are not a known image.</summary>
    public static (int Width, int Height, string? Format) Read(string path)
    {
        Span<byte> head = stackalloc byte[32];
        int n;
        try
        {
            using var stream = File.OpenRead(path);
            n = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (0, 0, null);
        }
        return Parse(head[..n]);
    }

    public static (int Width, int Height, string? Format) Parse(ReadOnlySpan<byte> b)
    {
        // PNG: signature, then the IHDR chunk with big-endian width and height.
        if (b.Length >= 24 && b[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) &&
            b.Slice(12, 4).SequenceEqual("IHDR"u8))
            return (BinaryPrimitives.ReadInt32BigEndian(b.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(b.Slice(20, 4)), "png");
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
            return (0, 0, "jpeg");
        if (b.Length >= 26 && b[0] == (byte)'B' && b[1] == (byte)'M')
            return (BinaryPrimitives.ReadInt32LittleEndian(b.Slice(18, 4)), Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(b.Slice(22, 4))), "bmp");
        if (b.Length >= 18 && b[2] is 2 or 3 or 10 or 11)
            return (BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(12, 2)), BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(14, 2)), "tga");
        return (0, 0, null);
    }
}
