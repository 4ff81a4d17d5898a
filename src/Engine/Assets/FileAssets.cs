namespace Engine;

/// <summary>An image file from content; the window backend uploads it on first use.</summary>
public sealed class Texture2D : Asset
{
    /// <summary>Full path of the image file, or null for a texture made from <see cref="Pixels"/>.</summary>
    public string? SourcePath { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Pixels row by row from the top, when the texture was made by code.</summary>
    public Color[]? Pixels { get; init; }

    /// <summary>Grows when the pixels change, so the backend knows to upload again.</summary>
    public int Version { get; set; }
}

/// <summary>A rectangle of a texture used by UI images.</summary>
public sealed class Sprite : Asset
{
    public Texture2D? Texture { get; init; }

    /// <summary>Pixel rectangle in the texture (x, y from the top left, width, height); zero size means the whole texture.</summary>
    public System.Drawing.RectangleF Rect { get; init; }
}

/// <summary>A TrueType font file from content.</summary>
public sealed class FontAsset : Asset
{
    public string? SourcePath { get; init; }
}

/// <summary>A sound file from content (wav or ogg).</summary>
public sealed class AudioClip : Asset
{
    public string? SourcePath { get; init; }
}
