using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Analytics;

/// <summary>
/// Our stand-in for the publisher's analytics service: each event becomes one line of JSON appended to
/// <see cref="FileName"/> in the application's persistent data folder and written to the engine's log at info level.
/// Recording never disturbs the game: a line that cannot be written is reported through the log as an error and
/// dropped. Main thread only.
/// </summary>
/// <remarks>
/// A line holds the members <c>event</c> (<see cref="GameStartedEvent"/> or <see cref="GameFinishedEvent"/>),
/// <c>level</c> (text), for a finished game <c>completed</c> (bool) and <c>score</c> (number), and <c>time</c>
/// (UTC wall-clock time, ISO 8601).
/// </remarks>
public static class AnalyticsSdk
{
    /// <summary>Name of the event file in the persistent data folder.</summary>
    public const string FileName = "analytics.log";

    /// <summary>Name of the event sent when a game (a level) starts.</summary>
    public const string GameStartedEvent = "game_started";

    /// <summary>Name of the event sent when a game (a level) ends.</summary>
    public const string GameFinishedEvent = "game_finished";

    // A line-per-event file read by tools: no byte-order mark at its start.
    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Full path of the event file for the current engine context.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Records that the game <paramref name="level"/> started.</summary>
    public static void GameStarted(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Record(GameStartedEvent, level, finished: false, completed: false, score: 0f);
    }

    /// <summary>Records that the game <paramref name="level"/> ended, won or not, with <paramref name="score"/>.</summary>
    public static void GameFinished(bool completed, float score, string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Record(GameFinishedEvent, level, finished: true, completed, score);
    }

    private static void Record(string name, string level, bool finished, bool completed, float score)
    {
        var buffer = new MemoryStream(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteString("level", level);
            if (finished)
            {
                json.WriteBoolean("completed", completed);
                if (float.IsFinite(score))
                    json.WriteNumber("score", score);
                else
                    json.WriteString("score", score.ToString(CultureInfo.InvariantCulture));
            }
            json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        Log.Info($"Analytics: {line}");
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n", NoMark);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            Log.Error($"Analytics: the event '{name}' could not be written to '{path}': {e.Message}");
        }
    }
}
