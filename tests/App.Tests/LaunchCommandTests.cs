/*
 * Checks the command that the usage line shows, first through LaunchCommand.Describe alone with
 * given process paths, then through the --help output of a started app.
 */
using Zelvo.App;

namespace App.Tests;

/// <summary>The usage line names the command the player started the app with.</summary>
public class LaunchCommandTests
{
    /// <summary>
    /// A dotnet or dotnet.exe path gets the assembly's dll added; a name with a space or quote
    /// comes out shell-quoted, and a null or empty path falls back on the assembly name.
    /// </summary>
    [Theory]
    [InlineData("/home/player/zelvo/zelvo", "zelvo", "zelvo")]
    [InlineData("/usr/share/dotnet/dotnet", "zelvo", "dotnet zelvo.dll")]
    [InlineData("/opt/dotnet/dotnet.exe", "zelvo", "dotnet.exe zelvo.dll")]
    [InlineData("/home/player/games/my zelvo", "zelvo", "'my zelvo'")]
    [InlineData("/home/player/it's", "zelvo", "'it'\\''s'")]
    [InlineData(null, "zelvo", "zelvo")]
    [InlineData("", "zelvo", "zelvo")]
    public void Describe_FromTheProcessPath_NamesTheExecutableOrTheHostAndAssembly(string? processPath, string assembly, string expected) =>
        Assert.Equal(expected, LaunchCommand.Describe(processPath, assembly));

    [Fact]
    public void Help_RunThroughTheDotnetHost_ShowsTheHostCommandInItsUsageLine()
    {
        var run = AppProcess.Run("--help");

        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        Assert.Equal("dotnet zelvo.dll [options]", HelpText.UsageLine(run.Output));
        Assert.DoesNotContain("src/App", run.Output, StringComparison.Ordinal);
    }
}
