using System.Globalization;

namespace Zelvo.WindowBench;

/// <summary>
/// Frames per second and managed allocations of one scene drawn two ways: through the engine and its window host
/// ("engine"), and by a plain program using the library directly ("direct"). Run each under Xvfb, one after the other:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Zelvo.WindowBench -- engine</c>.
/// "cpu" times the engine's share of a frame without a window: the frame loop and the renderers' culling.
/// "level FILE [--inspector] [--ghost] [--fps N]" replays an input recording of a game level (see the app's --record)
/// in the window, uncapped (or capped at N frames per second, as the app is by default), with the debug overlay's
/// inspector closed or open, and with the recorded run shown as its ghost. "rest FILE [--live]" replays a recording that ends
/// at rest behind a menu or popup, at the default frame cap, and reports the CPU of its last frames with the calm
/// idle on (or off).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "cpu")
        {
            EngineRun.TimeCpu(Option(args, "--frames", 2000));
            return 0;
        }
        if (args.Length > 1 && args[0] == "level")
        {
            bool open = args.Contains("--inspector");
            bool ghost = args.Contains("--ghost");
            int fps = args.Contains("--fps") ? Option(args, "--fps", 0) : 0;
            var s = LevelRun.Run(args[1], open, Option(args, "--warmup", 120), Option(args, "--frames", 1000), ghost, fps);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level, inspector {(open ? "open" : "closed")}{(ghost ? ", with its ghost" : "")}, {(fps > 0 ? $"capped at {fps}" : "uncapped")}: {s.MeasuredFrames} frames in {s.Seconds:0.00} s = {s.FramesPerSecond:0.0} fps, {1000 * s.Seconds / Math.Max(1, s.MeasuredFrames):0.00} ms per frame, {LevelRun.CpuMillisecondsPerFrame:0.0} ms of CPU per frame (all threads); {s.BytesPerFrame:0.#} managed bytes per frame"));
            return 0;
        }
        if (args.Length > 1 && args[0] == "rest")
            return RestRun.Run(args[1], Option(args, "--frames", 600), calm: !args.Contains("--live"));
        if (args.Length == 0 || args[0] is not ("engine" or "direct"))
        {
            Console.Error.WriteLine("usage: Zelvo.WindowBench engine|direct|cpu [--frames N] [--warmup N] [--msaa] [--screenshot PATH] | level FILE [--inspector] [--ghost] [--fps N] | rest FILE [--frames N] [--live]");
            return 2;
        }
        int frames = Option(args, "--frames", 1200);
        int warmup = Option(args, "--warmup", 120);
        bool msaa = args.Contains("--msaa");
        int shotAt = Array.IndexOf(args, "--screenshot");
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? Path.GetFullPath(args[shotAt + 1]) : null;
        double seconds;
        long bytes;
        int measured;
        if (args[0] == "engine")
        {
            var s = EngineRun.Run(frames, warmup, msaa, shot);
            (measured, seconds, bytes) = (s.MeasuredFrames, s.Seconds, s.AllocatedBytes);
        }
        else
        {
            (measured, seconds, bytes) = DirectRun.Run(frames, warmup, msaa, shot);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{args[0]}: {measured} frames in {seconds:0.00} s = {measured / seconds:0.0} fps; {(double)bytes / Math.Max(1, measured):0.#} managed bytes per frame; msaa {(msaa ? "on" : "off")}"));
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
