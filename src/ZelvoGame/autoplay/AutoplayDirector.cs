using Engine;
using Game;
using Splines;

namespace ZelvoGame.Autoplay;

/// <summary>
/// Plays the levels of the level list one after another with an <see cref="AutoplayBot"/>, as a player would on
/// autoplay: for each level from the one the game loads first to <see cref="lastLevel"/> it lets the bot (which the
/// caller has made the engine's input; or a replay of the bot's recorded input, with no bot) play until the level is won or lost (or <see cref="timeLimit"/> has passed),
/// reports the result through <see cref="LevelEnded"/>, lets the result show for a moment, and goes on to the next
/// level through the game's own scene flow (<see cref="CustomSceneManager.LoadLevelScene"/>). It starts no level
/// itself: the first one is the one the game loads (the start-up scene's). Survives scene changes.
/// </summary>
/// <remarks>
/// It knows that a level has ended the way the screen shows it: from the level's state, which brings up the result
/// popup. A level also ends, failed with its reason, when it cannot be loaded, or when the player gets no further
/// along the road for <see cref="ProgressTimeout"/> seconds, so the bot never waits forever. The bot itself reads
/// nothing of the game's state.
/// </remarks>
public sealed class AutoplayDirector : Behaviour
{
    /// <summary>
    /// Seconds a result shows before the next level is loaded: a win's popup comes up after its celebration, a loss's
    /// after half a second, and the win is saved when its popup comes.
    /// </summary>
    public const float ResultPause = LevelStateSystem.CelebrationDelay + 0.3f;

    /// <summary>
    /// Simulated seconds the player may go without getting further along the road (by <see cref="ProgressStep"/>)
    /// before the level ends as failed: a player stuck against something, or a level that never starts, would
    /// otherwise keep the bot waiting for the whole <see cref="timeLimit"/>.
    /// </summary>
    public const float ProgressTimeout = 20f;

    /// <summary>World units along the road that count as progress.</summary>
    public const float ProgressStep = 0.5f;

    /// <summary>Simulated seconds between two looks at the player's place on the road.</summary>
    private const float ProgressSample = 0.25f;

    /// <summary>Number of the last level to play (counted from 0).</summary>
    public int lastLevel;

    /// <summary>Simulated seconds a level may take before it counts as lost.</summary>
    public float timeLimit = 120f;

    private LevelController? watched;
    private int level;

    /// <summary>
    /// The director's clock: game seconds since the level being played (or the one that could not start) began, the
    /// sum of the frame times from zero. The context's game time runs on from whatever came before, and a float of
    /// its size rounds the gap between two moments differently, so a level's time, its limits and the pause after it
    /// would come out a frame apart after a long run.
    /// </summary>
    private float clock;
    private float endedAt;
    private bool ended;
    private bool nextRequested;
    private LevelLoadFailure? reportedFailure;
    private Transform? player;
    private SplinePath? road;
    private float roadLength;
    private float bestAlong;
    private float progressAt;
    private float sampledAt;

    /// <summary>The bot at play; null when the input comes from elsewhere (a replay of a recorded run of the bot).</summary>
    public AutoplayBot? Bot { get; private set; }

    /// <summary>Raised once for every level played, when it ends.</summary>
    public event Action<AutoplayResult>? LevelEnded;

    /// <summary>The levels played so far, in order.</summary>
    public List<AutoplayResult> Results { get; } = new();

    /// <summary>True once the last level has ended and its result has shown.</summary>
    public bool Finished { get; private set; }

    /// <summary>Simulated seconds of play over all levels so far.</summary>
    public float PlayedSeconds { get; private set; }

