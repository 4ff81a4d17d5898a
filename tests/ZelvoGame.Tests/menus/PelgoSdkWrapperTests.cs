/*
 * Checks that level events sent through PelgoSdkWrapper reach the analytics file as one JSON
 * object per line, in sending order. The wrapper's calls are static and take no folder, so the
 * constructor first builds an engine context on a data folder of its own, and Lines reads the file
 * back from there.
 */
using System.Text.Json;
using Analytics;
using Engine;

namespace ZelvoGame.Tests.Menus;

public sealed class PelgoSdkWrapperTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelvo-sdk-" + Guid.NewGuid().ToString("N"));
    private readonly EngineContext context;

    public PelgoSdkWrapperTests()
    {
        context = GameContexts.New(seed: null, dataDir);
    }

    public void Dispose()
    {
        // The context goes before its folder; the check covers a run that never created one.
        context.Dispose();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Parsing line by line fails the test if an event spans two lines.
    /// </summary>
    private JsonElement[] Lines() =>
        File.ReadAllLines(Path.Combine(dataDir, AnalyticsSdk.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void Send_StartAndCompletion_AppendOneEventLineEach_WithTheLevelAsDecimalText()
    {
        PelgoSdkWrapper.SendLevelStarted(0);
        PelgoSdkWrapper.SendLevelComplete(0, 0);
        PelgoSdkWrapper.SendLevelStarted(26);
        var lines = Lines();
        Assert.Equal(3, lines.Length);
        Assert.Equal("game_started", lines[0].GetProperty("event").GetString());
        Assert.Equal("0", lines[0].GetProperty("level").GetString());
        Assert.False(lines[0].TryGetProperty("completed", out _));
        Assert.Equal("game_finished", lines[1].GetProperty("event").GetString());
        Assert.True(lines[1].GetProperty("completed").GetBoolean());
        Assert.Equal(0f, lines[1].GetProperty("score").GetSingle());
        Assert.Equal("26", lines[2].GetProperty("level").GetString());
        // RoundtripKind keeps the kind written in the text, so this holds only if the time is
        // marked as UTC.
        Assert.True(DateTime.Parse(lines[2].GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind).Kind == DateTimeKind.Utc);
        Assert.True(context.Log.Contains(LogLevel.Info, "\"event\":\"game_finished\""));
    }
}
