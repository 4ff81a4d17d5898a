namespace ZelvoGame;

/// <summary>
/// Systems outside the game's fixed list that a level adds for what its scene uses, named in
/// <see cref="LevelController.extraSystems"/>; <see cref="LevelSystems"/> places them in the order.
/// </summary>
public enum LevelExtraSystem
{
    /// <summary>Moving scenery: <see cref="Templates.PeriodicTransformationSystem"/> plays the periodic translations and rotations.</summary>
    PeriodicTransformationSystem,
}
