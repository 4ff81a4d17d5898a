using Engine;
using Game;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Reports the level's start, and ends the level once a posted outcome's delay has run out: a win saves and reports
/// the progress and shows the level-completed popup; a loss shows the level-failed popup and reports and saves
/// nothing. Once a popup is up the scene's effects hold still (<see cref="EngineContext.ScenePaused"/>). While the delay runs, <see cref="LevelState"/> carries the outcome (which stops steering). Last in the
/// system order, so an outcome posted in a frame is counted down in the same frame.
/// </summary>
public sealed class PrototypeSystem : System
{
    /// <summary>A request to end the level as won.</summary>
    public struct LevelCompleteComp
    {
        /// <summary>Seconds of game time left before the level ends.</summary>
        public float delay;
    }

    /// <summary>A request to end the level as lost.</summary>
    public struct LevelFailedComp
    {
        /// <summary>Seconds of game time left before the level ends.</summary>
        public float delay;
    }

    public Filter<LevelCompleteComp> levelCompleteFilter = null!;
    public Filter<LevelFailedComp> levelFailedFilter = null!;
    public TemplateReferences? templateReferences = null;
    public LevelState? levelState = null;

    public override void Init() => PelgoSdkWrapper.SendLevelStarted(CustomSceneManager.currentLevel);

    public override void Update()
    {
        if (!levelCompleteFilter.IsEmpty())
        {
            ref var request = ref levelCompleteFilter.Get1(0);
            if (request.delay > 0f)
            {
                request.delay -= EcsTime.DeltaTime;
                if (levelState is { levelCompleted: false })
                    GameSounds.Play(ResourcesPath.WinSound);
                if (levelState is not null)
                    levelState.levelCompleted = true;
                return;
            }
            active = false;
            CustomSceneManager.LevelComplete();
            PelgoSdkWrapper.SendLevelComplete(CustomSceneManager.currentLevel, 0);
            ShowPopup(templateReferences?.levelCompletePopupTemplate, nameof(TemplateReferences.levelCompletePopupTemplate));
            return;
        }
        if (!levelFailedFilter.IsEmpty())
        {
            ref var request = ref levelFailedFilter.Get1(0);
            if (request.delay > 0f)
            {
                request.delay -= EcsTime.DeltaTime;
                if (levelState is { levelFailed: false })
                    GameSounds.Play(ResourcesPath.FailSound);
                if (levelState is not null)
                    levelState.levelFailed = true;
                return;
            }
            active = false;
            ShowPopup(templateReferences?.levelFailedPopupTemplate, nameof(TemplateReferences.levelFailedPopupTemplate));
        }
    }

    private void ShowPopup(SceneObject? template, string field)
    {
        if (template is null)
        {
            Log.Error($"PrototypeSystem: the level's template references have no {field}; the level ends without a popup.");
            return;
        }
        EngineObject.Instantiate(template);
        // The level has run out: behind its result the scene's smoke and blades stand still (bodies run on), so
        // that the picture settles and the window can keep it instead of drawing the scene again every frame.
        EngineContext.Current.ScenePaused = true;
    }
}
