namespace Zelvo.Ecs;

/// <summary>
/// Frame time as the core sees it. The level controller stores the frame's delta before each per-frame pass;
/// delayed actions of systems count down with it.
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
