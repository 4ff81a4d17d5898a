using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SkyGradientTests
{
    private static readonly Color Top = new(0.2f, 0.4f, 0.9f);
    private static readonly Color Horizon = new(0.9f, 0.95f, 1f);
    private static readonly Color Bottom = new(0.5f, 0.6f, 0.7f);

    private static SkyGradient Sky(SceneObject on)
    {
        var sky = on.AddComponent<SkyGradient>();
        sky.SetColors(Top, Horizon, Bottom);
        return sky;
    }

    private static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.r - actual.r) < 1e-5f && MathF.Abs(expected.g - actual.g) < 1e-5f &&
            MathF.Abs(expected.b - actual.b) < 1e-5f && actual.a == 1f, $"expected {expected}, got {actual}");

    [Fact]
    public void Evaluate_RunsFromTheHorizonUpToTheTopAndDownToTheBottom()
    {
        using var engine = new TestEngine();
        var sky = Sky(new SceneObject("Camera"));
        Near(Top, sky.Evaluate(1f));
        Near(Horizon, sky.Evaluate(0f));
        Near(Bottom, sky.Evaluate(-1f));
        // Out of range and NaN read as the nearest end and the horizon.
        Near(Top, sky.Evaluate(3f));
        Near(Horizon, sky.Evaluate(float.NaN));

        // Going up, the sky darkens steadily towards the top colour: lightest at the horizon.
        float previous = float.PositiveInfinity;
        for (int i = 0; i <= 10; i++)
        {
            var c = sky.Evaluate(i / 10f);
            float lightness = c.r + c.g + c.b;
            Assert.True(lightness < previous, $"step {i}: {c}");
            Assert.True(c.b >= c.r, $"step {i}: {c} is not a sky colour");
            previous = lightness;
        }
    }

    [Theory]
    // A camera looking down at a road: the view's top corners rise 0.4.
    [InlineData(0f, 0.4f, 0f)]
    [InlineData(0.4f, 0.4f, 1f)]
    [InlineData(0.2f, 0.4f, 0.5f)]
    // Below the horizon the bottom colour is reached within a fixed band and stays.
    [InlineData(-SkyGradient.BelowHorizonSpan / 2f, 0.4f, -0.5f)]
    [InlineData(-SkyGradient.BelowHorizonSpan, 0.4f, -1f)]
    [InlineData(-0.8f, 0.4f, -1f)]
    // The top edge just above the horizon: the gradient still spans the least rise, and stops short of the top colour.
    [InlineData(0.088f, 0.088f, 0.5f)]
    // Looking steeply down, the horizon out of view above.
    [InlineData(-0.05f, -0.1f, -0.05f / SkyGradient.BelowHorizonSpan)]
    [InlineData(float.NaN, 0.4f, 0f)]
    public void ViewHeight_PutsTheHorizonAt0_TheViewsTopAt1_AndTheBottomColourJustBelowTheHorizon(float rise, float top, float expected) =>
        Assert.Equal(expected, SkyGradient.ViewHeight(rise, top), 1e-3f);

    [Fact]
    public void SkyOf_FindsTheLiveSkyOnTheCamerasOwnObject()
    {
        using var engine = new TestEngine();
        var registry = RenderRegistry.Of(engine.Context);
        var main = new SceneObject("Main").AddComponent<Camera>();
        var other = new SceneObject("Other").AddComponent<Camera>();
        var sky = Sky(main.SceneObject);
        Sky(new SceneObject("Elsewhere"));

        Assert.Same(sky, registry.SkyOf(main));
        Assert.Null(registry.SkyOf(other));
        sky.Enabled = false;
        Assert.Null(registry.SkyOf(main));
        sky.Enabled = true;
        Assert.Same(sky, registry.SkyOf(main));
        EngineObject.DestroyImmediate(sky);
        Assert.Null(registry.SkyOf(main));
    }
}
