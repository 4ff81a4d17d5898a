/*
 * Runs the sprite generator into a temporary folder and compares each PNG it writes with the file
 * of the same name in content/ui. Both are decoded first, so the comparison is of pixels and a
 * different PNG compression does not matter.
 */
using System.Reflection;
using StbImageSharp;
using Zelvo.TestSupport;

namespace SpriteGen.Tests;

/// <summary>The interface's committed sprites are what the generator draws now, pixel for pixel.</summary>
public sealed class SpriteTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zelvo-sprites-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Generate_DrawsEveryCommittedSprite_PixelForPixel()
    {
        // The generator is a program of top-level statements: run its entry point as the command line would.
        var entry = Assembly.Load("SpriteGen").EntryPoint!;
        // The outer array is the argument list and the inner one the program's args; the result is
        // its exit code.
        Assert.Equal(0, entry.Invoke(null, [new[] { folder }]));

        var drawn = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // With no files drawn the loop below would pass without comparing anything.
        Assert.NotEmpty(drawn);
        foreach (var name in drawn)
        {
            var committed = Path.Combine(Repository.Content, "ui", name!);
            Assert.True(File.Exists(committed), $"{name} is drawn but not in content/ui");
            var now = Decode(Path.Combine(folder, name!));
            var then = Decode(committed);
            // Sizes are compared first because 2 x 8 and 4 x 4 pixels give equally long data.
            Assert.True((now.Width, now.Height) == (then.Width, then.Height), $"{name}: {now.Width} x {now.Height} drawn, {then.Width} x {then.Height} committed");
            Assert.True(now.Data.AsSpan().SequenceEqual(then.Data),
                $"{name} differs from content/ui/{name}: run `dotnet run --project tools/SpriteGen -- content/ui` and commit the sprites");
        }
    }

    /// <summary>
    /// Four channels are forced, so images stored with and without alpha compare alike.
    /// </summary>
    private static ImageResult Decode(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
}
