using System.Diagnostics;

namespace LevelSheet;

/// <summary>Finding the repository and the tools the sheet needs.</summary>
public static class Repository
{
    /// <summary>The folder at or above <paramref name="from"/> that holds Zelvo.slnx, or null.</summary>
    public static string? Root(string from)
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                return dir.FullName;
        }
        return null;
    }

    /// <summary>The full path of <paramref name="tool"/> on PATH, or null.</summary>
    public static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);
}

/// <summary>Photographs one level by running the app in a window on a private X screen.</summary>
public static class Capture
{
    /// <summary>The screen the app's window opens on: the window is its default size, 1280 x 720.</summary>
    public const string Screen = "1280x720x24";

    /// <summary>Tries for each level: several X servers starting at once now and then trip over each other's setup.</summary>
    public const int Tries = 3;

    /// <summary>Seconds one run may take before it is stopped.</summary>
    public const int TimeoutSeconds = 180;

    /// <summary>
    /// Runs <paramref name="app"/> at level <paramref name="level"/> for <paramref name="frames"/> frames and writes
    /// the last one to <paramref name="shot"/>; null when it did, else what went wrong (the app's last words).
    /// </summary>
    public static string? Level(string app, string content, int level, int frames, string shot, string dataDir)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string? problem = null;
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            File.Delete(shot);
            var (code, text) = Run("xvfb-run",
                ["-a", "-s", $"-screen 0 {Screen}", dotnet, app, "--level", $"{level}", "--frames", $"{frames}",
                 "--screenshot", shot, "--content", content, "--data-dir", dataDir],
                Path.GetDirectoryName(app)!, TimeoutSeconds,
                // The app's log file (ZELVO_LOG_DIR, as the app names it) goes with the run's data, not into the player's log.
                new Dictionary<string, string> { ["ZELVO_LOG_DIR"] = Path.Combine(dataDir, "log") });
            if (code == 0 && File.Exists(shot))
                return null;
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            problem = $"exit code {code}: {string.Join(" / ", lines.TakeLast(3))}";
        }
        return problem;
    }

    /// <summary>Runs <paramref name="file"/> (with the environment variables <paramref name="environment"/> added) and waits for it; its exit code (-1 when it had to be stopped) and its output.</summary>
    public static (int Code, string Output) Run(string file, IEnumerable<string> arguments, string folder, int timeoutSeconds,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            psi.Environment[name] = value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, $"stopped after {timeoutSeconds} s\n{stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
