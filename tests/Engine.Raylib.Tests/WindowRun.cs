using System.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib.Tests;

/// <summary>The window tests run one at a time: each starts its own Xvfb, and they share the machine's software renderer.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>
/// Runs the app in a window in a child process: under Xvfb when it is installed (a private 1280 x 720 screen), else
/// on the current display; neither means the window tests skip themselves. A crash of the window cannot take the
/// test run with it.
/// </summary>
internal static class WindowRun
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable()
    {
        if (OnPath("Xvfb") is not null)
            return null;
        return RaylibHost.DisplayAvailable() ? null : "neither Xvfb nor a display (DISPLAY) is available";
    }

    public static string? OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, tool);
            if (File.Exists(full))
                return full;
        }
        return null;
    }

    /// <summary>
    /// Runs the app with <paramref name="appArgs"/>; <paramref name="whileRunning"/> (a shell command line, e.g.
    /// xdotool calls) runs on the same screen once the window is up. Returns the exit code and the output.
    /// </summary>
    public static (int Code, string Output) App(string appArgs, string? whileRunning = null, int timeoutSeconds = 120)
    {
        var (code, stdout, stderr) = AppStreams(appArgs, whileRunning, timeoutSeconds);
        return (code, stdout + stderr);
    }

    /// <summary>
    /// As <see cref="App"/>, with standard output and standard error apart, and the environment variables
    /// <paramref name="environment"/> set for the app.
    /// </summary>
    public static (int Code, string Stdout, string Stderr) AppStreams(string appArgs, string? whileRunning = null, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string>? environment = null) =>
        Program("zelvo.dll", appArgs, whileRunning, timeoutSeconds, environment);

    /// <summary>Runs <see cref="WindowProbe"/> (this assembly as a program) with <paramref name="args"/>.</summary>
    public static (int Code, string Output) Probe(string args, string? whileRunning = null, int timeoutSeconds = 120)
    {
        var (code, stdout, stderr) = Program(typeof(WindowRun).Assembly.GetName().Name + ".dll", "probe " + args, whileRunning, timeoutSeconds);
        return (code, stdout + stderr);
    }

    private static (int Code, string Stdout, string Stderr) Program(string assembly, string args, string? whileRunning, int timeoutSeconds,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var app = Path.Combine(AppContext.BaseDirectory, assembly);
        var run = $"'{dotnet}' '{app}' {args}";
        var script = whileRunning is null
            ? run
            : $"{run} & app=$!; xdotool search --sync --onlyvisible --name Zelvo >/dev/null; {whileRunning}; wait $app";
        // A private X server of our own rather than xvfb-run: xvfb-run picks its display number by looking for a free
        // one (two runs at once on a machine, from other checkouts say, can pick the same) and exits with its own code
        // when removing its temporary folder fails, which a test then takes for the app's. Xvfb's -displayfd takes a
        // free number itself and says which once it accepts connections.
        using var server = OnPath("Xvfb") is not null ? XServer.Start(Width, Height) : null;
        var psi = new ProcessStartInfo("sh", ["-c", script]);
        if (server is not null)
            psi.Environment["DISPLAY"] = server.Display;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = AppContext.BaseDirectory;
        psi.Environment["ZELVO_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "zelvo-window-tests");
        // The app's log file too stays out of the player's home.
        psi.Environment[Zelvo.App.LogFile.FolderVariable] = Path.Combine(Path.GetTempPath(), "zelvo-window-tests", "log");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result, stderr.Result);
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>An Xvfb server on a free display, stopped when disposed.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process process;

        private XServer(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        /// <summary>The DISPLAY value of the server, e.g. ":3".</summary>
        public string Display { get; }

        public static XServer Start(int width, int height)
        {
            var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var process = Process.Start(psi)!;
            _ = process.StandardError.ReadToEndAsync();
            // The display number arrives once the server accepts connections; an early end of the stream means it failed.
            string? number = process.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                process.WaitForExit(5000);
                throw new InvalidOperationException($"Xvfb did not start (exit {(process.HasExited ? process.ExitCode : -1)}).");
            }
            return new XServer(process, ":" + number.Trim());
        }

        public void Dispose()
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill();
                    process.WaitForExit(10_000);
                }
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            process.Dispose();
        }
    }

    /// <summary>The pixels of a PNG, row by row from the top.</summary>
    public static unsafe Pixels Load(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"'{path}' is not a readable PNG");
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            try
            {
                var copy = new Raylib_cs.Color[image.Width * image.Height];
                new ReadOnlySpan<Raylib_cs.Color>(colors, copy.Length).CopyTo(copy);
                return new Pixels(image.Width, image.Height, copy);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}