    /// <summary>
    /// A director, kept across scene changes, that lets <paramref name="bot"/> play up to <paramref name="lastLevel"/>.
    /// With no bot it moves from level to level in the same frames as it did while the bot played, so a replay of the
    /// bot's recorded input plays every level the recorded run played.
    /// </summary>
    public static AutoplayDirector Create(AutoplayBot? bot, int lastLevel, float timeLimit = 120f)
    {
        var o = new SceneObject("Autoplay");
        o.SetActive(false);
        var director = o.AddComponent<AutoplayDirector>();
        director.Bot = bot;
        director.lastLevel = lastLevel;
        director.timeLimit = timeLimit;
        bot?.Playing = false;
        o.SetActive(true);
        return director;
    }

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        if (Finished)
            return;
        clock += Time.DeltaTime;
        float now = clock;
        // A level that cannot be loaded never brings up its controller: it ends at once, failed, with the reason.
        if (CustomSceneManager.LevelLoadFailure is { } failure && !ReferenceEquals(failure, reportedFailure)
            && (watched is null || watched.IsDestroyed || nextRequested))
        {
            reportedFailure = failure;
            level = failure.Level;
            nextRequested = false;
            now = clock = 0f;
            End(new AutoplayResult(failure.Level, failure.Scene.Length > 0 ? failure.Scene : "no scene", AutoplayOutcome.CannotStart, 0f, Reason: failure.Problem), now);
            return;
        }
        // A new level is looked for while one is due: at the start, and once the next has been asked for (a level
        // that could not start has ended without a controller to watch).
        bool due = !ended || nextRequested;
        if (due && (watched is null || watched.IsDestroyed || (nextRequested && IsNewLevel())))
        {
            watched = SceneObject.FindFirstObjectByType<LevelController>();
            if (watched is null)
                return;
            level = CustomSceneManager.currentLevel;
            now = clock = 0f;
            ended = false;
            nextRequested = false;
            Bot?.Playing = true;
            player = SceneObject.FindWithTag(Tags.Player)?.Transform;
            road = SceneObject.FindWithTag(Tags.MainRoad)?.GetComponent<SplinePath>();
            roadLength = road is null ? 0f : road.CalculateLength();
            bestAlong = float.NegativeInfinity;
            progressAt = sampledAt = now;
        }
        if (!ended)
        {
            // Not ended, so a level was due and has been found.
            var state = watched!.levelState;
            float seconds = now;
            if (!state.levelCompleted && !state.levelFailed && seconds < timeLimit)
            {
                if (now - sampledAt >= ProgressSample)
                    WatchProgress(now, seconds);
                return;
            }
            var outcome = state.levelCompleted ? AutoplayOutcome.Won : state.levelFailed ? AutoplayOutcome.Failed : AutoplayOutcome.TimedOut;
            var closest = Bot?.Closest;
            End(new AutoplayResult(level, watched.SceneObject.Scene.Name, outcome, seconds,
                // A replay of the bot's run has no bot to measure them: NaN, not shown.
                closest?.Hazard ?? float.NaN, closest?.Edge ?? float.NaN,
                closest?.HazardAlong ?? float.NaN, closest?.EdgeAlong ?? float.NaN), now);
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

    private void End(AutoplayResult result, float now)
    {
        ended = true;
        endedAt = now;
        Bot?.Playing = false;
        PlayedSeconds += result.Seconds;
        Results.Add(result);
        LevelEnded?.Invoke(result);
    }

    /// <summary>
    /// Ends the level as failed when the player has not got <see cref="ProgressStep"/> further along the road for
    /// <see cref="ProgressTimeout"/> seconds (also when the level has no player or no road to measure along).
    /// </summary>
    private void WatchProgress(float now, float seconds)
    {
        sampledAt = now;
        if (player is { IsDestroyed: false } && road is { IsDestroyed: false } && roadLength > 0f)
        {
            float along = (float)road.Project(player.Position).percent * roadLength;
            if (along >= bestAlong + ProgressStep)
            {
                bestAlong = along;
                progressAt = now;
                return;
            }
        }
        if (now - progressAt < ProgressTimeout)
            return;
        string where = player is null || road is null
            ? $"the level has {(player is null ? "no player" : "no road tagged \"" + Tags.MainRoad + "\"")}"
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the player stayed {MathF.Max(bestAlong, 0f):0.0} of {roadLength:0.0} units along the road");
        End(new AutoplayResult(level, watched!.SceneObject.Scene.Name, AutoplayOutcome.NoProgress, seconds,
            Reason: $"no progress for {ProgressTimeout:0} s: {where}"), now);
    }

    /// <summary>True when the level scene requested last has replaced the one watched.</summary>
    private bool IsNewLevel()
    {
        var current = SceneObject.FindFirstObjectByType<LevelController>();
        return current is not null && !ReferenceEquals(current, watched);
    }
}
