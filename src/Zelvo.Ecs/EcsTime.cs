namespace Zelvo.Ecs;

/// <summary>
/// Frame time as the core sees it. In play, one frame hook of the framework stores the engine's delta just before
/// each pass of a system manager (the fixed step before a physics-step pass); delayed actions of systems count down
/// with it. Code that drives a manager by hand sets it itself.
/// </summary>
/// <remarks>The value is per thread, so worlds driven on different threads (parallel tests) do not disturb each other.</remarks>
public static class EcsTime
{
    [ThreadStatic]
    private static float deltaTime;

    /// <summary>Duration of the current frame in seconds of scaled game time.</summary>
    public static float DeltaTime
    {
        get => deltaTime;
        set => deltaTime = value;
    }
}
