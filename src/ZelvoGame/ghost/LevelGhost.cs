using Engine;
using Engine.Rendering;
using ZelvoGame.Mono;

namespace ZelvoGame;

/// <summary>
/// The ghost of one level: plays the level's best run (<see cref="GhostStore"/>) as a translucent cylinder and rider
/// beside the player, and records this run; a won run that finished sooner than the kept one replaces it. Owned by
/// the <see cref="LevelController"/>, which calls <see cref="LateFrame"/> after every frame's animation, paused or not.
/// </summary>
/// <remarks>
/// Both clocks, the recording's and the ghost's, start at <see cref="Begin"/>, the frame in which the player first
/// rolls, and advance by the frame's game time while the level is not paused; so a ghost replayed with the frame
/// times of its run shows exactly the poses recorded, frame for frame. The settings switch
/// (<see cref="SettingsMono.GhostOn"/>) hides the ghost; the run is recorded either way. A frame of play allocates
/// nothing, unless a run outlasts the room made for it at the start.
/// </remarks>
public sealed class LevelGhost
{
    /// <summary>Opacity of the ghost away from the player.</summary>
    public const float Opacity = 0.55f;

    /// <summary>
    /// Distances (world units) over which the ghost fades in as it parts from the player: where the two overlap it
    /// would only blur the player.
    /// </summary>
    public const float FadeNear = 0.05f, FadeFar = 0.3f;

    /// <summary>Seconds of play the recording makes room for at the start (longer runs grow it).</summary>
    public const float RecordRoomSeconds = 90f;

    /// <summary>Longest run recorded (seconds): a longer one is not kept, as its file would outgrow what is read back.</summary>
    public const float MaxRunSeconds = 600f;

    /// <summary>The ghost's tint: a light sky blue, which stands out from the candy colours of the roads.</summary>
    public static readonly Color Tint = new(0.45f, 0.8f, 1f, Opacity);

    private readonly GhostRig rig;
    private readonly LevelState state;
    private readonly Quat restRoll;
    private readonly float[] sample;
    private readonly float[] blended;
    private readonly Material body = new(Tint) { Name = "Ghost" };
    private readonly Material tube = new(Tint) { Name = "Ghost cylinder", stripeCount = 4, stripeAxis = 1, stripeStrength = 0.5f, stripeWidth = 0.5f };
    private GhostTrack? run;
    private bool begun;
    private bool recording;
    private float elapsed;
    private int cursor;

    private LevelGhost(GhostRig rig, string scene, LevelState state, GhostTrack? best, bool loadBest)
    {
        this.rig = rig;
        this.state = state;
        Scene = scene;
        restRoll = rig.Cylinder?.Transform.LocalRotation ?? Quat.Identity;
        sample = new float[rig.Stride];
        blended = new float[rig.Stride];
        run = rig.NewTrack(scene, (int)(RecordRoomSeconds * 60f));
        if (best is not null && !best.SameFigure(run))
            throw new ArgumentException("The run to show was recorded with another figure of the player.", nameof(best));
        Best = loadBest ? GhostStore.Load(scene, run) : best;
    }

    /// <summary>Resource name of the level scene.</summary>
    public string Scene { get; }

    /// <summary>The kept run being played, or null when the level has none (or it could not be played).</summary>
    public GhostTrack? Best { get; }

    /// <summary>This run as recorded so far; null once it was lost.</summary>
    public GhostTrack? Run => run;

    /// <summary>True once <see cref="Begin"/> has run.</summary>
    public bool Begun => begun;

    /// <summary>Seconds of game time since <see cref="Begin"/>, not counting paused frames.</summary>
    public float Elapsed => elapsed;

    /// <summary>
    /// Whether the ghost fades out where it overlaps the player (on by default); off, it is drawn at full opacity
    /// wherever it is, as measurements of its cost want.
    /// </summary>
    public bool Fades { get; set; } = true;

    /// <summary>True once this run was won and written as the level's best.</summary>
    public bool Kept { get; private set; }

    /// <summary>Samples of <see cref="Best"/> shown at exactly their own time, in order, each once.</summary>
    public int ShownSamples { get; private set; }

    /// <summary>
    /// <see cref="GhostTrack.PoseHash"/> of the samples counted by <see cref="ShownSamples"/>: equal to the best
    /// run's hash when the ghost showed every recorded pose at its frame.
    /// </summary>
    public ulong ShownHash { get; private set; } = GhostTrack.PoseHashSeed;

