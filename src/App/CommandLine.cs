using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Zelvo.App;

/// <summary>
/// The app's command line, written once: every option (its name, the value it takes, the line <c>--help</c> shows for
/// it and what it sets on <see cref="AppOptions"/>) and the rules between options. <c>--help</c> and the README's option
/// table are both made from <see cref="Options"/>, so adding an option is one entry there (and a rule in
/// <see cref="Rules"/> if it clashes with another).
/// </summary>
internal static class CommandLine
{
    /// <summary>The help's width in columns; fixed so that the text reads the same in every terminal and in a file.</summary>
    private const int HelpWidth = 118;

    private const string About = "Zelvo: steer a soft candy cylinder along a winding road, level after level. In a window, " +
        "Escape opens and closes the settings menu and F3 shows or hides the debug overlay. A game run writes its whole log to " +
        "zelvo.log in $ZELVO_LOG_DIR, else $XDG_STATE_HOME/zelvo, else ~/.local/state/zelvo.";

    /// <summary>Every option, in the order <c>--help</c> lists them (the library lists its own <c>--help</c> last).</summary>
    private static OptionEntry[] Options() =>
    [
        Flag("--headless", "run without a window (for servers and CI); with --frames N it stops after N frames (default 120)",
            (o, v) => o.Headless = v),
        Number("--frames", "stop after N frames (a replay stops at the recording's end)",
            "--frames needs a positive whole number", min: 1, (o, v) => o.Frames = v),
        Number("--fps", "window only: draw at most N frames per second (default 60; 0: as fast as it goes)",
            "--fps needs a whole number, 0 or more (0: uncapped)", min: 0, (o, v) => o.Fps = v),
        Text("--screenshot", "PATH", "window only, with --frames N: write a PNG (a .png path) of frame N and exit",
            "--screenshot needs a file path", (o, v) => o.ScreenshotPath = v,
            check: path => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                ? null : $"--screenshot writes a PNG; give a path ending in .png, not '{path}'"),
        Flag("--demo", "show the engine demo scene: lit meshes, animation, particles and a panel that answers the mouse",
            (o, v) => o.ShowDemo = v),
        Flag("--msaa", "window only: smooth edges with 4x multisampling (costly without a GPU)",
            (o, v) => o.Multisampling = v),
        Number("--level", "start at level number N (counted from 0, as the in-game bar shows it) instead of the level reached; " +
            "past the end of the level list play goes on through its shuffled selection; not with --scene or --demo",
            "--level needs a level number, 0 or more (the first level is 0)", min: 0, (o, v) => o.Level = v),
        Flag("--autoplay", "the bot plays the listed levels in order, from level 0 (or --level N) to the last, headless or in a " +
            "window, and prints one line per level and a summary; exits non-zero unless every level was won; not with --scene, " +
            "--demo, --screenshot or --replay",
            (o, v) => o.Autoplay = v),
        Number("--jobs", "with --autoplay --headless: play N levels at a time, each in an engine context of its own on a thread " +
            "of its own (default: the machine's cores, at most the number of levels; one job with --record or --frames and " +
            "in a window, where more are refused); the same result for every level as one job, the lines in level order",
            "--jobs needs a positive whole number of levels to play at a time", min: 1, (o, v) => o.Jobs = v),
        Text("--scene", "NAME", "start with the scene file NAME of the content folder (its resource name, e.g. levels/Level1) " +
            "instead of the start-up scene; an unknown name is refused",
            "--scene needs a scene name", (o, v) => o.Scene = v),
        Text("--content", "DIR", "read content from DIR (which must exist) instead of the content/ folder shipped next to the app",
            "--content needs a folder", (o, v) => o.ContentDir = v),
        Text("--data-dir", "DIR", "keep saved progress in DIR (default $ZELVO_DATA_DIR, else $XDG_DATA_HOME/zelvo, else " +
            "~/.local/share/zelvo)",
            "--data-dir needs a folder", (o, v) => o.DataDir = v),
        Number("--seed", "seed of the shared random generator",
            "--seed needs a whole number", min: int.MinValue, (o, v) => o.Seed = v),
        Text("--record", "FILE", "write the run's seed, first scene, frame times and mouse, key and gamepad input to FILE, " +
            "to be played back with --replay; with --autoplay the bot's pointer input over every level it plays",
            "--record needs a file path", (o, v) => o.RecordPath = v),
        Text("--replay", "FILE", "play the recording FILE back (its seed, scene, level, frame times and input), in a window or " +
            "with --headless; prints how the level ended and a hash of every pose; keeps saved progress in a fresh temporary " +
            "folder unless --data-dir names one",
            "--replay needs a file path", (o, v) => o.ReplayPath = v),
        Flag("--watch", "reload content files as they are saved, in a window or headless: the running level starts again " +
            "from the top with the new content and a note says what was reloaded; a file that no longer loads leaves the " +
            "level as it is and shows its one-line problem on screen and on standard error until it is fixed; not with " +
            "--replay, --record, --autoplay or --demo",
            (o, v) => o.Watch = v),
        Flag("--check-content", "validate every file under the content folder, list the problems, exit non-zero if there are any",
            (o, v) => o.CheckContent = v),
    ];

