using Zelvo.App;

namespace App.Tests;

public class AppOptionsTests
{
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "--what" }, "unknown option '--what'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    public void Parse_BadInput_NamesTheProblem(string[] args, string message)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void Parse_Headless_DefaultsTo120Frames()
    {
        var o = AppOptions.Parse(new[] { "--headless", "--seed", "-5" }, out _)!;
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-5, o.Seed);
    }

    [Fact]
    public void Run_Headless_ExitsZeroAfterTheFrames()
    {
        var dataDir = Directory.CreateTempSubdirectory("zelvo-app-test");
        try
        {
            var run = AppRun.Run("--headless", "--frames", "120", "--data-dir", dataDir.FullName);
            Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
            Assert.Contains("frames: 120", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            dataDir.Delete(true);
        }
    }
}
