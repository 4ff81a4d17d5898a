namespace Engine;

public sealed partial class EngineContext
{
    /// <summary>Most physics steps one frame may run; the rest of a long hitch is dropped rather than replayed.</summary>
    public const int MaxFixedStepsPerFrame = 64;

    /// <summary>Raised first in every frame, before any callback: input sources sample the devices here.</summary>
    public event Action? FrameStarted;

    /// <summary>Raised after the per-frame callbacks and routines, with the frame's game seconds: animators advance here.</summary>
    public event Action<float>? Animating;

    /// <summary>Raised after the late callbacks, before deferred destruction: per-frame bookkeeping such as debug lines.</summary>
    public event Action<float>? LateFrame;

    /// <summary>Raised after deferred destruction, before the debug-overlay pass: scene loading advances here.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Raised at the end of the debug-overlay pass, after every <see cref="Behaviour.OnDrawDebugOverlay"/>: engine
    /// tools that draw over the scene (the inspector) refresh here. Never raised while <see cref="DebugOverlay"/> is off.
    /// </summary>
    public event Action? DebugOverlayPass;

    /// <summary>Raised whenever <see cref="DebugOverlay"/> changes, with the new value.</summary>
    public event Action<bool>? DebugOverlayChanged;

    private bool debugOverlay;

    /// <summary>
    /// When true, every frame ends with the debug-overlay pass (<see cref="Behaviour.OnDrawDebugOverlay"/>), whose
    /// lines the window draws over that frame's scene. Off by default; the window host toggles it with F3.
    /// </summary>
    public bool DebugOverlay
    {
        get => debugOverlay;
        set
        {
            if (debugOverlay == value)
                return;
            debugOverlay = value;
            DebugOverlayChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Runs one frame: input, pending start callbacks, zero or more fixed steps (fixed-step callbacks, then the physics
    /// step when <see cref="AutoSimulation"/> is on, then collision and trigger reports), per-frame callbacks,
    /// routines, animation, late callbacks, deferred destruction, scene-load progress, and the debug-overlay pass
    /// while <see cref="DebugOverlay"/> is on. Drawing is the caller's.
    /// </summary>
    /// <param name="unscaledDeltaTime">Real seconds since the previous frame; negative or non-finite counts as 0.</param>
    public void RunFrame(float unscaledDeltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var previousCurrent = current;
        current = this;
        Time.InFrame = true;
        try
        {
            RunFrameCore(unscaledDeltaTime);
        }
        finally
        {
            Time.InFrame = false;
            current = previousCurrent;
        }
    }

    private void RunFrameCore(float unscaledDeltaTime)
    {
        var t = Time;
        float raw = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        t.UnscaledDeltaTime = raw;
        t.UnscaledTime += raw;
        float dt = MathF.Min(raw, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDeltaTime = dt;
        t.GameTime += dt;

        FrameStarted?.Invoke();
        Scenes.RunStarts();

        t.FixedAccumulator += dt;
        float step = t.FixedDeltaTime;
        int steps = 0;
        // A small tolerance so that frames of exactly one step do not lose a step to rounding.
        while (t.FixedAccumulator >= step * 0.9999f)
        {
            t.FixedAccumulator -= step;
            RunFixedStep(step);
            if (++steps >= MaxFixedStepsPerFrame)
            {
                t.FixedAccumulator = 0f;
                break;
            }
        }
        if (t.FixedAccumulator < 0f)
            t.FixedAccumulator = 0f;

        Scenes.RunStarts();
        Scenes.RunUpdate();
        Scenes.Routines.Tick();
        Animating?.Invoke(dt);
        Scenes.RunLateUpdate();
        LateFrame?.Invoke(dt);
        Scenes.TickDelayedDestroys(dt);
        Scenes.FlushDestroys();
        FrameEnded?.Invoke();
        if (debugOverlay)
        {
            Scenes.RunDebugOverlay();
            DebugOverlayPass?.Invoke();
        }
        t.FrameCount++;
    }

    private void RunFixedStep(float step)
    {
        var t = Time;
        t.InFixedStep = true;
        try
        {
            Physics?.SyncTransforms();
            Scenes.RunStarts();
            Scenes.RunFixedUpdate();
            if (AutoSimulation && Physics is not null)
            {
                Physics.SyncTransforms();
                Physics.Simulate(step);
            }
            t.FixedTime += step;
            Physics?.DeliverReports();
        }
        finally
        {
            t.InFixedStep = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each (tests and headless runs).</summary>
    public void RunFrames(int frames, float deltaTime)
    {
        for (int i = 0; i < frames; i++)
            RunFrame(deltaTime);
    }
}
