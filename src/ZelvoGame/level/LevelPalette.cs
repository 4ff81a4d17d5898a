using Engine;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>
/// What the colours of a level (<see cref="LevelSettings.levelColors"/>) stand for: first its sky, overhead
/// (<see cref="Top"/>), at the horizon (<see cref="Horizon"/>) and below the horizon (<see cref="Bottom"/>), then the
/// road's, its stripes' and edges' and the ground's. When the level starts, its sky takes the first three. A missing
/// horizon is the top colour washed towards white; a missing bottom is the horizon a little towards the top. A level
/// without colours keeps the sky its camera was authored with.
/// </summary>
public static class LevelPalette
{
    public const int Top = 0;
    public const int Horizon = 1;
    public const int Bottom = 2;
    public const int Road = 3;
    public const int Stripe = 4;
    public const int Edge = 5;
    public const int Ground = 6;

    /// <summary>How far a missing horizon colour lies from the top colour towards white.</summary>
    public const float HorizonWash = 0.7f;

    /// <summary>How far a missing bottom colour lies from the horizon colour towards the top colour.</summary>
    public const float BottomDepth = 0.3f;

    /// <summary>
    /// The sky of a level whose palette holds only its colour overhead, <paramref name="sky"/>: that colour, washed
    /// towards white at the horizon, and between the two below it (all opaque).
    /// </summary>
    public static (Color Top, Color Horizon, Color Bottom) SkyGradientOf(Color sky)
    {
        var top = Opaque(sky);
        var horizon = Color.Lerp(top, Color.White, HorizonWash);
        return (top, horizon, Color.Lerp(horizon, top, BottomDepth));
    }

    /// <summary>Colours <paramref name="sky"/> from <paramref name="settings"/>; false (and nothing changed) when it has no colours.</summary>
    public static bool ApplyToSky(LevelSettings settings, SkyGradient sky)
    {
        var colors = settings.levelColors;
        if (colors is null || colors.Count == 0)
            return false;
        var (top, horizon, bottom) = SkyGradientOf(colors[Top]);
        if (colors.Count > Horizon)
        {
            horizon = Opaque(colors[Horizon]);
            bottom = Color.Lerp(horizon, top, BottomDepth);
        }
        if (colors.Count > Bottom)
            bottom = Opaque(colors[Bottom]);
        sky.SetColors(top, horizon, bottom);
        return true;
    }

    /// <summary>Colours every sky of <paramref name="scene"/>, live or not, from <paramref name="settings"/>.</summary>
    public static void ApplyToSkies(LevelSettings settings, Scene scene)
    {
        if (settings.levelColors is null || settings.levelColors.Count == 0)
            return;
        foreach (var sky in SceneObject.FindObjectsByType<SkyGradient>(includeInactive: true))
            if (sky.SceneObject.Scene == scene)
                ApplyToSky(settings, sky);
    }

    private static Color Opaque(Color c) => new(c.r, c.g, c.b, 1f);
}
