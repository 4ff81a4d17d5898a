using Engine;
using Engine.Rendering;
using Splines;
using ZelvoGame;

namespace ZelvoGame.Tests.Level;

public class LevelPaletteTests : IDisposable
{
    private static readonly Color Lilac = new(0.7f, 0.55f, 0.95f);

    private readonly EngineContext context = new(new EngineOptions { RethrowCallbackExceptions = true, PersistentDataPath = Path.GetTempPath() });

    public void Dispose() => context.Dispose();

    /// <summary>A palette of <paramref name="count"/> colours in their places, with <paramref name="sky"/> as the sky's when there is room.</summary>
    private static LevelSettings Settings(int count, Color sky)
    {
        var settings = new LevelSettings();
        for (int i = 0; i < count; i++)
            settings.levelColors.Add(i == LevelPalette.Sky ? sky : Color.Red);
        return settings;
    }

    private static SkyGradient Sky(string name) => new SceneObject(name).AddComponent<SkyGradient>();

    [Fact]
    public void ApplyToSky_TakesTheSkyColourOverheadAndPalerTowardsTheHorizon()
    {
        var sky = Sky("Camera");
        var authored = (sky.topColor, sky.horizonColor, sky.bottomColor);
        // Too few colours to name a sky: the authored one stays.
        Assert.False(LevelPalette.ApplyToSky(Settings(LevelPalette.Sky, Lilac), sky));
        Assert.Equal(authored, (sky.topColor, sky.horizonColor, sky.bottomColor));

        Assert.True(LevelPalette.ApplyToSky(Settings(7, Lilac with { a = 0.5f }), sky));
        Assert.Equal(Lilac, sky.topColor);
        var (h, b) = (sky.horizonColor, sky.bottomColor);
        // Lighter at the horizon than below it, and both lighter than overhead; all opaque.
        Assert.True(h.r > b.r && b.r > Lilac.r && h.g > b.g && b.g > Lilac.g && h.a == 1f && b.a == 1f, $"horizon {h}, bottom {b}");
        Assert.Equal(LevelPalette.SkyGradientOf(Lilac), (sky.topColor, sky.horizonColor, sky.bottomColor));
    }

    [Fact]
    public void LevelStart_ColoursTheSkiesOfItsOwnScene()
    {
        var menu = Sky("Menu camera");
        SceneObject.DontDestroyOnLoad(menu.SceneObject);
        var levelSky = Sky("Main Camera");
        var menuColors = (menu.topColor, menu.horizonColor);
        new SceneObject("Road") { Tag = LevelController.RoadTag }.AddComponent<SplinePath>();
        new SceneObject("Settings").AddComponent<LevelSettingsMono>().levelSettings = Settings(7, Lilac);
        var o = new SceneObject("Level");
        o.SetActive(false);
        var controller = o.AddComponent<LevelController>();
        controller.templateReferences = o.AddComponent<TemplateReferences>();
        controller.addSystems = _ => { };
        o.SetActive(true);

        Assert.Equal(LevelPalette.SkyGradientOf(Lilac), (levelSky.topColor, levelSky.horizonColor, levelSky.bottomColor));
        Assert.Equal(menuColors, (menu.topColor, menu.horizonColor));
    }
}
