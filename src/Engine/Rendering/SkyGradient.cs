namespace Engine.Rendering;

/// <summary>
/// The sky behind a camera's view: on the object of a <see cref="Camera"/> that clears with
/// <see cref="ClearFlags.SolidColor"/>, the window fills the view with a vertical gradient instead of the flat
/// background colour. It is lightest at the horizon (<see cref="horizonColor"/>) and turns to <see cref="topColor"/>
/// at the top edge of the view and to <see cref="bottomColor"/> at its bottom edge, so a camera looking down at a
/// road still shows the whole gradient in the strip of sky it sees. The horizon stays where the world's level
/// directions are however the camera pitches or rolls; the gradient spans at least <see cref="MinimumSpanDegrees"/>
/// on each side of it, so a horizon just inside the view's edge does not squeeze it into a few rows.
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
    /// Shape of the blend: the weight of the top (or bottom) colour is the height in the view (see
    /// <see cref="Evaluate(float)"/>) raised to this power. Below 1 the light band at the horizon is narrow and
    /// most of the sky shows the top colour; 1 blends evenly.
    /// </summary>
    public float exponent = 0.7f;

    /// <summary>Least angle, in degrees, over which the gradient runs from the horizon to either end colour.</summary>
    public const float MinimumSpanDegrees = 10f;

    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>
    /// The sky's colour at <paramref name="height"/>: 0 at the horizon, 1 at the top of the view, −1 at its bottom
    /// (values outside are clamped; NaN reads as the horizon).
    /// </summary>
    public Color Evaluate(float height)
    {
        if (float.IsNaN(height))
            height = 0f;
        height = Math.Clamp(height, -1f, 1f);
        float shape = float.IsFinite(exponent) && exponent > 0f ? exponent : 1f;
        float w = MathF.Pow(MathF.Abs(height), shape);
        var c = Color.Lerp(horizonColor, height >= 0f ? topColor : bottomColor, w);
        c.a = 1f;
        return c;
    }

    /// <summary>
    /// Where a view direction of <paramref name="elevation"/> (degrees above the horizon) lies in the gradient of a
    /// view whose top edge looks <paramref name="topElevation"/> and bottom edge <paramref name="bottomElevation"/>
    /// degrees up: 0 at the horizon, 1 at the top edge, −1 at the bottom edge, each side spanning at least
    /// <see cref="MinimumSpanDegrees"/>.
    /// </summary>
    public static float ViewHeight(float elevation, float topElevation, float bottomElevation)
    {
        if (!float.IsFinite(elevation))
            return 0f;
        float up = MathF.Max(float.IsFinite(topElevation) ? topElevation : 0f, MinimumSpanDegrees);
        float down = MathF.Max(float.IsFinite(bottomElevation) ? -bottomElevation : 0f, MinimumSpanDegrees);
        return Math.Clamp(elevation >= 0f ? elevation / up : elevation / down, -1f, 1f);
    }

    /// <summary>Degrees above the horizon of world direction <paramref name="direction"/> (0 for a zero vector).</summary>
    public static float Elevation(Vec3 direction)
    {
        float length = direction.Length();
        return length > 1e-12f ? MathF.Asin(Math.Clamp(direction.Y / length, -1f, 1f)) * MathX.Rad2Deg : 0f;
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