/// <summary>Decoded screenshot; (x, y) from the top left as the file stores it.</summary>
internal sealed record Pixels(int Width, int Height, Raylib_cs.Color[] Data)
{
    public Raylib_cs.Color this[int x, int y] => Data[y * Width + x];

    /// <summary>Pixels matching <paramref name="match"/> and the mean x of them.</summary>
    public (int Count, float MeanX) Find(Func<Raylib_cs.Color, bool> match)
    {
        int count = 0;
        double sumX = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(this[x, y]))
                {
                    count++;
                    sumX += x;
                }
        return (count, count == 0 ? float.NaN : (float)(sumX / count));
    }

    public int DistinctColors() => Data.Select(c => (c.R << 16) | (c.G << 8) | c.B).Distinct().Count();
}

/// <summary>
/// Content folders for window runs of the game: the app's shipped content without its levels, with level scenes
/// composed here from the content's own templates (the camera, the road, the goal, the player, the in-game bar), so
/// a test level plays like a real one and follows the templates as they change.
/// </summary>
internal static class GameContent
{
    private static readonly System.Text.Json.JsonDocumentOptions Lenient = new()
    {
        CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The content the app ships, next to the test binaries.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// A fresh content folder at <paramref name="dir"/>: the shipped content without its levels, and a level list of
    /// straight test levels "levels/TestN", one per entry of <paramref name="goalDistances"/> (how far down the road
    /// its goal stands; the road runs on 30 units beyond it).
    /// </summary>
    public static string Make(string dir, params float[] goalDistances)
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
        ContentCopy.WithoutLevels(Shipped, dir);
        var names = goalDistances.Select((_, i) => $"levels/Test{i}").ToArray();
        for (int i = 0; i < goalDistances.Length; i++)
        {
            Directory.CreateDirectory(Path.Combine(dir, "levels"));
            File.WriteAllText(Path.Combine(dir, names[i] + ".json"), Level(dir, goalDistances[i]));
        }
        ContentCopy.WriteLevelList(dir, names);
        return dir;
    }

    /// <summary>A straight level on a road at height 1 along +z, its goal <paramref name="goalDistance"/> ahead of the player.</summary>
    public static string Level(string contentDir, float goalDistance)
    {
        const float y = 1f;
        var camera = Template(contentDir, "templates/FollowerCamera", 1000);
        // The camera's offset to the player is taken from their authored places: the template's pose is for a player at the origin.
        Shift(camera, 0f, y, 0f);
        camera["components"]!.AsArray()[0]!["fields"]!["backgroundColor"] = "#9BD9F5";
        var road = Template(contentDir, "templates/road", 2000);
        var spline = road["components"]!.AsArray().First(c => (string?)c!["type"] == "SplinePath")!;
        var points = new System.Text.Json.Nodes.JsonArray();
        foreach (float z in new[] { 0f, goalDistance * 0.5f, goalDistance + 30f })
            points.Add(System.Text.Json.Nodes.JsonNode.Parse($$"""{ "position": [0, {{y}}, {{z}}], "normal": [0, 1, 0], "size": 1, "color": "#FFFFFF" }"""));
        spline["fields"]!["points"] = points;
        var goal = Template(contentDir, "templates/goal", 3000);
        goal["position"] = System.Text.Json.Nodes.JsonNode.Parse($"[0, {y + 2f}, {goalDistance}]");
        var player = Template(contentDir, "templates/Player", 4000);
        player["position"] = System.Text.Json.Nodes.JsonNode.Parse($"[0, {y}, 0]");
        var bar = Template(contentDir, "templates/GameUI", 5000);
        bar["id"] = 5999;
        var objects = new System.Text.Json.Nodes.JsonArray
        {
            camera,
            System.Text.Json.Nodes.JsonNode.Parse("""{ "name": "Sun", "rotation": [50, -30, 0], "components": [ { "type": "DirectionalLight" } ] }"""),
            road, goal, player, bar,
            System.Text.Json.Nodes.JsonNode.Parse("""
                { "name": "Level", "components": [
                  { "type": "TemplateReferences", "id": 9001, "fields": {
                    "levelCompletePopupTemplate": "templates/popupLevelComplete", "levelFailedPopupTemplate": "templates/popupLevelFailed" } },
                  { "type": "LevelController", "fields": { "templateReferences": { "ref": 9001 }, "gameUIMono": { "ref": 5999 } } } ] }
                """),
        };
        return new System.Text.Json.Nodes.JsonObject { ["kind"] = "scene", ["objects"] = objects }.ToJsonString();
    }

