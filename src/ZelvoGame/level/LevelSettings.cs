using Engine;

namespace ZelvoGame;

/// <summary>Values authored per level.</summary>
public sealed class LevelSettings
{
    /// <summary>Colours of the level; empty by default.</summary>
    public List<Color> levelColors = new();
}
