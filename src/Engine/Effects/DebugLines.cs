namespace Engine.Effects;

/// <summary>
/// The debug lines of one context. A line is drawn in the frame it was added in and in every later frame until its
/// duration of game time has passed. Lines have no effect on play. At most <see cref="MaxLines"/> are kept; beyond
/// that new lines are dropped (and a warning logged once), so a runaway caller cannot exhaust memory.
/// </summary>
public sealed class DebugLines
{
    /// <summary>Most lines kept at once.</summary>
    public const int MaxLines = 200_000;

    private readonly EngineContext context;
    private DebugLine[] lines = new DebugLine[256];
    private int count;
    private bool warnedFull;

    private DebugLines(EngineContext context)
    {
        this.context = context;
        context.LateFrame += Age;
    }

    /// <summary>The debug lines of <paramref name="context"/>, created on first use.</summary>
    public static DebugLines Of(EngineContext context) => context.GetService(static c => new DebugLines(c));

    /// <summary>Lines to draw this frame. Valid until the next line is added or the next frame.</summary>
    public ReadOnlySpan<DebugLine> Lines => lines.AsSpan(0, count);

    public int Count => count;

    public void Add(Vec3 start, Vec3 end, Color color, float duration, bool depthTest)
    {
        if (count == MaxLines)
        {
            if (!warnedFull)
            {
                warnedFull = true;
                context.Log.Write(LogLevel.Warning, $"More than {MaxLines} debug lines at once; further lines are dropped.");
            }
            return;
        }
        if (count == lines.Length)
            Array.Resize(ref lines, Math.Min(MaxLines, count * 2));
        lines[count++] = new DebugLine
        {
            start = start,
            end = end,
            color = color,
            remaining = float.IsFinite(duration) && duration > 0f ? duration : 0f,
            depthTest = depthTest,
            addedFrame = context.Time.FrameCount,
        };
    }

    /// <summary>Removes every line.</summary>
    public void Clear() => count = 0;

    private void Age(float dt)
    {
        long frame = context.Time.FrameCount;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var line = lines[read];
            // A line added in this frame has not been shown yet: it stays for at least this frame's drawing.
            if (line.addedFrame != frame)
            {
                line.remaining -= dt;
                if (line.remaining < 0f || (line.remaining == 0f && dt == 0f))
                    continue;
            }
            lines[write++] = line;
        }
        count = write;
    }
}
