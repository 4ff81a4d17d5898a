namespace Engine;

/// <summary>Clock of one context. All values are seconds; "game time" is scaled by <see cref="TimeScale"/>.</summary>
public sealed class TimeState
{
    private float fixedDeltaTime = 0.02f;
    private float timeScale = 1f;

    /// <summary>Game seconds of the current frame; inside a fixed-step callback, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of the current rendered frame (scaled).</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds of the current rendered frame, before scaling and clamping to <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds per physics step; must be positive.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>Factor from real to game time; 0 freezes game time (no fixed steps run), must not be negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            timeScale = value;
        }
    }

    /// <summary>Longest real frame the loop accounts for; a longer hitch is clamped so physics does not spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds since the context started, at the start of the current frame.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Game seconds of simulated fixed steps since the context started.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Real seconds since the context started.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Number of frames completed.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while fixed-step callbacks and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>True while <see cref="EngineContext.RunFrame"/> is running.</summary>
    public bool InFrame { get; internal set; }

    internal float FixedAccumulator { get; set; }
}
