using System.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib.Tests;

/// <summary>
/// The window tests run one at a time: each starts its own Xvfb, and several starting and stopping at once on a busy
/// machine sometimes trip over each other's setup (xvfb-run then exits with its own error code).
/// </summary>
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
        if (OnPath("xvfb-run") is not null)
            return null;
        return RaylibHost.DisplayAvailable() ? null : "neither Xvfb (xvfb-run) nor a display (DISPLAY) is available";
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

    /// <summary>As <see cref="App"/>, with standard output and standard error apart.</summary>
    public static (int Code, string Stdout, string Stderr) AppStreams(string appArgs, string? whileRunning = null, int timeoutSeconds = 120) =>
        Program("App.dll", appArgs, whileRunning, timeoutSeconds);

    /// <summary>Runs <see cref="WindowProbe"/> (this assembly as a program) with <paramref name="args"/>.</summary>
    public static (int Code, string Output) Probe(string args, string? whileRunning = null, int timeoutSeconds = 120)
    {
        var (code, stdout, stderr) = Program(typeof(WindowRun).Assembly.GetName().Name + ".dll", "probe " + args, whileRunning, timeoutSeconds);
        return (code, stdout + stderr);
    }

    private static (int Code, string Stdout, string Stderr) Program(string assembly, string args, string? whileRunning, int timeoutSeconds)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var app = Path.Combine(AppContext.BaseDirectory, assembly);
        var run = $"'{dotnet}' '{app}' {args}";
        var script = whileRunning is null
            ? run
            : $"{run} & app=$!; xdotool search --sync --onlyvisible --name Zelvo >/dev/null; {whileRunning}; wait $app";
        var useXvfb = OnPath("xvfb-run") is not null;
        var psi = useXvfb
            ? new ProcessStartInfo("xvfb-run", ["-a", "-s", $"-screen 0 {Width}x{Height}x24", "sh", "-c", script])
            : new ProcessStartInfo("sh", ["-c", script]);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = AppContext.BaseDirectory;
        psi.Environment["ZELVO_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "zelvo-window-tests");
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
