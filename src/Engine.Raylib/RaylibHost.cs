using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Runs an engine context in a desktop window: one engine frame per drawn frame.</summary>
public static class RaylibHost
{
    /// <summary>True when an X display (or Wayland) is available, so a window can open without crashing.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window, runs frames until it is closed (or <see cref="WindowOptions.MaxFrames"/> ran), and closes it.
    /// Returns the number of frames run, or -1 when the window could not open.
    /// </summary>
    public static int Run(EngineContext context, WindowOptions options)
    {
        if (!DisplayAvailable())
        {
            context.Log.Write(LogLevel.Error, "No display found (DISPLAY is not set); run with --headless or under Xvfb.");
            return -1;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            context.Log.Write(LogLevel.Error, "The window could not be opened.");
            return -1;
        }
        // Escape belongs to the game (it closes menus), not to the window.
        SetExitKey(KeyboardKey.Null);
        int frames = 0;
        try
        {
            while (!WindowShouldClose())
            {
                context.RunFrame(GetFrameTime());
                BeginDrawing();
                ClearBackground(new Raylib_cs.Color(135, 190, 235, 255));
                EndDrawing();
                frames++;
                if (options.MaxFrames > 0 && frames >= options.MaxFrames)
                {
                    if (options.ScreenshotPath is not null)
                        SaveScreenshot(options.ScreenshotPath);
                    break;
                }
            }
        }
        finally
        {
            CloseWindow();
        }
        return frames;
    }

    /// <summary>Writes the current framebuffer as a PNG at <paramref name="path"/> (any folder).</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // TakeScreenshot ignores folders; read the screen ourselves and export to the full path.
        var image = LoadImageFromScreen();
        try
        {
            ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
