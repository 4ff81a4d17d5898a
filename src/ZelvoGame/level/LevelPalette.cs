using Engine;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>
/// What the colours of a level (<see cref="LevelSettings.levelColors"/>) stand for, in this order: road, road stripe,
/// road edge, ground, sky, light and ambient light. When the level starts, its sky takes the sky colour overhead,
/// washed towards white at the horizon and a little less below it. A level with fewer colours keeps the sky its
/// camera was authored with.
/// </summary>
public static class LevelPalette
{
    public const int Road = 0;
    public const int Stripe = 1;
    public const int Edge = 2;
    public const int Ground = 3;
    public const int Sky = 4;
    public const int Light = 5;
    public const int Ambient = 6;

    /// <summary>How far the horizon lies from the sky colour towards white.</summary>
    public const float HorizonWash = 0.7f;

    /// <summary>How far the sky below the horizon lies from the sky colour towards white.</summary>
    public const float BottomWash = 0.4f;

    /// <summary>The gradient of a level whose sky colour is <paramref name="sky"/>: top, horizon and bottom (opaque).</summary>
    public static (Color Top, Color Horizon, Color Bottom) SkyGradientOf(Color sky)
    {
        var top = new Color(sky.r, sky.g, sky.b, 1f);
        return (top, Color.Lerp(top, Color.White, HorizonWash), Color.Lerp(top, Color.White, BottomWash));
    }

    /// <summary>Colours <paramref name="sky"/> from <paramref name="settings"/>; false (and nothing changed) when it names no sky colour.</summary>
    public static bool ApplyToSky(LevelSettings settings, SkyGradient sky)
    {
        var colors = settings.levelColors;
        if (colors is null || colors.Count <= Sky)
            return false;
        var (top, horizon, bottom) = SkyGradientOf(colors[Sky]);
        sky.SetColors(top, horizon, bottom);
        return true;
    }

    /// <summary>Colours every sky of <paramref name="scene"/>, live or not, from <paramref name="settings"/>.</summary>
    public static void ApplyToSkies(LevelSettings settings, Scene scene)
    {
        if (settings.levelColors is null || settings.levelColors.Count <= Sky)
            return;
        foreach (var sky in SceneObject.FindObjectsByType<SkyGradient>(includeInactive: true))
            if (sky.SceneObject.Scene == scene)
                ApplyToSky(settings, sky);
    }
}
