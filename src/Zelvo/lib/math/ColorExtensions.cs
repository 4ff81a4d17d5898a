using Engine;

namespace ZelvoLib;

/// <summary>Colour helpers.</summary>
public static class ColorExtensions
{
    /// <summary><paramref name="c"/> with its alpha replaced by <paramref name="newAlpha"/>.</summary>
    public static Color ZelChangeAlpha(this Color c, float newAlpha) => new(c.r, c.g, c.b, newAlpha);
}
