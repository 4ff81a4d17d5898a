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
