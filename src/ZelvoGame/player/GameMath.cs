namespace ZelvoGame;

/// <summary>Sizing rules of the player's cylinder.</summary>
public static class GameMath
{
    /// <summary>How many points of spacing <paramref name="pointDistance"/> fit round a circle of <paramref name="radius"/> (halves to even).</summary>
    public static int FindSpherePointCount(float radius, float pointDistance) =>
        (int)MathF.Round(radius * 2f * MathF.PI / pointDistance);

    /// <summary>Radius of the circle whose area is the sum of the areas of circles of radius <paramref name="r1"/> and <paramref name="r2"/>.</summary>
    public static float FindNewRadius(float r1, float r2) =>
        MathF.Sqrt((MathF.PI * r2 * r2 + MathF.PI * r1 * r1) / MathF.PI);
}
