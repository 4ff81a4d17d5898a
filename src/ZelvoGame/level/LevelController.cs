using Engine;
using Splines;
using ZelvoEcsIntegration;
using ZelvoGame.Mono;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Drives one level: creates its world and system manager when the level scene comes up, adds the game's systems in
/// their fixed order, registers the level's shared objects, and forwards the engine's callbacks to the systems
/// except while the level is paused. Destroying it (the level scene unloading) ends the world.
/// </summary>
public sealed class LevelController : Behaviour
{
    /// <summary>The scene's template holder.</summary>
    public TemplateReferences? templateReferences;

    /// <summary>The scene's in-game interface; it gets the level's state when the level starts.</summary>
    public GameUIMono? gameUIMono;

    [NonSerialized] public World? gameWorld;
    [NonSerialized] public SystemManager? systemManager;
    [NonSerialized] public LevelSettings? levelSettings;
    [NonSerialized] public LevelState levelState = new();

    /// <summary>The level's ghost (its best run, and the recording of this one); null when the level has no player.</summary>
    [NonSerialized] public LevelGhost? ghost;
    // True while this controller holds the scene's effects still for the pause (and so is the one to let them go).
    private bool scenePausedHere;

    /// <summary>Systems this level runs besides the game's own (moving scenery); see <see cref="LevelSystems"/>.</summary>
    public List<LevelExtraSystem> extraSystems = new();

    /// <summary>
    /// Adds the systems; tools and tests may replace it before the controller wakes. Null: the game's systems with
    /// <see cref="extraSystems"/>.
    /// </summary>
    [NonSerialized] public Action<SystemManager>? addSystems;

    protected override void Awake()
    {
        gameWorld = new World();
        systemManager = new SystemManager(gameWorld);
        if (gameUIMono is not null)
            gameUIMono.levelState = levelState;
        if (addSystems is not null)
            addSystems(systemManager);
        else
            LevelSystems.AddTo(systemManager, extraSystems);
        OnInject();
        EcsFrame.Init(systemManager);
    }

    private void OnInject()
    {
        var settingsMono = SceneObject.FindFirstObjectByType<LevelSettingsMono>();
        levelSettings = settingsMono?.levelSettings ?? new LevelSettings();
        LevelPalette.ApplyToSkies(levelSettings, SceneObject.Scene);
        systemManager!.Inject(levelSettings);
        systemManager.Inject(levelState);
        if (gameUIMono is not null)
            systemManager.Inject(gameUIMono);
        if (templateReferences is not null)
            systemManager.Inject(templateReferences);
        else
            Log.Error($"LevelController on '{Name}' has no template references; the result popups cannot be shown.");
        // Every level has exactly one road tagged "MainRoad"; a level without one is malformed content.
        var road = SceneObject.FindWithTag(Tags.MainRoad)?.GetComponent<SplinePath>();
        if (road is not null)
            systemManager.Inject(road);
        else
            Log.Error($"Level scene '{SceneObject.Scene.Name}' has no object tagged \"{Tags.MainRoad}\" carrying a road spline.");
    }

    // The level start has placed the player by now (the systems started in Awake). Tools and tests may have given
    // the level a ghost of their own.
    protected override void Start() => ghost ??= LevelGhost.For(this);

    protected override void Update()
    {
        var context = Context;
        if (levelState.paused)
        {
            if (context.AutoSimulation)
                context.AutoSimulation = false;
            // Smoke and spinning blades stand still with the bodies behind the menu.
            context.ScenePaused = true;
            scenePausedHere = true;
            return;
        }
        if (!context.AutoSimulation)
            context.AutoSimulation = true;
        if (scenePausedHere)
        {
            context.ScenePaused = false;
            scenePausedHere = false;
        }
        EcsFrame.Update(systemManager!);
    }

    protected override void FixedUpdate()
    {
        if (levelState.paused)
            return;
        EcsFrame.FixedUpdate(systemManager!);
    }

    protected override void LateUpdate()
    {
        // Paused too: the ghost stays drawn, at the pose it stopped at.
        ghost?.LateFrame(Time.DeltaTime);
        if (levelState.paused)
            return;
        EcsFrame.LateUpdate(systemManager!);
    }

    /// <summary>The systems' debug pass, while the engine draws its debug overlay; pausing does not hide it.</summary>
    protected override void OnDrawDebugOverlay()
    {
        if (systemManager is not null)
            EcsFrame.OnDrawDebug(systemManager);
    }

    protected override void OnDestroy()
    {
        ghost?.End();
        gameWorld?.Destroy();
        // The next scene's effects move again, whether a menu or the level's result held this one's still.
        Context.ScenePaused = false;
    }
}
