using System.Globalization;

namespace Zelvo.App;

/// <summary>The app's command line.</summary>
public sealed class AppOptions
{
    /// <summary>The help text; its usage line names <paramref name="command"/>, the way the app was started (<see cref="LaunchCommand"/>).</summary>
    public static string Usage(string command) => $"Usage: {command} [options]\n\n{Options}";

    private const string Options = """
          --help                 show this text and exit
          --headless             run without a window (frames are driven as fast as possible)
          --frames N             stop after N frames (with --headless it defaults to 120; a replay stops at the
                                 recording's end)
          --fps N                window only: draw at most N frames per second (default 60; 0: uncapped)
          --screenshot PATH      window only: write a PNG (a .png path) of frame N (needs --frames) and exit
          --level N              start at level number N (counted from 0, as the in-game bar shows it) instead of
                                 the level reached; past the end of the level list play goes on through its
                                 shuffled selection
          --scene NAME           start with the scene file NAME of the content folder (its resource name, e.g.
                                 levels/Level1) instead of the start-up scene; an unknown name is refused
          --demo                 show the engine demo scene (drawing, animation, particles, UI)
          --autoplay             the bot plays the listed levels in order, from level 0 (or --level N) to the last,
                                 headless or in a window, and prints one line per level: its number, won or failed,
                                 and the simulated seconds it took; progress is kept in a fresh folder unless
                                 --data-dir names one; exits non-zero unless every level was won
          --jobs N               with --autoplay --headless: play N levels at a time, each in an engine context of
                                 its own on a thread of its own (default: the machine's cores, at most the number
                                 of levels; 1 with --record or --frames, and in a window); the same results as
                                 one job, printed in level order, and the progress saved as one job leaves it
          --msaa                 window only: smooth edges with 4x multisampling (costly without a GPU)
          --content DIR          content folder, which must exist (default: the one next to the app, else ./content)
          --data-dir DIR         folder for saved progress (default: $ZELVO_DATA_DIR, else $XDG_DATA_HOME/zelvo)
          --seed N               seed of the shared random generator
          --record FILE          write the run's seed, first scene, frame times and mouse, key and gamepad input
                                 to FILE (a small text file), to be played back with --replay; with --autoplay
                                 the bot's pointer input over every level it plays
          --replay FILE          play the recording FILE back: its seed, scene and frame times, with its input in
                                 place of the devices, in a window or with --headless; prints the frames, how the
                                 level ended and a hash of every pose. Saved progress is kept in a fresh temporary
                                 folder unless --data-dir names one
          --watch                reload content files as they are saved, in a window or with --headless: the
                                 running level starts again from the top with the new content and a note on
                                 screen says what was reloaded; a file that no longer loads keeps the level as it
                                 is and shows its problem on screen and on standard error until it is fixed
          --check-content        validate every file in the content folder and exit (non-zero on problems)
          --generate-constants   regenerate the constant classes of layers, tags and animation states and exit

        In a window, Escape opens and closes the settings menu and F3 shows or hides the debug overlay.
        A game run writes its whole log to zelvo.log in $ZELVO_LOG_DIR, else $XDG_STATE_HOME/zelvo, else
        ~/.local/state/zelvo.
        """;

    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public bool Multisampling { get; private set; }
    public int Frames { get; private set; }

    /// <summary>The window's frame cap; 0 uncapped.</summary>
    public int Fps { get; private set; } = Engine.Raylib.WindowOptions.DefaultTargetFps;

