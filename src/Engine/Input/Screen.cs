namespace Engine.Input;

/// <summary>The window of the current context: size in pixels and density, as sampled at the start of the frame.</summary>
public static class Screen
{
    public static int Width => InputState.Of(EngineContext.Current).ScreenWidth;

    public static int Height => InputState.Of(EngineContext.Current).ScreenHeight;

    /// <summary>Dots per inch, from the monitor; <see cref="InputState.DefaultDpi"/> (128) when unknown.</summary>
    public static float Dpi => InputState.Of(EngineContext.Current).Dpi;
}
