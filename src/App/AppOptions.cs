namespace Zelvo.App;

/// <summary>The app's command line as the rest of the app reads it, parsed by <see cref="CommandLine"/>.</summary>
public sealed class AppOptions
{
    /// <summary>The help text; its usage line names <paramref name="command"/>, the way the app was started (<see cref="LaunchCommand"/>).</summary>
    public static string Usage(string command) => CommandLine.Help(command);

    public bool Help { get; internal set; }
    public bool Headless { get; internal set; }
    public bool Multisampling { get; internal set; }
    public int Frames { get; internal set; }

    /// <summary>The window's frame cap; 0 uncapped.</summary>
    public int Fps { get; internal set; } = Engine.Raylib.WindowOptions.DefaultTargetFps;

    /// <summary>True when the run shows the engine demo scene.</summary>
    public bool ShowDemo { get; internal set; }
    public string? ScreenshotPath { get; internal set; }
    /// <summary>Resource name of the scene file to start with; null for the start-up scene (or the demo).</summary>
    public string? Scene { get; internal set; }

    /// <summary>The level number to start at; null plays on from the level reached.</summary>
    public int? Level { get; internal set; }
    public string? ContentDir { get; internal set; }
    public string? DataDir { get; internal set; }
    public int? Seed { get; internal set; }

    /// <summary>Where to write the input recording; null records nothing.</summary>
    public string? RecordPath { get; internal set; }

    /// <summary>The recording to play back; null plays the devices.</summary>
    public string? ReplayPath { get; internal set; }
    public bool CheckContent { get; internal set; }

    /// <summary>True when saved content files are reloaded while the game runs.</summary>
    public bool Watch { get; internal set; }

    /// <summary>True when the bot plays the levels (<see cref="Level"/> first, or level 0).</summary>
    public bool Autoplay { get; internal set; }

    /// <summary>Levels the bot plays at a time as --jobs gives it; null when not given (see <see cref="JobsFor"/>).</summary>
    public int? Jobs { get; internal set; }

    /// <summary>Levels the bot plays at a time for a list of <paramref name="levels"/> levels to play.</summary>
    public int JobsFor(int levels) =>
        Jobs ?? (Headless && RecordPath is null && Frames == 0 ? Math.Clamp(Environment.ProcessorCount, 1, Math.Max(levels, 1)) : 1);

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/> to one line.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error) => CommandLine.Parse(args, out error);
}
