namespace Engine.Raylib;

/// <summary>
/// Measurements of a window run after its warm-up frames: wall time and managed bytes allocated on the main thread
/// (engine frame, drawing and presenting together). Filled by <see cref="RaylibHost.Run"/> when passed in the options.
/// </summary>
public sealed class RunStatistics
{
    /// <summary>Frames run before measuring starts (caches filled, code jitted).</summary>
    public int WarmupFrames { get; init; } = 120;

    public int MeasuredFrames { get; internal set; }

    public double Seconds { get; internal set; }

    public long AllocatedBytes { get; internal set; }

    public double FramesPerSecond => Seconds > 0 ? MeasuredFrames / Seconds : 0;

    public double BytesPerFrame => MeasuredFrames > 0 ? (double)AllocatedBytes / MeasuredFrames : 0;

    private readonly int[] kinds = new int[Enum.GetValues<WindowFrame>().Length];

    /// <summary>Measured frames made as <paramref name="kind"/>.</summary>
    public int FramesOf(WindowFrame kind) => kinds[(int)kind];

    /// <summary>How the last measured frame was made.</summary>
    public WindowFrame LastFrame { get; private set; }

    internal void Count(WindowFrame kind)
    {
        kinds[(int)kind]++;
        LastFrame = kind;
    }
}
