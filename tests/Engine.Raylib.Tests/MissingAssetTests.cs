namespace Engine.Raylib.Tests;

/// <summary>Content that names files which are not there: logged by name, drawn plainly, never a crash.</summary>
[Collection(WindowCollection.Name)]
public class MissingAssetTests
{
    [SkippableFact]
    public void MissingFontTextureAndSprite_AreLoggedByNameAndDrawnPlainly()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        var path = Path.Combine(Path.GetTempPath(), "zelvo-window-tests", $"missing-{Environment.ProcessId}.png");
        var (code, output) = WindowRun.Probe($"{WindowProbe.MissingAssets} '{path}'");
        Assert.True(code == 0, output);
        Assert.Contains("Missing.ttf", output, StringComparison.Ordinal);
        Assert.Contains("font 'fonts/Fancy'", output, StringComparison.Ordinal);
        Assert.Contains("Texture 'textures/grass'", output, StringComparison.Ordinal);
        Assert.Contains("Texture 'sprites/badge-sheet'", output, StringComparison.Ordinal);

        var px = WindowRun.Load(path);
        // The box keeps its material colour without its texture.
        var green = px.Find(c => c.G > 120 && c.R < 60 && c.B < 80);
        Assert.True(green.Count > 5000, $"green box pixels: {green.Count}");
        // The image without a usable texture is a plain white rectangle (bottom left, 200 x 120 from y = 40).
        var plain = px[140, 720 - 100];
        Assert.True(plain.R > 240 && plain.G > 240 && plain.B > 240, $"image {plain}");
        // Both labels are drawn with the built-in font: white ink in their rows.
        foreach (int top in new[] { 720 - 660, 720 - 580 })
        {
            int ink = 0;
            for (int y = top; y < top + 50; y++)
                for (int x = 40; x < 500; x++)
                    if (px[x, y].R > 200 && px[x, y].G > 200)
                        ink++;
            Assert.True(ink > 200, $"label ink at {top}: {ink}");
        }
    }
}
