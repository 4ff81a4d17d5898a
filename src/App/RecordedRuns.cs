using Engine;
using Engine.Diagnostics;
using Engine.Input;
using ZelvoGame;

namespace Zelvo.App;

/// <summary>The pieces of --record and --replay: reading a recording, naming the first scene, watching how the level ends.</summary>
internal static class RecordedRuns
{
    /// <summary>Name of the recording's header line with the level number the run played first.</summary>
    public const string LevelProperty = "level";

    /// <summary>
    /// Name of the recording's header line that says how its levels started: <see cref="StartOnFirstInput"/> (they
    /// waited for the player's first input, as in a window) or <see cref="StartAtOnce"/>. A recording without the line
    /// was made before levels could wait, and started at once.
    /// </summary>
    public const string StartProperty = "level-start";

    public const string StartOnFirstInput = "first-input";

    public const string StartAtOnce = "at-once";

    /// <summary>Whether the levels of a replay of <paramref name="recording"/> wait for the first input; false when its start is not one of the two.</summary>
    public static bool TryStartOf(InputRecording recording, out bool waits)
    {
        waits = false;
        if (!recording.Properties.TryGetValue(StartProperty, out var text))
            return true;
        waits = text == StartOnFirstInput;
        return waits || text == StartAtOnce;
    }

    /// <summary>The scene a recording of the run described by <paramref name="options"/> starts with: its scene file, or the start-up scene.</summary>
    public static string SceneOf(AppOptions options) => options.Scene ?? Game.ResourcesPath.StartupScene;

    /// <summary>
    /// What a recording notes beside its seed and scene, once the first scene is built: the level number the run
    /// starts at (the start-up scene picked it from the saved progress or --level), so that a replay, which keeps
    /// no saved progress, starts at the same level; and whether its levels waited for the first input, so that a
    /// replay, headless or in a window, starts them the same way.
    /// </summary>
    public static KeyValuePair<string, string>[] PropertiesOf() =>
    [
        new(LevelProperty, Game.CustomSceneManager.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new(StartProperty, LevelStartSystem.StartOnFirstInput ? StartOnFirstInput : StartAtOnce),
    ];

    /// <summary>Name of the header line of a recording of the bot's run, with the last level number its run plays.</summary>
    public const string AutoplayProperty = "autoplay";

    /// <summary>
    /// What a recording of the bot's run notes beside its seed and the start-up scene: the level it starts at and the
    /// last one it plays, so that a replay starts there and moves from level to level as the run did.
    /// </summary>
    public static KeyValuePair<string, string>[] AutoplayPropertiesOf(int first, int last) =>
        [new(LevelProperty, first.ToString(System.Globalization.CultureInfo.InvariantCulture)),
         new(AutoplayProperty, last.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// The last level a recording of the bot's run names (null when it is not one); false when what it names is not a
    /// level number.
    /// </summary>
    public static bool TryAutoplayOf(InputRecording recording, out int? last)
    {
        last = null;
        if (!recording.Properties.TryGetValue(AutoplayProperty, out var text))
            return true;
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return false;
        last = n;
        return true;
    }

    /// <summary>The level number a recording names (null when it names none); false when what it names is not a level number.</summary>
    public static bool TryLevelOf(InputRecording recording, out int? level)
    {
        level = null;
        if (!recording.Properties.TryGetValue(LevelProperty, out var text))
            return true;
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return false;
        level = n;
        return true;
    }

    /// <summary>Reads the recording at <paramref name="path"/>; on failure returns null and one line saying why.</summary>
    public static InputRecording? Load(string path, out string? problem)
    {
        problem = null;
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            problem = $"--replay: '{full}' is a folder, not a recording";
            return null;
        }
        if (!File.Exists(full))
        {
            problem = $"--replay: there is no file '{full}'";
            return null;
        }
        try
        {
            // Only a regular file within the size limit is opened: a pipe or a link to a device is refused here.
            return InputRecording.Load(full);
        }
        catch (InputRecordingException e)
        {
            problem = $"--replay {path}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// The lines a recorded or replayed run ends with: how its first level ended, the hash of every pose, and how many
    /// of its ghost's poses were shown at their own frame with their hash (which equals the hash of the run the ghost
    /// was recorded from when it showed all of them).
    /// </summary>
    public static void Report(EngineContext context, LevelWatch watch, TextWriter output)
    {
        output.WriteLine($"outcome: {watch.Outcome}");
        output.WriteLine($"poses: {PoseSnapshot.Capture(context).HashText}");
        // The ghost's poses are drawings, not objects, so they have a line of their own.
        output.WriteLine(watch.Ghost?.Best is { } best
            ? $"ghost: {watch.Ghost.ShownSamples} of {best.SampleCount} poses shown, {watch.Ghost.ShownHash:x16}"
            : "ghost: none");
    }
}

/// <summary>
/// Watches the level controllers of a run at the end of every frame and keeps how the first level that ended, ended:
/// "completed", "failed", "running" while none has ended, or "no level" when the run never had one.
/// </summary>
internal sealed class LevelWatch
{
    private LevelController? level;

    public LevelWatch(EngineContext context) => context.FrameEnded += Observe;

    /// <summary>How the run's first ended level ended, or whether one is still running.</summary>
    public string Outcome { get; private set; } = "no level";

    /// <summary>The ghost of the level watched, or null.</summary>
    public LevelGhost? Ghost => level?.ghost;

    private void Observe()
    {
        if (Outcome is "completed" or "failed")
            return;
        // Frame callbacks run with the run's context current.
        if (level is null || level.IsDestroyed)
            level = SceneObject.FindFirstObjectByType<LevelController>();
        if (level is null)
            return;
        var state = level.levelState;
        Outcome = state.levelCompleted ? "completed" : state.levelFailed ? "failed" : "running";
    }
}
