/*
 * Tests Png.Write and Png.Read through real files. Images are written and read back, a screenshot
 * comes from a separate PNG encoder, and damaged files must fail with an InvalidDataException that
 * names the path. Each test case runs on its own instance, with a temporary folder that Dispose
 * deletes.
 */
using LevelSheet;
using StbImageWriteSharp;

namespace LevelSheet.Tests;

/// <summary>The sheets' PNG files: what is written reads back the same, and a screenshot (RGBA) reads as its colours.</summary>
public sealed class PngTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zelvo-png-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    public void Write_ThenRead_GivesTheSamePixels(int width, int height)
    {
        var image = new Image(width, height);
        var random = new Random(width * 1000 + height);
        // The seed comes from the size, 7003 for 7 x 3, so a failing case repeats with the same
        // noise.
        random.NextBytes(image.Rgb);
        // A flat band too, where a row filter has something to predict.
        for (int x = 0; x < width; x++)
            image.Set(x, height / 2, 200, 40, 90);
        string path = Path.Combine(folder, "sheet.png");

        Png.Write(path, image);
        var back = Png.Read(path);

        Assert.Equal((width, height), (back.Width, back.Height));
        Assert.Equal(image.Rgb, back.Rgb);
    }

    [Fact]
    public void Read_ScreenshotWithAlpha_KeepsTheColoursAndDropsTheAlpha()
    {
        // Four pixels with alpha 255, 128, 0 and 255. The expected colours are unchanged, so alpha
        // must neither blend nor darken them, even at 0.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 255];
        string path = Path.Combine(folder, "shot.png");
        using (var file = File.Create(path))
            new ImageWriter().WritePng(rgba, 2, 2, ColorComponents.RedGreenBlueAlpha, file);

        var image = Png.Read(path);

        Assert.Equal(new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 10, 20, 30 }, image.Rgb);
    }

    [Theory]
    [InlineData("text", "not a PNG file")]
    [InlineData("cut", "the PNG cannot be read")]
    public void Read_DamagedFile_ThrowsNamingTheFile(string kind, string words)
    {
        string path = Path.Combine(folder, kind + ".png");
        var image = new Image(16, 16);
        Png.Write(path, image);
        var bytes = File.ReadAllBytes(path);
        // The text case replaces the whole content; the cut case keeps the first half, so the PNG
        // signature survives and reading fails later.
        File.WriteAllBytes(path, kind == "text" ? "not an image"u8.ToArray() : bytes[..(bytes.Length / 2)]);

        var e = Assert.Throws<InvalidDataException>(() => Png.Read(path));

        Assert.StartsWith(path + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(words, e.Message, StringComparison.Ordinal);
    }
}
