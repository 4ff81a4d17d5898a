using StbImageSharp;
using StbImageWriteSharp;

namespace LevelSheet;

/// <summary>
/// Reads and writes the PNG files of the sheets: 8-bit RGB. Reading takes any PNG (the app's screenshots are RGBA)
/// and drops alpha, since a screenshot is opaque.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The image in <paramref name="path"/>; throws <see cref="InvalidDataException"/> naming the file when it is not a PNG it can read.</summary>
    public static Image Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan().StartsWith(Signature))
            throw new InvalidDataException($"{path}: not a PNG file.");
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder says what is wrong in its own words, as a plain exception.
            throw new InvalidDataException($"{path}: the PNG cannot be read ({e.Message}).", e);
        }
        var image = new Image(decoded.Width, decoded.Height);
        decoded.Data.AsSpan(0, image.Rgb.Length).CopyTo(image.Rgb);
        return image;
    }

    /// <summary>Writes <paramref name="image"/> as an RGB PNG to <paramref name="path"/>, replacing what is there.</summary>
    public static void Write(string path, Image image)
    {
        using var file = File.Create(path);
        new ImageWriter().WritePng(image.Rgb, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, file);
    }
}
