namespace Engine;

/// <summary>A sound file from content (wav or ogg).</summary>
public sealed class AudioClip : Asset
{
    public string? SourcePath { get; init; }
}
