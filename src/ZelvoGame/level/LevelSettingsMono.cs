using Engine;

namespace ZelvoGame;

/// <summary>Optional holder of a level's <see cref="LevelSettings"/> in the level scene.</summary>
public sealed class LevelSettingsMono : Behaviour
{
    public LevelSettings levelSettings = new();
}
