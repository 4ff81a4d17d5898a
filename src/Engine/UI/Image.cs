namespace Engine.UI;

/// <summary>
/// A coloured rectangle, textured with <see cref="sprite"/> when one is set (sprite pixels times <see cref="Graphic.color"/>).
/// A sprite whose texture cannot be loaded is logged by name and the rectangle drawn in plain colour.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Keep the sprite's aspect ratio, centred in the rectangle.</summary>
    public bool preserveAspect;
}
