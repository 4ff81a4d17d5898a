using Engine.Input;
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

    /// <summary>Key that switches the engine's debug overlay (<see cref="EngineContext.DebugOverlay"/>) on and off.</summary>
    public const KeyboardKey DebugOverlayKey = KeyboardKey.F3;

    /// <summary>
    /// Opens the window, runs frames until it is closed (or <see cref="WindowOptions.MaxFrames"/> ran), and closes it.
    /// Each frame: the engine frame (input is read at its start), then the cameras' views and the canvases. F3
    /// switches the debug overlay. With <see cref="WindowOptions.CalmIdle"/> a still scene is drawn once and kept,
    /// and frames in which nothing would change draw nothing (the devices are still read every frame). Returns the number of frames run, or -1 when the window could not open; a
    /// screenshot that cannot be written is logged as an error.
    /// </summary>
    public static int Run(EngineContext context, WindowOptions options)
    {
        // The default font's atlas is made on a worker while the window opens: nothing of it needs the window
        // but the upload (the library's log bridge is in place first, so the worker's lines never reach stdout).
        RaylibLog.Install();
        var fontAtlas = DisplayAvailable() ? FontCache.BeginDefault(options.FontPath) : null;
        try
        {
            if (!OpenWindow(context, options))
                return -1;
            var atlas = fontAtlas;
            fontAtlas = null;
            return RunOpen(context, options, atlas);
        }
        finally
        {
            fontAtlas?.Dispose();
        }
    }

    /// <summary>As <see cref="Run"/> with the window open; <paramref name="fontAtlas"/> (taken over) is the default font's atlas begun before.</summary>
    private static int RunOpen(EngineContext context, WindowOptions options, FontAtlas? fontAtlas)
    {
        var stageDone = options.StageDone;
        stageDone?.Invoke(StartStage.WindowOpen);
        var input = InputState.Of(context);
        var previousSource = input.Source;
        using var devices = new RaylibInput();
        input.Source = options.Input is null ? devices : options.Input(devices);
        int frames = 0;
        var stats = options.Statistics;
        var clock = new System.Diagnostics.Stopwatch();
        long allocatedAtStart = 0;
        try
        {
            using var renderer = new WindowRenderer(context, options.FontPath, options.CalmIdle, fontAtlas);
            stageDone?.Invoke(StartStage.RendererReady);
            using var audio = RaylibAudioOutput.Open(context);
            stageDone?.Invoke(StartStage.SoundStarted);
            using var pump = new BusyPump(context, renderer);
            double previousStart = double.NaN;
            bool shown = false;
            while (!WindowShouldClose())
            {
                if (stats is not null && frames == stats.WarmupFrames)
                {
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    clock.Start();
                }
                // Frames that draw nothing never reach the library's frame timing; the real time between frame starts
                // is the frame time either way.
                double start = GetTime();
                float measured = double.IsNaN(previousStart) ? 0f : (float)(start - previousStart);
                previousStart = start;
                if (IsKeyPressed(DebugOverlayKey))
                    context.DebugOverlay = !context.DebugOverlay;
                float dt = options.FrameTime is not null ? options.FrameTime(frames)
                    : options.FixedFrameTime > 0f ? options.FixedFrameTime : measured;
                context.RunFrame(dt);
                // Sounds the frame asked for before the device was open are played once it is.
                audio.Update();
                frames++;
                if (frames == 1)
                    stageDone?.Invoke(StartStage.FirstFrameRun);
                bool last = (options.MaxFrames > 0 && frames >= options.MaxFrames) || (options.Until?.Invoke() ?? false);
                bool screenshot = last && options.ScreenshotPath is not null;
                int width = GetScreenWidth(), height = GetScreenHeight();
                var frame = renderer.Plan(width, height, GetTime(), mustHold: screenshot);
                if (stats is not null && clock.IsRunning)
                    stats.Count(frame);
                if (frame == WindowFrame.Unchanged)
                {
                    // The frame buffer still holds the picture on screen (the plan made sure of it for a screenshot).
                    if (screenshot)
                        SaveScreenshot(context, options.ScreenshotPath!);
                    pump.Presented();
                    if (last)
                        break;
                    WaitForNextFrame(start, options.TargetFps);
                    PollInputEvents();
                    continue;
                }
                BeginDrawing();
                renderer.Draw(frame, width, height);
                if (screenshot)
                {
                    // Shapes and text wait in a batch until the end of the frame; the picture needs them now.
                    Rlgl.DrawRenderBatchActive();
                    SaveScreenshot(context, options.ScreenshotPath!);
                }
                if (renderer.PresentsByCopy && frame is WindowFrame.Kept or WindowFrame.KeptPart)
                {
                    renderer.Present(frame, width, height);
                    renderer.Shown(frame, GetTime(), byCopy: true);
                    pump.Presented();
                    if (!shown)
                    {
                        shown = true;
                        stageDone?.Invoke(StartStage.FirstFrameShown);
                    }
                    if (last)
                        break;
                    WaitForNextFrame(start, options.TargetFps);
                    PollInputEvents();
                    continue;
                }
                EndDrawing();
                renderer.Shown(frame, GetTime(), byCopy: false);
                pump.Presented();
                if (!shown)
                {
                    shown = true;
                    stageDone?.Invoke(StartStage.FirstFrameShown);
                }
                if (last)
                    break;
            }
            if (stats is not null && clock.IsRunning)
            {
                stats.Seconds = clock.Elapsed.TotalSeconds;
                stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
                stats.MeasuredFrames = frames - stats.WarmupFrames;
            }
        }
        finally
        {
            input.Source = previousSource;
            CloseWindow();
        }
        return frames;
    }

    /// <summary>Sleeps out the rest of a frame that began at <paramref name="start"/> (seconds of <c>GetTime</c>) under a cap of <paramref name="targetFps"/> (0: none).</summary>
    private static void WaitForNextFrame(double start, int targetFps)
    {
        if (targetFps <= 0)
            return;
        double rest = start + (1.0 / targetFps) - GetTime();
        // Whole milliseconds, rounded up: the cap is a most, and a frame a little late at rest is never seen.
        if (rest > 0)
            Thread.Sleep((int)Math.Ceiling(rest * 1000));
    }

    /// <summary>Opens the window with the options' size, title and flags; false (logged) when there is no display.</summary>
    public static bool OpenWindow(EngineContext context, WindowOptions options)
    {
        if (!DisplayAvailable())
        {
            context.Log.Write(LogLevel.Error, "No display found (DISPLAY is not set); run with --headless or under Xvfb.");
            return false;
        }
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Multisampling)
            flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title ?? context.WindowTitle);
        if (!IsWindowReady())
        {
            context.Log.Write(LogLevel.Error, "The window could not be opened.");
            return false;
        }
        // Below this the interface no longer fits; the canvases scale to any size above it.
        SetWindowMinSize(Math.Min(options.MinWidth, options.Width), Math.Min(options.MinHeight, options.Height));
        // Escape belongs to the game (it closes menus), not to the window.
        SetExitKey(KeyboardKey.Null);
        // The library keeps the cap for the process; set it every time, so an uncapped window follows a capped one.
        SetTargetFPS(Math.Max(0, options.TargetFps));
        return true;
    }

    /// <summary>
    /// Writes the current framebuffer as a PNG at <paramref name="path"/> (any folder; created if missing). False,
    /// with an error logged, when it cannot be written.
    /// </summary>
    public static bool SaveScreenshot(EngineContext context, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            context.Log.Write(LogLevel.Error, $"The screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
        // TakeScreenshot ignores folders; read the screen ourselves and export to the full path.
        var image = LoadImageFromScreen();
        try
        {
            bool ok = ExportImage(image, full);
            if (!ok)
                context.Log.Write(LogLevel.Error, $"The screenshot could not be written to '{full}'.");
            return ok;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
