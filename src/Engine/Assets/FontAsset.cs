namespace Engine;

/// <summary>A TrueType font file from content.</summary>
public sealed class FontAsset : Asset
{
    public string? SourcePath { get; init; }
}