    /// <summary>
    /// The rules between options, in the order they are checked; each gives the refusal, or null when the options
    /// keep it. <c>given</c> tells whether an option was on the command line (for one whose value has a default).
    /// </summary>
    private static readonly Func<AppOptions, Func<string, bool>, string?>[] Rules =
    [
        (o, _) => o.ScreenshotPath is not null && o.Frames == 0 ? "--screenshot needs --frames N" : null,
        (o, given) => !o.Headless ? null
            : (o.ScreenshotPath is not null ? "--screenshot" : o.Multisampling ? "--msaa" : given("--fps") ? "--fps" : null) is { } windowOnly
                ? $"{windowOnly} needs a window; it cannot be combined with --headless" : null,
        (o, _) => o.ReplayPath is null ? null
            : (o.RecordPath is not null ? "--record" : o.Scene is not null ? "--scene" : o.ShowDemo ? "--demo" : o.Seed is not null ? "--seed" : null) is { } clash
                ? $"--replay takes the seed and the scene from the recording; it cannot be combined with {clash}" : null,
        (o, _) => o.RecordPath is not null && o.ShowDemo ? "--record records a level; it cannot be combined with --demo" : null,
        (o, _) => o.ShowDemo && o.Scene is not null ? "--demo and --scene each choose the first scene; give one of them" : null,
        (o, _) => o.Level is not null && (o.ShowDemo || o.Scene is not null)
            ? $"--level starts the game at a level; it cannot be combined with {(o.ShowDemo ? "--demo" : "--scene")}" : null,
        (o, _) => !o.Autoplay ? null
            : (o.ShowDemo ? "--demo" : o.Scene is not null ? "--scene" : o.ScreenshotPath is not null ? "--screenshot"
                : o.ReplayPath is not null ? "--replay" : null) is { } clash
                ? $"--autoplay plays the level list; it cannot be combined with {clash}" : null,
        (o, _) => o.Jobs is not { } n ? null
            : !o.Autoplay ? "--jobs sets how many levels --autoplay plays at a time; it needs --autoplay"
            : n == 1 ? null
            : !o.Headless ? $"--jobs {n} needs --headless: in a window the bot plays one level after another"
            : o.RecordPath is not null ? $"--jobs {n} cannot be combined with --record: a recording holds one run of the levels, one after another"
            : o.Frames > 0 ? $"--jobs {n} cannot be combined with --frames: --frames caps one run of the levels, one after another"
            : null,
        (o, _) => !o.Watch ? null
            : (o.ReplayPath is not null ? "--replay" : o.RecordPath is not null ? "--record" : o.Autoplay ? "--autoplay" : o.ShowDemo ? "--demo" : null) is { } clash
                ? $"--watch reloads the content as it is edited; it cannot be combined with {clash}" : null,
    ];

