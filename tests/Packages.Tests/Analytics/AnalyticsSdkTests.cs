/*
 * Checks that analytics events are appended to a file, one JSON line each, and that a failed write
 * is logged instead of thrown. Each test makes an engine context on its own temporary path before
 * the first event, because the static AnalyticsSdk calls are handed no context.
 */
using Analytics;
using Engine;

namespace Packages.Tests.Analytics;

public class AnalyticsSdkTests
{
    [Fact]
    public void Record_WhenTheFileCannotBeWritten_LogsAnErrorAndGoesOn()
    {
        // The data folder's place is taken by a file, so nothing can be written below it.
        var blocker = Path.Combine(Path.GetTempPath(), "zelvo-analytics-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "not a folder");
        try
        {
            using var context = PackagesKit.Context(blocker);
            AnalyticsSdk.GameStarted("3");
            AnalyticsSdk.GameFinished(true, 0f, "3");
            // Two events give two errors, so the first failure does not stop the second event from
            // being tried.
            Assert.Equal(2, context.Log.ErrorCount);
            Assert.True(context.Log.Contains(LogLevel.Error, "game_started"));
            Assert.True(context.Log.Contains(LogLevel.Info, "\"level\":\"3\""));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Record_AppendsToTheFile_WithoutAByteOrderMark()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zelvo-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var context = PackagesKit.Context(dir);
            AnalyticsSdk.GameStarted("1");
            AnalyticsSdk.GameStarted("2");
            var bytes = File.ReadAllBytes(AnalyticsSdk.FilePath);
            // Raw bytes are checked because ReadAllLines drops a byte order mark and would hide
            // it.
            Assert.Equal((byte)'{', bytes[0]);
            var lines = File.ReadAllLines(AnalyticsSdk.FilePath);
            Assert.Equal(2, lines.Length);
            Assert.Contains("\"level\":\"2\"", lines[1]);
        }
        finally
        {
            // Directory.Delete throws on a missing folder, which would mask the test's own
            // failure.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
