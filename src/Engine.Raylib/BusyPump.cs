using System.Diagnostics;
using Engine.Animation;
using Engine.Content;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Keeps the window moving through the long frames of a scene load: when the engine reports long work
/// (<see cref="EngineContext.Busy"/>) while a load is under way and a frame's worth of real time has passed since the
/// window last showed anything, it plays the animators that play while busy (the loading sign) by that time and draws
/// the canvases alone (the loading cover lies over everything). Outside a load it draws nothing, so a slow frame of
/// play never shows a screen without its scene.
/// </summary>
internal sealed class BusyPump : IDisposable
{
    /// <summary>Real seconds of held-up frame before the interface is drawn in its middle.</summary>
    public const float Interval = 1f / 30f;

    private readonly EngineContext context;
    private readonly WindowRenderer renderer;
    private long lastShown = Stopwatch.GetTimestamp();
    private bool drawing;

    public BusyPump(EngineContext context, WindowRenderer renderer)
    {
        this.context = context;
        this.renderer = renderer;
        context.Busy += OnBusy;
    }

    /// <summary>The window showed a frame of its own: the time to the next drawing in the middle of work starts again.</summary>
    public void Presented() => lastShown = Stopwatch.GetTimestamp();

    private void OnBusy()
    {
        if (drawing)
            return;
        float seconds = (float)Stopwatch.GetElapsedTime(lastShown).TotalSeconds;
        if (seconds < Interval || !SceneLoader.Of(context).IsLoading)
            return;
        drawing = true;
        try
        {
            AnimatorRegistry.Of(context).AdvanceWhileBusy(seconds);
            BeginDrawing();
            renderer.DrawInterface(GetScreenHeight());
            EndDrawing();
            lastShown = Stopwatch.GetTimestamp();
        }
        finally
        {
            drawing = false;
        }
    }

    public void Dispose() => context.Busy -= OnBusy;
}
