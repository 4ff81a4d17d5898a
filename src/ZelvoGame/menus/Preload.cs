using Engine;
using ZelvoGame;
using ZelvoLib.DataManagement;

namespace Game;

/// <summary>
/// The start of the game, in the start-up scene: when its object is created it loads the persistent store (a save
/// file that cannot be read is kept aside under a new name, logged with where, and play starts with fresh
/// progress), makes the haptics manager, applies the sound switch, and loads the level the player has reached.
/// </summary>
public sealed class Preload : Behaviour
{
    [ThreadStatic]
    private static int? requestedStart;

    /// <summary>
    /// The level to start with instead of the stored one (the command line's choice); null plays on from the level
    /// reached. Read when the start-up scene comes up.
    /// </summary>
    public static int? StartLevel
    {
        get => requestedStart;
        set => requestedStart = value;
    }

    protected override void Awake()
    {
        DataManager.LoadOrRecover();
        VibrationManager.TouchInstance();
        GameSounds.ApplySoundSwitch();
        if (StartLevel is { } level)
            CustomSceneManager.LoadLevelScene(level);
        else
            CustomSceneManager.LoadLastUnlockedLevel();
    }
}