    /// <summary>The root object of a template of the content, its local ids moved up by <paramref name="idOffset"/>.</summary>
    private static System.Text.Json.Nodes.JsonObject Template(string contentDir, string name, int idOffset)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(contentDir, name + ".json")), documentOptions: Lenient)!;
        var o = root["object"]!.AsObject();
        root.AsObject().Remove("object");
        Renumber(o, idOffset);
        return o;
    }

    private static void Renumber(System.Text.Json.Nodes.JsonNode? node, int offset)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject o:
                foreach (var key in new[] { "id", "ref" })
                    if (o[key] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out int n))
                        o[key] = n + offset;
                foreach (var (_, child) in o.ToArray())
                    Renumber(child, offset);
                break;
            case System.Text.Json.Nodes.JsonArray a:
                foreach (var child in a)
                    Renumber(child, offset);
                break;
        }
    }

    private static void Shift(System.Text.Json.Nodes.JsonObject o, float x, float y, float z)
    {
        var p = o["position"]?.AsArray();
        float px = p is null ? 0f : (float)p[0]!, py = p is null ? 0f : (float)p[1]!, pz = p is null ? 0f : (float)p[2]!;
        o["position"] = new System.Text.Json.Nodes.JsonArray(px + x, py + y, pz + z);
    }
}

/// <summary>Where the game's interface puts things in a window, worked out by the engine's own layout.</summary>
internal static class GameLayout
{
    /// <summary>
    /// The centre of the object named <paramref name="objectName"/> in a copy of the template <paramref name="template"/>
    /// of <paramref name="contentDir"/>, as laid out in a window of <paramref name="width"/> x <paramref name="height"/>
    /// before anything animates, in pixels from the top left (as xdotool counts them).
    /// </summary>
    public static (int X, int Y) Centre(string contentDir, string template, string objectName, int width = WindowRun.Width, int height = WindowRun.Height)
    {
        var data = Directory.CreateTempSubdirectory("zelvo-layout-");
        try
        {
            using var context = WindowContexts.New(seed: null, data.FullName, contentRoot: contentDir, registerGame: true);
            var input = Engine.Input.ScriptedInput.Install(context);
            input.ScreenWidth = width;
            input.ScreenHeight = height;
            var copy = EngineObject.Instantiate(Engine.Content.Resources.Load<SceneObject>(template)!);
            Engine.UI.Canvas.ForceUpdateCanvases();
            var target = copy.GetComponentsInChildren<Engine.UI.RectTransform>().Single(r => r.Name == objectName);
            var rect = target.ScreenRect;
            return ((int)MathF.Round(rect.x + rect.width / 2f), (int)MathF.Round(height - (rect.y + rect.height / 2f)));
        }
        finally
        {
            // The interface read the player's settings from the process's store; leave none behind.
            ZelvoLib.DataManagement.DataManager.Unload();
            data.Delete(recursive: true);
        }
    }
}
