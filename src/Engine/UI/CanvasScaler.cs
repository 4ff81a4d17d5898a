namespace Engine.UI;

/// <summary>
/// Sizes the canvas on its object. In <see cref="ScaleMode.ScaleWithScreenSize"/> the screen-pixels-per-unit factor
/// blends (logarithmically) the width ratio and the height ratio of the screen to <see cref="referenceResolution"/>:
/// <see cref="matchWidthOrHeight"/> 0 follows the width, 1 the height, 0.5 both equally.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was designed for, in pixels.</summary>
    public Vec2 referenceResolution = new(1920f, 1080f);

    /// <summary>0: match the width, 1: match the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit on a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public float ScaleFactorFor(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor > 0f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        if (!(referenceResolution.X > 0f) || !(referenceResolution.Y > 0f) || width <= 0 || height <= 0)
            return 1f;
        float logW = MathF.Log2(width / referenceResolution.X);
        float logH = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2f, MathX.LerpUnclamped(logW, logH, MathX.Clamp01(matchWidthOrHeight)));
    }
}
