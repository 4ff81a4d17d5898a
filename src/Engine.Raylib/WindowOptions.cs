namespace Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The window's title; null means the context's <see cref="EngineContext.WindowTitle"/>.</summary>
    public string? Title { get; init; }

    /// <summary>Smallest size the player can resize the window to (never above the opening size).</summary>
    public int MinWidth { get; init; } = 800;

    /// <summary>See <see cref="MinWidth"/>.</summary>
    public int MinHeight { get; init; } = 600;

    /// <summary>
    /// Smooth edges with 4x multisampling. Off by default: with software GL (Xvfb, machines without a GPU) it halves
    /// the frame rate, and screenshots never show it.
    /// </summary>
    public bool Multisampling { get; init; }

    /// <summary>Stop after this many frames (0: run until the window is closed).</summary>
    public int MaxFrames { get; init; }

    /// <summary>When set, the run also stops after the first frame for which it returns true.</summary>
    public Func<bool>? Until { get; init; }

    /// <summary>Write a PNG of the last frame here before exiting (needs <see cref="MaxFrames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>TTF font for text labels that name no font; null or missing falls back to the built-in font.</summary>
    public string? FontPath { get; init; }

    /// <summary>
    /// Most frames per second: the window sleeps out the rest of each frame, so a still scene does not keep every
    /// core of a software renderer busy. 0: uncapped (benchmarks; vsync does not cap under Xvfb).
    /// </summary>
    public int TargetFps { get; init; } = DefaultTargetFps;

    /// <summary>
    /// While nothing in the 3D scene moves (behind a menu or a popup), draw it once, keep its pixels and draw only the
    /// interface over them, only where it changed; frames in which nothing changes draw nothing. The picture is the
    /// same as drawing every frame whole. False: every frame draws everything.
    /// </summary>
    public bool CalmIdle { get; init; } = true;

    /// <summary>The frame cap when none is given.</summary>
    public const int DefaultTargetFps = 60;

    /// <summary>When set, the run measures its frames after the warm-up into it (benchmarks).</summary>
    public RunStatistics? Statistics { get; init; }

    /// <summary>
    /// Game seconds per frame handed to the engine instead of the measured frame time (0: measured). Screenshot runs
    /// use it so that frame N shows the same moment on every machine.
    /// </summary>
    public float FixedFrameTime { get; init; }

    /// <summary>
    /// Seconds handed to the engine for frame i (counted from 0) instead of the measured time; wins over
    /// <see cref="FixedFrameTime"/>. A replay gives its recorded frame times.
    /// </summary>
    public Func<int, float>? FrameTime { get; init; }

    /// <summary>
    /// Chooses the engine's input source, given the source that reads the window's devices: a recorder wraps it, a
    /// replay replaces it. Null: the devices as they are.
    /// </summary>
    public Func<Engine.Input.IInputSource, Engine.Input.IInputSource>? Input { get; init; }

    /// <summary>
    /// Called on the window's thread as the start passes each <see cref="StartStage"/>, once per stage: diagnostics
    /// of where the start spends its time. Null: none.
    /// </summary>
    public Action<StartStage>? StageDone { get; init; }
}
