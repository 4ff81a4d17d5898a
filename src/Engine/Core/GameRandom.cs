namespace Engine;

/// <summary>The shared seeded generator of the current context (<see cref="EngineContext.Random"/>).</summary>
public static class GameRandom
{
    /// <summary>Restarts the shared sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => EngineContext.Current.Random.SetSeed(seed);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => EngineContext.Current.Random.Value();

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => EngineContext.Current.Random.Range(min, max);

    /// <summary>Uniform integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => EngineContext.Current.Random.Range(min, maxExclusive);

    public static Vec3 InsideUnitSphere => EngineContext.Current.Random.InsideUnitSphere();

    public static Vec3 OnUnitSphere => EngineContext.Current.Random.OnUnitSphere();

    public static Vec2 InsideUnitCircle => EngineContext.Current.Random.InsideUnitCircle();
}
