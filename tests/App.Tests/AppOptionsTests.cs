/*
 * Checks how command-line arguments become an AppOptions, through static calls to AppOptions.Parse
 * that share no state and start no app run. A refused command line must give null and one message
 * in the out parameter; an accepted one gives an object whose properties are compared with the
 * expected values. The accepted cases cover the spellings of name and value, help, and the
 * defaults that depend on which options appear together. JobsFor is then asked of a parsed result,
 * since the number of parallel jobs also depends on how many levels there are.
 */
using Zelvo.App;

namespace App.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// Messages are compared whole, so a change of wording in the parser must be repeated here.
    /// Rows that break more than one rule also fix which complaint wins: a screenshot with
    /// --autoplay is refused for the autoplay conflict. The .bmp row supplies --frames so that only
    /// the file type is at fault. The two spellings --frames 3 and --frames=4 count as the same
    /// option given twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "--headless", "--jobs", "0" }, "--jobs needs a positive whole number of levels to play at a time")]
    [InlineData(new[] { "--headless", "--jobs", "4" }, "--jobs sets how many levels --autoplay plays at a time; it needs --autoplay")]
    [InlineData(new[] { "--autoplay", "--jobs", "4" }, "--jobs 4 needs --headless: in a window the bot plays one level after another")]
    [InlineData(new[] { "--autoplay", "--headless", "--jobs", "2", "--record", "run.rec" }, "--jobs 2 cannot be combined with --record: a recording holds one run of the levels, one after another")]
    [InlineData(new[] { "--autoplay", "--headless", "--jobs", "2", "--frames", "100" }, "--jobs 2 cannot be combined with --frames: --frames caps one run of the levels, one after another")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "--what" }, "unknown option '--what'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--level", "-1" }, "--level needs a level number, 0 or more (the first level is 0)")]
    [InlineData(new[] { "--level", "two" }, "--level needs a level number, 0 or more (the first level is 0)")]
    [InlineData(new[] { "--level" }, "--level needs a level number, 0 or more (the first level is 0)")]
    [InlineData(new[] { "--level", "2", "--scene", "MainMenu" }, "--level starts the game at a level; it cannot be combined with --scene")]
    [InlineData(new[] { "--demo", "--level", "2" }, "--level starts the game at a level; it cannot be combined with --demo")]
    [InlineData(new[] { "--autoplay", "--scene", "MainMenu" }, "--autoplay plays the level list; it cannot be combined with --scene")]
    [InlineData(new[] { "--demo", "--autoplay" }, "--autoplay plays the level list; it cannot be combined with --demo")]
    [InlineData(new[] { "--autoplay", "--frames", "5", "--screenshot", "a.png" }, "--autoplay plays the level list; it cannot be combined with --screenshot")]
    [InlineData(new[] { "--autoplay", "--replay", "run.rec" }, "--autoplay plays the level list; it cannot be combined with --replay")]
    [InlineData(new[] { "--watch", "--replay", "run.rec" }, "--watch reloads the content as it is edited; it cannot be combined with --replay")]
    [InlineData(new[] { "--record", "run.rec", "--watch" }, "--watch reloads the content as it is edited; it cannot be combined with --record")]
    [InlineData(new[] { "--watch", "--autoplay" }, "--watch reloads the content as it is edited; it cannot be combined with --autoplay")]
    [InlineData(new[] { "--demo", "--watch" }, "--watch reloads the content as it is edited; it cannot be combined with --demo")]
    [InlineData(new[] { "--frames", "3", "--frames=4" }, "--frames is given 2 times; give it once")]
    [InlineData(new[] { "--frames", "5", "6" }, "unknown option '6'")]
    [InlineData(new[] { "--headless", "false" }, "unknown option 'false'")]
    [InlineData(new[] { "--frames=" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--screenshot=shot.bmp", "--frames", "2" }, "--screenshot writes a PNG; give a path ending in .png, not 'shot.bmp'")]
    // Neither a response file nor a directive: an argument that is no option is refused by name.
    [InlineData(new[] { "@more-options.txt" }, "unknown option '@more-options.txt'")]
    [InlineData(new[] { "[diagram]", "--headless" }, "unknown option '[diagram]'")]
    [InlineData(new[] { "--", "--headless" }, "unknown option '--headless'")]
    [InlineData(new[] { "--version" }, "unknown option '--version'")]
    public void Parse_BadInput_NamesTheProblem(string[] args, string message)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The name ends at the first separator, so /tmp/a=b keeps its own equals sign even after
    /// --data-dir= or --data-dir:. In the spaced row, -3 must be read as the value of --seed, not
    /// as another option.
    /// </summary>
    [Theory]
    [InlineData("--frames=7 --seed=-3 --data-dir=/tmp/a=b --scene=levels/Level1")]
    [InlineData("--frames 7 --seed -3 --data-dir /tmp/a=b --scene levels/Level1")]
    [InlineData("--frames:7 --seed:-3 --data-dir:/tmp/a=b --scene:levels/Level1")]
    public void Parse_NameEqualsValue_ReadsAsTheValueAfterTheName(string args)
    {
        var o = AppOptions.Parse(args.Split(' '), out var error)!;

        // Checked before any property is read: if the parse is refused, the test fails showing the
        // message instead of a null reference.
        Assert.Null(error);
        Assert.Equal(7, o.Frames);
        Assert.Equal(-3, o.Seed);
        Assert.Equal("/tmp/a=b", o.DataDir);
        Assert.Equal("levels/Level1", o.Scene);
    }

    /// <summary>
    /// The last row holds an unknown option that would be refused by itself; help takes precedence,
    /// so Parse must still return an object.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help --what")]
    public void Parse_Help_AsksForTheHelp(string args) =>
        Assert.True(AppOptions.Parse(args.Split(' '), out _)!.Help);

    /// <summary>
    /// As the value of an option, a leading @ is kept literally; the same kind of word standing
    /// alone is refused as an unknown option.
    /// </summary>
    [Fact]
    public void Parse_FileNameStartingWithAnAt_IsAFileName()
    {
        var o = AppOptions.Parse(["--record", "@run.rec", "--headless"], out var error)!;

        Assert.Null(error);
        Assert.Equal("@run.rec", o.RecordPath);
    }

    [Fact]
    public void Parse_HeadlessAutoplay_RunsToTheLastLevel_UnlessFramesAreGiven()
    {
        var o = AppOptions.Parse(new[] { "--autoplay", "--headless", "--level", "3" }, out _)!;
        Assert.True(o.Autoplay);
        // Zero means no frame cap here, in place of the 120 frames a headless run gets without
        // --autoplay.
        Assert.Equal(0, o.Frames);
        Assert.Equal(3, o.Level);
        Assert.Equal(500, AppOptions.Parse(new[] { "--headless", "--autoplay", "--frames", "500" }, out _)!.Frames);
    }

    /// <summary>
    /// The first two rows bracket the minimum: with 8 cores, 25 levels give 8 jobs and 2 levels
    /// give 2. An explicit --jobs 3 is used as given, while --record, --frames or the absence of
    /// --headless brings the count down to 1.
    /// </summary>
    [Theory]
    [InlineData("--autoplay --headless", 25, 0)]
    [InlineData("--autoplay --headless", 2, 0)]
    [InlineData("--autoplay --headless --jobs 3", 25, 3)]
    [InlineData("--autoplay --headless --record run.rec", 25, 1)]
    [InlineData("--autoplay --headless --frames 100", 25, 1)]
    [InlineData("--autoplay", 25, 1)]
    public void JobsFor_DefaultsToTheCoresAtMostTheLevels_AndToOneJobWhereOneRunIsAskedFor(string args, int levels, int jobs)
    {
        var o = AppOptions.Parse(args.Split(' '), out _)!;
        // 0 stands for the machine's cores.
        Assert.Equal(jobs == 0 ? Math.Min(Environment.ProcessorCount, levels) : jobs, o.JobsFor(levels));
    }

    [Fact]
    public void Parse_Headless_DefaultsTo120Frames()
    {
        var o = AppOptions.Parse(new[] { "--headless", "--seed", "-5" }, out _)!;
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-5, o.Seed);
    }
}
