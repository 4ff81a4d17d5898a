using Engine;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>
/// The level's colours (<see cref="LevelSettings.levelColors"/>) on its sky: the first is the sky's top, the second its
/// horizon, the third what shows below the horizon (beside drops). A missing horizon is the top colour washed
/// towards white; a missing bottom is the horizon a little towards the top. A level without colours keeps the sky
/// its camera was authored with.
/// </summary>
public static class LevelPalette
{
    /// <summary>How far a missing horizon colour lies from the top colour towards white.</summary>
    public const float HorizonWash = 0.7f;

    /// <summary>How far a missing bottom colour lies from the horizon colour towards the top colour.</summary>
    public const float BottomDepth = 0.3f;

    /// <summary>Colours <paramref name="sky"/> from <paramref name="settings"/>; false (and nothing changed) when it has no colours.</summary>
    public static bool ApplyToSky(LevelSettings settings, SkyGradient sky)
    {
        var colors = settings.levelColors;
        if (colors is null || colors.Count == 0)
            return false;
        var top = Opaque(colors[0]);
        var horizon = colors.Count > 1 ? Opaque(colors[1]) : Color.Lerp(top, Color.White, HorizonWash);
        var bottom = colors.Count > 2 ? Opaque(colors[2]) : Color.Lerp(horizon, top, BottomDepth);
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
