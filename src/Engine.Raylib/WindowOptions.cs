namespace Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Zelvo";

    /// <summary>Stop after this many frames (0: run until the window is closed).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Write a PNG of the last frame here before exiting (needs <see cref="MaxFrames"/>).</summary>
    public string? ScreenshotPath { get; init; }
}
