using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Loads the window's X and GL libraries, and has the GL library set up its driver for the display, on a worker
/// thread while the caller does other work (loading the first scene), so that opening the window finds them ready.
/// With a software renderer the driver and its code generator are the largest part of opening a window: the window
/// took about 20 ms less to open after a warm-up. The warm-up's own display connection keeps the driver loaded
/// (closing it unloads the driver again): dispose the warm-up once the window is open, or when the run is over.
/// Nothing here touches the window library. Without a display, or without the libraries, it does nothing.
/// </summary>
public sealed unsafe class DisplayWarmUp : IDisposable
{
    private readonly Thread? worker;
    private nint x11;
    private nint display;
    private bool disposed;

    private DisplayWarmUp(bool start)
    {
        if (!start)
            return;
        worker = new Thread(WarmUp) { IsBackground = true, Name = "Display warm-up" };
        worker.Start();
    }

    /// <summary>Starts the warm-up when a display is available (<see cref="RaylibHost.DisplayAvailable"/>).</summary>
    public static DisplayWarmUp Start() => new(OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")));

    /// <summary>Waits for the worker to finish; call before the window opens, so the two never set up the driver at once.</summary>
    public void Finish() => worker?.Join();

    private void WarmUp()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib) || !NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return;
        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var openDisplay) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions))
            return;
        nint opened = ((delegate* unmanaged<byte*, nint>)openDisplay)(null);
        if (opened == 0)
            return;
        // Asking for the display's GL extensions makes the GL library load and start its driver for the screen.
        ((delegate* unmanaged<nint, int, nint>)queryExtensions)(opened, 0);
        x11 = xlib;
        display = opened;
    }

    /// <summary>Waits for the worker and closes its display connection.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Finish();
        if (display != 0 && NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeDisplay))
            ((delegate* unmanaged<nint, int>)closeDisplay)(display);
        display = 0;
    }
}
