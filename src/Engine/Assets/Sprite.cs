namespace Engine;

/// <summary>A rectangle of a texture used by UI images.</summary>
public sealed class Sprite : Asset
{
    public Texture2D? Texture { get; init; }

    /// <summary>Pixel rectangle in the texture (x, y from the top left, width, height); zero size means the whole texture.</summary>
    public System.Drawing.RectangleF Rect { get; init; }
}
