namespace Engine.Rendering;

/// <summary>
/// The sky behind a camera's view: on the object of a <see cref="Camera"/> that clears with
/// <see cref="ClearFlags.SolidColor"/>, the window fills the view with a vertical gradient instead of the flat
/// background colour. The colour of a viewing direction follows its height above the horizon (the world's XZ
/// plane): <see cref="horizonColor"/> straight ahead, turning to <see cref="topColor"/> looking straight up and
/// to <see cref="bottomColor"/> looking straight down, so the sky is lightest where it meets the scene.
/// </summary>
public sealed class SkyGradient : Component, ILiveListItem
{
    /// <summary>Colour straight up.</summary>
    public Color topColor = new(0.36f, 0.62f, 0.93f);

    /// <summary>Colour at the horizon (usually the lightest).</summary>
    public Color horizonColor = new(0.85f, 0.93f, 1f);

    /// <summary>Colour straight down, seen below the horizon where nothing is drawn.</summary>
    public Color bottomColor = new(0.72f, 0.82f, 0.95f);

    /// <summary>
    /// Shape of the blend: the weight of the top (or bottom) colour is the sine of the elevation raised to this
    /// power. Below 1 the horizon band is narrow and most of the sky shows the top colour; 1 blends evenly.
    /// </summary>
    public float exponent = 0.7f;

    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>
    /// The sky's colour in a world direction whose vertical component is <paramref name="up"/> (the sine of its
    /// elevation, −1 straight down to 1 straight up; values outside are clamped, NaN reads as the horizon).
    /// </summary>
    public Color Evaluate(float up)
    {
        if (float.IsNaN(up))
            up = 0f;
        up = Math.Clamp(up, -1f, 1f);
        float shape = float.IsFinite(exponent) && exponent > 0f ? exponent : 1f;
        float w = MathF.Pow(MathF.Abs(up), shape);
        var c = Color.Lerp(horizonColor, up >= 0f ? topColor : bottomColor, w);
        c.a = 1f;
        return c;
    }

    /// <summary>The colour seen along world direction <paramref name="direction"/> (any length but zero).</summary>
    public Color Evaluate(Vec3 direction)
    {
        float length = direction.Length();
        return Evaluate(length > 1e-12f ? direction.Y / length : 0f);
    }

    /// <summary>Sets all three colours at once.</summary>
    public void SetColors(Color top, Color horizon, Color bottom)
    {
        topColor = top;
        horizonColor = horizon;
        bottomColor = bottom;
    }

    protected internal override void OnEnableInternal() => RenderRegistry.Of(Context).skies.Add(this);

    protected internal override void OnDisableInternal() => RenderRegistry.Of(Context).skies.Remove(this);
}
