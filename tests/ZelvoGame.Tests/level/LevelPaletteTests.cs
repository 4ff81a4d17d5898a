/*
 * Checks how a level's colour list becomes the three colours of a sky gradient, and which skies a
 * starting level recolours. The first test calls LevelPalette directly on one sky with shorter and
 * shorter lists; the second switches on a real LevelController and compares a sky in its scene
 * with one kept across scene loads.
 */
using Engine;
using Engine.Rendering;
using Splines;
using ZelvoGame;

namespace ZelvoGame.Tests.Level;

public sealed class LevelPaletteTests : IDisposable
{
    private static readonly Color Lilac = new(0.7f, 0.55f, 0.95f);
    private static readonly Color Mint = new(0.75f, 0.97f, 0.88f);
    private static readonly Color Lemon = new(1f, 0.95f, 0.6f);

    private readonly EngineContext context = GameContexts.New(seed: null, registerGame: false);

    public void Dispose() => context.Dispose();

    private static LevelSettings Settings(params Color[] colors) => new() { levelColors = [.. colors] };

    private static SkyGradient Sky(string name) => new SceneObject(name).AddComponent<SkyGradient>();

    [Fact]
    public void ApplyToSky_TakesTopHorizonAndBottom_AndMakesUpWhatIsMissing()
    {
        var sky = Sky("Camera");
        var authored = (sky.topColor, sky.horizonColor, sky.bottomColor);
        // An empty list returns false and must leave the authored colours untouched.
        Assert.False(LevelPalette.ApplyToSky(Settings(), sky));
        Assert.Equal(authored, (sky.topColor, sky.horizonColor, sky.bottomColor));

        // The sky's three first; the road's and the ground's after them do not touch it.
        Assert.True(LevelPalette.ApplyToSky(Settings(Lilac, Mint, Lemon, Color.Red, Color.Green), sky));
        Assert.Equal((Lilac, Mint, Lemon), (sky.topColor, sky.horizonColor, sky.bottomColor));

        LevelPalette.ApplyToSky(Settings(Lilac, Mint), sky);
        // With two colours the bottom is made up by blending from the horizon towards the top by
        // BottomDepth.
        Assert.Equal((Lilac, Mint, Color.Lerp(Mint, Lilac, LevelPalette.BottomDepth)), (sky.topColor, sky.horizonColor, sky.bottomColor));

        // One colour: the horizon is it washed out, lighter than the top in every channel, and all opaque.
        LevelPalette.ApplyToSky(Settings(Lilac with { a = 0.5f }), sky);
        Assert.Equal(Lilac, sky.topColor);
        var h = sky.horizonColor;
        // Blue starts at 0.95 and has hardly any room to rise, so equality is accepted there.
        Assert.True(h.r > Lilac.r && h.g > Lilac.g && h.b >= Lilac.b && h.a == 1f, $"horizon {h}");
        // Computed from the opaque colour, yet equal to the result for alpha 0.5, so the input's
        // alpha has no effect; this also covers the bottom colour.
        Assert.Equal(LevelPalette.SkyGradientOf(Lilac), (sky.topColor, sky.horizonColor, sky.bottomColor));
    }

    [Fact]
    public void LevelStart_ColoursTheSkiesOfItsOwnScene()
    {
        var menu = Sky("Menu camera");
        // Takes this sky out of the level's own scene, which is what should spare it.
        SceneObject.DontDestroyOnLoad(menu.SceneObject);
        var levelSky = Sky("Main Camera");
        var menuColors = (menu.topColor, menu.horizonColor);
        new SceneObject("Road") { Tag = Tags.MainRoad }.AddComponent<SplinePath>();
        new SceneObject("Settings").AddComponent<LevelSettingsMono>().levelSettings.levelColors.AddRange([Lilac, Mint]);
        var o = new SceneObject("Level");
        o.SetActive(false);
        var controller = o.AddComponent<LevelController>();
        controller.templateReferences = o.AddComponent<TemplateReferences>();
        // Adds no systems, so the colouring has to come from the controller's own start-up.
        controller.addSystems = _ => { };
        o.SetActive(true);

        // Checked without running a frame: the sky is coloured as the level is switched on.
        Assert.Equal((Lilac, Mint), (levelSky.topColor, levelSky.horizonColor));
        Assert.Equal(menuColors, (menu.topColor, menu.horizonColor));
    }
}
