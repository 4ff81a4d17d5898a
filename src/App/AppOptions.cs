using System.Globalization;

namespace Zelvo.App;

/// <summary>The app's command line.</summary>
public sealed class AppOptions
{
    public const string Usage = """
        Usage: dotnet run --project src/App -- [options]

          --help                 show this text and exit
          --headless             run without a window (frames are driven as fast as possible)
          --frames N             stop after N frames (with --headless it defaults to 120)
          --screenshot PATH      write a PNG of frame N (needs --frames) and exit
          --scene NAME           start with this scene instead of the game's start scene
          --demo                 show the engine demo scene (drawing, animation, particles, UI)
          --msaa                 smooth edges with 4x multisampling (costly without a GPU)
          --content DIR          content folder (default: the one next to the app, else ./content)
          --data-dir DIR         folder for saved progress (default: $ZELVO_DATA_DIR, else $XDG_DATA_HOME/zelvo)
          --seed N               seed of the shared random generator
          --check-content        validate every file in the content folder and exit (non-zero on problems)
          --generate-constants   regenerate the constant classes of layers, tags and animation states and exit
        """;

    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public bool Multisampling { get; private set; }
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? Scene { get; private set; }
    public string? ContentDir { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public bool CheckContent { get; private set; }
    public bool GenerateConstants { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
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
                    o.Scene = Demo.DemoScene.Name;
                    break;
                case "--check-content":
                    o.CheckContent = true;
                    break;
                case "--generate-constants":
                    o.GenerateConstants = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0)
                        return Fail(out error, "--frames needs a positive whole number");
                    o.Frames = f;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                        return Fail(out error, "--seed needs a whole number");
                    o.Seed = s;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next() ?? (string?)null;
                    if (o.ScreenshotPath is null) return Fail(out error, "--screenshot needs a file path");
                    break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrWhiteSpace(o.Scene)) return Fail(out error, "--scene needs a scene name");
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
        if (o.Headless && o.Frames == 0)
            o.Frames = 120;
        return o;
    }

    private static AppOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
