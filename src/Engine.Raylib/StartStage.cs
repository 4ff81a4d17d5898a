namespace Engine.Raylib;

/// <summary>The stages of a window's start, in the order <see cref="RaylibHost.Run"/> passes them (see <see cref="WindowOptions.StageDone"/>).</summary>
public enum StartStage
{
    /// <summary>The window and its GL context are open.</summary>
    WindowOpen,

    /// <summary>The renderer's caches, shader and default font are made.</summary>
    RendererReady,

    /// <summary>The sound device's opening is under way: it finishes on a thread of its own, and the frames do not wait for it.</summary>
    SoundStarted,

    /// <summary>The first engine frame has run.</summary>
    FirstFrameRun,

    /// <summary>The first frame's picture has been handed to the screen.</summary>
    FirstFrameShown,
}