    /// <summary>True when the run shows the engine demo scene.</summary>
    public bool ShowDemo { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>Resource name of the scene file to start with; null for the start-up scene (or the demo).</summary>
    public string? Scene { get; private set; }

    /// <summary>The level number to start at; null plays on from the level reached.</summary>
    public int? Level { get; private set; }
    public string? ContentDir { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }

    /// <summary>Where to write the input recording; null records nothing.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>The recording to play back; null plays the devices.</summary>
    public string? ReplayPath { get; private set; }
    public bool CheckContent { get; private set; }

    /// <summary>True when saved content files are reloaded while the game runs.</summary>
    public bool Watch { get; private set; }

    /// <summary>True when the bot plays the levels (<see cref="Level"/> first, or level 0).</summary>
    public bool Autoplay { get; private set; }
    public bool GenerateConstants { get; private set; }

    /// <summary>Levels the bot plays at a time as --jobs gives it; null when not given (see <see cref="JobsFor"/>).</summary>
    public int? Jobs { get; private set; }

    /// <summary>Levels the bot plays at a time for a list of <paramref name="levels"/> levels to play.</summary>
    public int JobsFor(int levels) =>
        Jobs ?? (Headless && RecordPath is null && Frames == 0 ? Math.Clamp(Environment.ProcessorCount, 1, Math.Max(levels, 1)) : 1);

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        bool fpsGiven = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count)
                    return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--msaa":
                    o.Multisampling = true;
                    break;
                case "--demo":
                    o.ShowDemo = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--check-content":
                    o.CheckContent = true;
                    break;
                case "--watch":
                    o.Watch = true;
                    break;
                case "--generate-constants":
                    o.GenerateConstants = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0)
                        return Fail(out error, "--frames needs a positive whole number");
                    o.Frames = f;
                    break;
                case "--fps":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps))
                        return Fail(out error, "--fps needs a whole number, 0 or more (0: uncapped)");
                    o.Fps = fps;
                    fpsGiven = true;
                    break;
                case "--jobs":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var jobs) || jobs <= 0)
                        return Fail(out error, "--jobs needs a positive whole number of levels to play at a time");
                    o.Jobs = jobs;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                        return Fail(out error, "--seed needs a whole number");
                    o.Seed = s;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath))
                        return Fail(out error, "--screenshot needs a file path");
                    if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, $"--screenshot writes a PNG; give a path ending in .png, not '{o.ScreenshotPath}'");
                    break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                        return Fail(out error, "--level needs a level number, 0 or more (the first level is 0)");
                    o.Level = level;
                    break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrWhiteSpace(o.Scene)) return Fail(out error, "--scene needs a scene name");
                    break;
                case "--record":
                    o.RecordPath = Next();
                    if (string.IsNullOrWhiteSpace(o.RecordPath)) return Fail(out error, "--record needs a file path");
                    break;
                case "--replay":
                    o.ReplayPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ReplayPath)) return Fail(out error, "--replay needs a file path");
                    break;
                case "--content":
                    o.ContentDir = Next();
                    if (string.IsNullOrWhiteSpace(o.ContentDir)) return Fail(out error, "--content needs a folder");
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        if (o.ScreenshotPath is not null && o.Frames == 0)
            return Fail(out error, "--screenshot needs --frames N");
        if (o.Headless)
        {
            string? windowOnly = o.ScreenshotPath is not null ? "--screenshot" : o.Multisampling ? "--msaa" : fpsGiven ? "--fps" : null;
            if (windowOnly is not null)
                return Fail(out error, $"{windowOnly} needs a window; it cannot be combined with --headless");
        }
        if (o.ReplayPath is not null)
        {
            string? clash = o.RecordPath is not null ? "--record" : o.Scene is not null ? "--scene" : o.ShowDemo ? "--demo" : o.Seed is not null ? "--seed" : null;
            if (clash is not null)
                return Fail(out error, $"--replay takes the seed and the scene from the recording; it cannot be combined with {clash}");
        }
        if (o.RecordPath is not null && o.ShowDemo)
            return Fail(out error, "--record records a level; it cannot be combined with --demo");
        if (o.ShowDemo && o.Scene is not null)
            return Fail(out error, "--demo and --scene each choose the first scene; give one of them");
        if (o.Level is not null && (o.ShowDemo || o.Scene is not null))
            return Fail(out error, $"--level starts the game at a level; it cannot be combined with {(o.ShowDemo ? "--demo" : "--scene")}");
        if (o.Autoplay)
        {
            string? clash = o.ShowDemo ? "--demo" : o.Scene is not null ? "--scene" : o.ScreenshotPath is not null ? "--screenshot"
                : o.ReplayPath is not null ? "--replay" : null;
            if (clash is not null)
                return Fail(out error, $"--autoplay plays the level list; it cannot be combined with {clash}");
        }
        if (o.Jobs is { } n)
        {
            if (!o.Autoplay)
                return Fail(out error, "--jobs sets how many levels --autoplay plays at a time; it needs --autoplay");
            string? why = n == 1 ? null
                : !o.Headless ? $"--jobs {n} needs --headless: in a window the bot plays one level after another"
                : o.RecordPath is not null ? $"--jobs {n} cannot be combined with --record: a recording holds one run of the levels, one after another"
                : o.Frames > 0 ? $"--jobs {n} cannot be combined with --frames: --frames caps one run of the levels, one after another"
                : null;
            if (why is not null)
                return Fail(out error, why);
        }
        if (o.Watch)
        {
            string? clash = o.ReplayPath is not null ? "--replay" : o.RecordPath is not null ? "--record" : o.Autoplay ? "--autoplay" : o.ShowDemo ? "--demo" : null;
            if (clash is not null)
                return Fail(out error, $"--watch reloads the content as it is edited; it cannot be combined with {clash}");
        }
        // The bot's run ends with its last level; frames given still cap it.
        if (o.Headless && o.Frames == 0 && o.ReplayPath is null && !o.Autoplay)
            o.Frames = 120;
        return o;
    }

    private static AppOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
