namespace Engine.Rendering;

/// <summary>
/// The sky behind a camera's view: on the object of a <see cref="Camera"/> that clears with
/// <see cref="ClearFlags.SolidColor"/>, the window fills the view with a vertical gradient instead of the flat
/// background colour. It is lightest at the horizon (<see cref="horizonColor"/>) and turns to <see cref="topColor"/>
/// at the top of the view, so a camera looking down at a road still shows the whole gradient in the strip of sky it
/// sees; below the horizon it turns to <see cref="bottomColor"/> within <see cref="BelowHorizonSpan"/> and stays so
/// (what shows beside a drop). The horizon stays where the world's level directions are however the camera pitches
/// or rolls, and the gradient's bands run parallel to it. The upper side spans at least <see cref="MinimumSpan"/>,
/// so a horizon just inside the view's top edge does not squeeze it into a few rows.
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

    /// <summary>The <see cref="exponent"/> in use: 1 in place of a value that is not a positive number.</summary>
    public float Exponent => float.IsFinite(exponent) && exponent > 0f ? exponent : 1f;

    /// <summary>Least rise (see <see cref="ViewHeight"/>) over which the gradient runs from the horizon up to the top colour: about 10 degrees.</summary>
    public const float MinimumSpan = 0.176f;

    /// <summary>Fall (negative rise) below the horizon over which the sky turns to the bottom colour: about 10 degrees.</summary>
    public const float BelowHorizonSpan = 0.176f;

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
        float w = MathF.Pow(MathF.Abs(height), Exponent);
        var c = Color.Lerp(horizonColor, height >= 0f ? topColor : bottomColor, w);
        c.a = 1f;
        return c;
    }

    /// <summary>
    /// Where a view ray lies in the gradient. A ray's rise is the height it gains (world Y) for each unit it goes
    /// deeper along the camera's forward axis; it is 0 on the horizon, and across the image it changes evenly, so
    /// bands of equal rise are straight lines parallel to the horizon. <paramref name="topRise"/> is the highest rise
    /// of the view's corners. The result is 0 at the horizon, 1 at the top of the view (or at
    /// <see cref="MinimumSpan"/>, when that is higher) and −1 from <see cref="BelowHorizonSpan"/> below the horizon down.
    /// </summary>
    public static float ViewHeight(float rise, float topRise)
    {
        if (!float.IsFinite(rise))
            return 0f;
        float up = MathF.Max(float.IsFinite(topRise) ? topRise : 0f, MinimumSpan);
        return Math.Clamp(rise >= 0f ? rise / up : rise / BelowHorizonSpan, -1f, 1f);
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