    /// <summary>
    /// The ghost of the level <paramref name="level"/> controls, with the best run kept for its scene: for its first
    /// player, which must be in place (the level start has run). Null when the level has no player with a cylinder,
    /// or its scene is not a scene file of the content folder (a scene built in code has no place to keep a run).
    /// </summary>
    public static LevelGhost? For(LevelController level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var scene = level.SceneObject.Scene;
        if (Engine.Content.ContentService.Of(level.Context).LoadFile(scene.Name, Engine.Content.ContentKind.Scene, out _) is null)
            return null;
        foreach (var player in SceneObject.FindAllWithTag(Tags.Player))
        {
            if (player.Scene == scene && player.GetComponentInChildren<DynamicCylinderMono>() is not null)
                return new LevelGhost(GhostRig.Of(player), scene.Name, level.levelState, null, loadBest: true);
        }
        return null;
    }

    /// <summary>
    /// A ghost of <paramref name="player"/> (in place, its level started) for the scene named
    /// <paramref name="scene"/>, showing <paramref name="best"/> (null: none) instead of a kept run; what it records
    /// is kept under that scene's name when it is won sooner.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="best"/> was recorded with another figure.</exception>
    public static LevelGhost Create(SceneObject player, string scene, LevelState state, GhostTrack? best)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentException.ThrowIfNullOrEmpty(scene);
        ArgumentNullException.ThrowIfNull(state);
        return new LevelGhost(GhostRig.Of(player), scene, state, best, loadBest: false);
    }

    /// <summary>
    /// The start of the ghost and of this run's recording, when the player starts to play: <see cref="LateFrame"/>
    /// calls it in the first frame in which the player's cylinder has rolled, so a level that holds the player still
    /// until a first touch starts its ghost at that touch. Calling it again does nothing.
    /// </summary>
    public void Begin()
    {
        if (begun)
            return;
        begun = true;
        recording = run is not null;
        elapsed = 0f;
        cursor = 0;
        Record();
    }

    /// <summary>
    /// After the frame's animation: begins when the player first rolls, advances both clocks by
    /// <paramref name="deltaTime"/> (the frame's game seconds) unless the level is paused, records the player's pose
    /// and queues the ghost's drawing for this frame (also while paused, at the pose it stopped at).
    /// </summary>
    public void LateFrame(float deltaTime)
    {
        if (!begun)
        {
            if (!state.paused && HasRolled())
                Begin();
        }
        else if (!state.paused)
        {
            elapsed += deltaTime;
            Record();
        }
        Show();
    }

    /// <summary>The level is ending (its scene unloads): a won run not yet written is written now.</summary>
    public void End()
    {
        if (recording && run is not null && float.IsFinite(run.FinishSeconds))
            Keep();
        recording = false;
    }

    private bool HasRolled() => rig.Cylinder is { } c && !c.IsDestroyed && c.Transform.LocalRotation != restRoll;

    private void Record()
    {
        if (!recording || run is null)
            return;
        if (state.levelFailed || !rig.IsLive || elapsed > MaxRunSeconds)
        {
            // Only a won run can become the ghost.
            recording = false;
            run = null;
            return;
        }
        rig.Capture(sample);
        run.Add(elapsed, sample);
        if (state.levelCompleted && !float.IsFinite(run.FinishSeconds))
            run.FinishSeconds = elapsed;
        // The turn at the goal is part of the run; the popup is not.
        if (float.IsFinite(run.FinishSeconds) && elapsed >= run.FinishSeconds + LevelStateSystem.OutcomeDelay)
            Keep();
    }

    private void Keep()
    {
        recording = false;
        if (run is not null && GhostStore.IsBetter(run, Best) && GhostStore.Save(run))
            Kept = true;
    }

    private void Show()
    {
        var best = Best;
        if (best is null || !SettingsMono.GhostOn)
            return;
        float t = begun ? elapsed : 0f;
        cursor = best.IndexAt(t, cursor);
        float at = best.TimeAt(cursor);
        ReadOnlySpan<float> pose;
        if (at == t || t < at || cursor + 1 >= best.SampleCount)
        {
            pose = best.Sample(cursor);
            if (begun && at == t && cursor == ShownSamples)
            {
                ShownHash = GhostTrack.MixSample(ShownHash, at, pose);
                ShownSamples++;
            }
        }
        else
        {
            float next = best.TimeAt(cursor + 1);
            GhostRig.Blend(best.Sample(cursor), best.Sample(cursor + 1), (t - at) / (next - at), blended);
            pose = blended;
        }
        float distance = rig.IsLive && Fades ? Vec3.Distance(GhostRig.PositionIn(pose), rig.LivePosition) : float.PositiveInfinity;
        float fade = MathX.InverseLerp(FadeNear, FadeFar, distance);
        float alpha = Opacity * fade * fade * (3f - 2f * fade);
        if (alpha <= 0.01f)
            return;
        body.color.a = alpha;
        tube.color.a = alpha;
        rig.Draw(pose, body, tube);
    }
}
