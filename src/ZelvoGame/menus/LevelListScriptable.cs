using Engine.Content;
using ZelvoLib.Utils;

namespace Game;

/// <summary>The levels in playing order; the game reads the asset "DefLevelList" (<see cref="ResourcesPath.DefLevelList"/>).</summary>
public sealed class LevelListScriptable : DataAsset
{
    /// <summary>The level scenes, level 0 first.</summary>
    public SceneReference[] levels = [];
}