    /// <summary>
    /// How the command line is read: no response files (an argument such as "@run.rec" is a file name like any other,
    /// never a list of more arguments to read from it) and no bundling of one-letter options.
    /// </summary>
    private static readonly ParserConfiguration Reading = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and sets <paramref name="error"/> to one line.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var (command, entries) = Build(LaunchCommand.Current);
        var result = command.Parse(args, Reading);
        error = Refusal(result);
        if (error is not null)
            return null;
        var options = Read(result.RootCommandResult, entries);
        options.Help = result.Action is HelpAction;
        // The bot's run ends with its last level; frames given still cap it.
        if (options.Headless && options.Frames == 0 && options.ReplayPath is null && !options.Autoplay)
            options.Frames = 120;
        return options;
    }

    /// <summary>The help text, made by the command-line library from <see cref="Options"/>; its usage line names <paramref name="launchCommand"/>.</summary>
    public static string Help(string launchCommand)
    {
        var (command, _) = Build(launchCommand);
        var text = new StringWriter();
        command.Parse(["--help"], Reading).Invoke(new InvocationConfiguration { Output = text, Error = text, EnableDefaultExceptionHandler = false });
        // The library leaves a space at the end of a wrapped line.
        return string.Join('\n', text.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n').Select(line => line.TrimEnd()));
    }

    /// <summary>The command with every option and rule; a fresh one for each use, since the usage name is part of it.</summary>
    private static (RootCommand Command, OptionEntry[] Entries) Build(string launchCommand)
    {
        var command = new RootCommand(About) { HelpName = launchCommand };
        // Only the options below: no version option and no directives (a "[name]" argument is refused like any unknown one).
        command.Options.Clear();
        command.Directives.Clear();
        command.Options.Add(new HelpOption("--help", "-h") { Description = "show this text and exit", Action = new HelpAction { MaxWidth = HelpWidth } });
        var entries = Options();
        foreach (var entry in entries)
            command.Options.Add(entry.Option);
        command.Validators.Add(result =>
        {
            AppOptions options;
            try
            {
                options = Read(result, entries);
            }
            catch (InvalidOperationException)
            {
                // An option's own value is wrong: that option's error is the one to tell.
                return;
            }
            bool IsGiven(string name) => result.GetResult(name) is OptionResult { Implicit: false };
            foreach (var rule in Rules)
            {
                if (rule(options, IsGiven) is { } refusal)
                {
                    result.AddError(refusal);
                    return;
                }
            }
        });
        return (command, entries);
    }

    private static AppOptions Read(CommandResult result, OptionEntry[] entries)
    {
        var options = new AppOptions();
        foreach (var entry in entries)
            entry.Apply(result, options);
        return options;
    }

    /// <summary>The one line that refuses <paramref name="result"/>, or null when it parsed.</summary>
    private static string? Refusal(ParseResult result)
    {
        // An argument that is no option (or a directive) is refused by name, before what the options themselves say.
        if (result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive) is { } directive)
            return $"unknown option '{directive.Value}'";
        if (result.Action is HelpAction)
            return null;
        if (result.UnmatchedTokens.Count > 0)
            return $"unknown option '{result.UnmatchedTokens[0]}'";
        return result.Errors.Count == 0 ? null : result.Errors[0].Message.ReplaceLineEndings(" ");
    }

    /// <summary>
    /// How many values an option with a value takes, as far as the library is concerned: any, one per mention, so that
    /// a missing value and an option given twice get the option's own one-line refusal rather than the library's.
    /// </summary>
    private static readonly ArgumentArity AnyCount = ArgumentArity.ZeroOrMore;

    private static string? Repeated(string name, ArgumentResult argument) =>
        argument.Tokens.Count > 1 ? $"{name} is given {argument.Tokens.Count} times; give it once" : null;

    /// <summary>True when <paramref name="option"/> is on the command line (the library also makes results for options left out).</summary>
    private static bool Given(CommandResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>An option on/off: true when given.</summary>
    private static OptionEntry Flag(string name, string description, Action<AppOptions, bool> set)
    {
        var option = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
        return new OptionEntry(option, (result, o) =>
        {
            if (Given(result, option))
                set(o, true);
        });
    }

    /// <summary>
    /// An option that takes a whole number N of at least <paramref name="min"/>; a missing, malformed or smaller value
    /// is refused with <paramref name="refusal"/>. A sign is accepted only where negative numbers are.
    /// </summary>
    private static OptionEntry Number(string name, string description, string refusal, int min, Action<AppOptions, int> set)
    {
        var style = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        var option = new Option<int?>(name)
        {
            Description = description,
            HelpName = "N",
            Arity = AnyCount,
            CustomParser = argument =>
            {
                if (Repeated(name, argument) is { } twice)
                {
                    argument.AddError(twice);
                    return null;
                }
                if (argument.Tokens.Count == 1 && int.TryParse(argument.Tokens[0].Value, style, CultureInfo.InvariantCulture, out int n) && n >= min)
                    return n;
                argument.AddError(refusal);
                return null;
            },
        };
        return new OptionEntry(option, (result, o) =>
        {
            if (Given(result, option))
                set(o, result.GetValue(option)!.Value);
        });
    }

    /// <summary>
    /// An option that takes a text (a path or a name) shown as <paramref name="valueName"/>; a missing or blank one is
    /// refused with <paramref name="refusal"/>, and <paramref name="check"/> may refuse the text itself.
    /// </summary>
    private static OptionEntry Text(string name, string valueName, string description, string refusal, Action<AppOptions, string> set,
        Func<string, string?>? check = null)
    {
        var option = new Option<string?>(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = AnyCount,
            CustomParser = argument =>
            {
                if (Repeated(name, argument) is { } twice)
                {
                    argument.AddError(twice);
                    return null;
                }
                string? text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : null;
                if (string.IsNullOrWhiteSpace(text))
                {
                    argument.AddError(refusal);
                    return null;
                }
                if (check?.Invoke(text) is { } problem)
                {
                    argument.AddError(problem);
                    return null;
                }
                return text;
            },
        };
        return new OptionEntry(option, (result, o) =>
        {
            if (Given(result, option))
                set(o, result.GetValue(option)!);
        });
    }

    /// <summary>One option and how its value reaches the parsed <see cref="AppOptions"/>.</summary>
    private sealed record OptionEntry(Option Option, Action<CommandResult, AppOptions> Apply);
}
