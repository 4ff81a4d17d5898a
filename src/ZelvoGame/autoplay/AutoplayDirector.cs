using Engine;
using Game;

namespace ZelvoGame.Autoplay;

/// <summary>
/// Plays the levels of the level list one after another with an <see cref="AutoplayBot"/>, as a player would on
/// autoplay: for each level from the one the game loads first to <see cref="lastLevel"/> it lets the bot (which the
/// caller has made the engine's input) play until the level is won or lost (or <see cref="timeLimit"/> has passed),
/// reports the result through <see cref="LevelEnded"/>, lets the result show for a moment, and goes on to the next
/// level through the game's own scene flow (<see cref="CustomSceneManager.LoadLevelScene"/>). It starts no level
/// itself: the first one is the one the game loads (the start-up scene's). Survives scene changes.
/// </summary>
/// <remarks>
/// It knows that a level has ended the way the screen shows it: from the level's state, which brings up the result
/// popup. The bot itself reads nothing of the game's state.
/// </remarks>
public sealed class AutoplayDirector : Behaviour
{
    /// <summary>
    /// Seconds a result shows before the next level is loaded: a win's popup comes up after its celebration, a loss's
    /// after half a second, and the win is saved when its popup comes.
    /// </summary>
    public const float ResultPause = LevelStateSystem.CelebrationDelay + 0.3f;

    /// <summary>Number of the last level to play (counted from 0).</summary>
    public int lastLevel;

    /// <summary>Simulated seconds a level may take before it counts as lost.</summary>
    public float timeLimit = 120f;

    private LevelController? watched;
    private int level;
    private float startedAt;
    private float endedAt;
    private bool ended;
    private bool nextRequested;

    /// <summary>The bot at play.</summary>
    public AutoplayBot? Bot { get; private set; }

    /// <summary>Raised once for every level played, when it ends.</summary>
    public event Action<AutoplayResult>? LevelEnded;

    /// <summary>The levels played so far, in order.</summary>
    public List<AutoplayResult> Results { get; } = new();

    /// <summary>True once the last level has ended and its result has shown.</summary>
    public bool Finished { get; private set; }

    /// <summary>Simulated seconds of play over all levels so far.</summary>
    public float PlayedSeconds { get; private set; }

    /// <summary>A director, kept across scene changes, that lets <paramref name="bot"/> play up to <paramref name="lastLevel"/>.</summary>
    public static AutoplayDirector Create(AutoplayBot bot, int lastLevel, float timeLimit = 120f)
    {
        ArgumentNullException.ThrowIfNull(bot);
        var o = new SceneObject("Autoplay");
        o.SetActive(false);
        var director = o.AddComponent<AutoplayDirector>();
        director.Bot = bot;
        director.lastLevel = lastLevel;
        director.timeLimit = timeLimit;
        bot.Playing = false;
        o.SetActive(true);
        return director;
    }

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        if (Finished || Bot is null)
            return;
        float now = Time.GameTime;
        if (watched is null || watched.IsDestroyed || (nextRequested && IsNewLevel()))
        {
            watched = SceneObject.FindFirstObjectByType<LevelController>();
            if (watched is null)
                return;
            level = CustomSceneManager.currentLevel;
            startedAt = now;
            ended = false;
            nextRequested = false;
            Bot.Playing = true;
        }
        if (!ended)
        {
            var state = watched.levelState;
            float seconds = now - startedAt;
            if (!state.levelCompleted && !state.levelFailed && seconds < timeLimit)
                return;
            var outcome = state.levelCompleted ? AutoplayOutcome.Won : state.levelFailed ? AutoplayOutcome.Failed : AutoplayOutcome.TimedOut;
            var result = new AutoplayResult(level, watched.SceneObject.Scene.Name, outcome, seconds);
            ended = true;
            endedAt = now;
            Bot.Playing = false;
            PlayedSeconds += seconds;
            Results.Add(result);
            LevelEnded?.Invoke(result);
            return;
        }
        if (nextRequested || now - endedAt < ResultPause)
            return;
        if (level >= lastLevel)
        {
            Finished = true;
            return;
        }
        nextRequested = true;
        CustomSceneManager.LoadLevelScene(level + 1);
    }

    /// <summary>True when the level scene requested last has replaced the one watched.</summary>
    private bool IsNewLevel()
    {
        var current = SceneObject.FindFirstObjectByType<LevelController>();
        return current is not null && !ReferenceEquals(current, watched);
    }
}
