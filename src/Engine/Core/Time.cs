namespace Engine;

/// <summary>The clock of the current context (<see cref="EngineContext.Time"/>). Seconds throughout.</summary>
public static class Time
{
    /// <summary>Game seconds of this frame; inside fixed-step callbacks, the fixed step.</summary>
    public static float DeltaTime => EngineContext.Current.Time.DeltaTime;

    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime => EngineContext.Current.Time.UnscaledDeltaTime;

    /// <summary>Game seconds per physics step (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => EngineContext.Current.Time.FixedDeltaTime;
        set => EngineContext.Current.Time.FixedDeltaTime = value;
    }

    /// <summary>Factor from real to game time.</summary>
    public static float TimeScale
    {
        get => EngineContext.Current.Time.TimeScale;
        set => EngineContext.Current.Time.TimeScale = value;
    }

    /// <summary>Game seconds since start.</summary>
    public static float GameTime => (float)EngineContext.Current.Time.GameTime;

    /// <summary>Real seconds since start.</summary>
    public static float UnscaledTime => (float)EngineContext.Current.Time.UnscaledTime;

    /// <summary>Frames completed since start.</summary>
    public static long FrameCount => EngineContext.Current.Time.FrameCount;
}
