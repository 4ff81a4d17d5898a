using Engine;
using Engine.Input;
using Engine.Physics;
using Splines;

namespace ZelvoGame.Autoplay;

/// <summary>
/// A player made of code: it watches the road ahead and the player's cylinder on it, and plays with a finger on the
/// screen, as the game's input. It is the engine's input source (<see cref="InputState.Source"/>): at the start of
/// every frame it looks (<see cref="RoadView"/>), chooses a line (<see cref="LinePlanner"/>) and drags the pointer
/// left or right to turn towards it, lifting the finger and putting it down again near the middle of the screen when
/// it nears an edge. It has the player's means only: the pointer. What it reads is what the screen shows: the road
/// (its spline and width), whatever stands on it (through ray casts), and where the player's cylinder is, which way it
/// heads and how long it is.
/// </summary>
/// <remarks>
/// Given the devices' own source (a window's mouse and keyboard), it passes their state through and puts its finger
/// in place of the mouse. It finds the player (tag "Player") and the road (tag "MainRoad") again whenever a new
/// level has replaced them. Nothing is allocated per frame once it has found them.
/// <para>
/// What it keeps of a level (what it saw, its count of frames, its clock) starts afresh when it finds a new one, so a
/// level plays the same whatever was played before it in the same engine: the levels of one run of the list play as
/// each does in an engine of its own.
/// </para>
/// </remarks>
public sealed class AutoplayBot : IInputSource
{
    /// <summary>Fastest the bot turns the player (degrees per second): a quick but human flick of the finger.</summary>
    public const float MaxTurnRate = 300f;

    /// <summary>How far ahead along the road the bot aims at its line (world units).</summary>
    public const float AimAhead = 2f;

    /// <summary>Share of the remaining heading error the bot turns away in one frame.</summary>
    public const float TurnGain = 0.5f;

    /// <summary>The finger is lifted when the pointer comes this close to a side of the screen (share of its width).</summary>
    public const float EdgeShare = 0.1f;

    /// <summary>How far behind and ahead of its last place the player is looked for along the road, and in what steps (world units).</summary>
    private const float SearchBehind = 2f, SearchAhead = 4f, SearchStep = 0.25f;

    /// <summary>
    /// Seconds within which every lane is looked along again. At a high frame rate each frame looks along one lane in
    /// so many (at most <see cref="MostLookTurns"/>), in turns, so that looking stays cheap; at a low one, along all.
    /// </summary>
    public const float LookRefresh = 0.08f;

    /// <summary>Most turns the lanes are looked along in.</summary>
    public const int MostLookTurns = 4;

    private SceneObject? player;
    private CapsuleCollider? body;
    private SplinePath? road;
    private float roadLength;
    private float bedWidth;
    private float along;

    /// <summary>Frames since the bot found the level being played (0 on that frame): which lanes it looks along in turn.</summary>
    private int frame;

    /// <summary>
    /// The bot's clock: game seconds since the frame it found the level being played, the sum of the frame times from
    /// zero. The context's game time runs on from whatever came before, and at its size a float rounds the gap between
    /// two moments differently, so what the bot remembers would last a frame more or less.
    /// </summary>
    private float levelSeconds;

    private bool fingerDown;
    private bool lift;
    private Vec2 pointer;
    private SplineSample sample;

    /// <summary>A bot that is the only input (headless runs), or that plays in place of the mouse of <paramref name="devices"/>.</summary>
    public AutoplayBot(IInputSource? devices = null) => Devices = devices;

    /// <summary>
    /// The devices' own source whose state the bot passes through (keys, the screen), putting its finger in place of
    /// the mouse; null when the bot is the only input. A window host that installs its own source hands it over here.
    /// </summary>
    public IInputSource? Devices { get; set; }

    /// <summary>Makes a new bot the input of <paramref name="context"/>, in front of the source it had, and returns it.</summary>
    public static AutoplayBot Install(EngineContext context)
    {
        var input = InputState.Of(context);
        var bot = new AutoplayBot(input.Source);
        input.Source = bot;
        return bot;
    }

    /// <summary>What the bot has seen of the road.</summary>
    public RoadView View { get; } = new();

    /// <summary>The bot's line across the road.</summary>
    public LinePlanner Planner { get; } = new();

    /// <summary>The closest calls of the level being played (measured, not used to steer), from when the bot found it.</summary>
    public CloseCalls Closest { get; } = new();

    /// <summary>While false the finger stays off the screen (a level that has ended, a menu).</summary>
    public bool Playing { get; set; } = true;

    /// <summary>Distance along the road of the player's place on it, world units from the road's start.</summary>
    public float Along => along;

    /// <summary>True while the bot has a player and a road to play on.</summary>
    public bool HasLevel => player is not null && road is not null;

    void IInputSource.Sample(InputSample sample)
    {
        if (Devices is { } devices)
        {
            devices.Sample(sample);
        }
        else
        {
            sample.screenWidth = 1280;
            sample.screenHeight = 720;
            sample.dpi = InputState.DefaultDpi;
            sample.mousePosition = pointer;
        }
        // The density the engine will take from this sample, so that the finger's travel is the turn it means.
        float dpi = InputState.DensityOf(sample.dpi);
        // Before Find, which sets the clock to 0 on the frame it finds a new level.
        levelSeconds += Time.DeltaTime;
        var centre = new Vec2(sample.screenWidth / 2f, sample.screenHeight / 2f);
        bool wantFinger = Playing && Find();
        float turn = wantFinger ? Think() : 0f;
        frame++;

        sample.mousePressed[0] = false;
        sample.mouseReleased[0] = false;
        if (fingerDown && (!wantFinger || lift))
        {
            // Up: this frame ends the slide, the next one puts the finger down again at the middle.
            fingerDown = false;
            lift = false;
            sample.mouseReleased[0] = true;
        }
        else if (!fingerDown && wantFinger)
        {
            fingerDown = true;
            pointer = centre;
            sample.mousePressed[0] = true;
        }
        else if (fingerDown)
        {
            // Degrees of turn are inches of finger travel times the steering's multiplier.
            pointer.X += turn / InputSystem.SlideInputMultiplier * dpi;
            float edge = sample.screenWidth * EdgeShare;
            lift = pointer.X < edge || pointer.X > sample.screenWidth - edge;
        }
        sample.mouseHeld[0] = fingerDown;
        sample.mousePosition = pointer;
    }

    /// <summary>Finds the player and the road when there are none or a new level has replaced them; true when both are there.</summary>
    private bool Find()
    {
        if (player is not null && !player.IsDestroyed && road is not null && !road.IsDestroyed)
            return true;
        player = SceneObject.FindWithTag(Tags.Player);
        var roadObject = SceneObject.FindWithTag(Tags.MainRoad);
        road = roadObject?.GetComponent<SplinePath>();
        if (player is null || road is null)
        {
            player = null;
            road = null;
            return false;
        }
        body = player.GetComponent<CapsuleCollider>();
        bedWidth = roadObject!.GetComponent<RoadMeshGenerator>()?.width ?? 3f;
        roadLength = road.CalculateLength();
        along = 0f;
        frame = 0;
        levelSeconds = 0f;
        View.Reset(bedWidth);
        Closest.Reset(road, bedWidth);
        return true;
    }

    /// <summary>Looks, plans and returns the turn for this frame (degrees, positive to the right).</summary>
    private float Think()
    {
        var p = player!.Transform.Position;
        var forward = player.Transform.Forward;
        var r = road!;
        along = PlaceOnRoad(r, p);
        r.Evaluate(r.Travel(0.0, along), ref sample);
        float across = Vec3.Dot(p - sample.position, sample.Right);
        float halfLength = body is null ? 0.5f : body.Height / 2f;
        if (body is not null)
            Closest.Measure(body, sample, bedWidth, along);

        float now = levelSeconds;
        // Nothing moves while the bot looks: the scene's transforms go to the physics once, not before every ray.
        Physics.SyncTransforms();
        bool autoSync = Physics.AutoSyncTransforms;
        Physics.AutoSyncTransforms = false;
        try
        {
            int turns = Math.Clamp((int)MathF.Round(LookRefresh / MathF.Max(Time.DeltaTime, 1e-4f)), 1, MostLookTurns);
            View.Look(r, roadLength, along, now, frame % turns, turns);
        }
        finally
        {
            Physics.AutoSyncTransforms = autoSync;
        }
        int row = RoadView.RowOf(along);
        Planner.Plan(View, row, across, halfLength, bedWidth, now);


        int k = Math.Max(1, (int)MathF.Round(AimAhead / RoadView.RowSpacing));
        float aimAlong = MathF.Min((row + k + 0.5f) * RoadView.RowSpacing, roadLength);
        r.Evaluate(r.Travel(0.0, aimAlong), ref sample);
        var aim = sample.position + sample.Right * Planner.OffsetAt(k) - p;
        float error = SignedHeading(forward, aim);
        float most = MaxTurnRate * MathF.Max(Time.DeltaTime, 1e-4f);
        return Math.Clamp(error * TurnGain, -most, most);
    }

    /// <summary>
    /// Where on the road the player is, as seen from above: the place nearest to it across the ground, a little behind
    /// or ahead of where it was. Seen from above, a player flying over a drop is over the road below it, not at the
    /// road's lip nearest to it in space.
    /// </summary>
    private float PlaceOnRoad(SplinePath r, Vec3 p)
    {
        float best = along, bestDistance = float.PositiveInfinity;
        for (float d = along - SearchBehind; d <= along + SearchAhead; d += SearchStep)
            Closer(r, p, d, ref best, ref bestDistance);
        float around = best;
        for (float d = around - SearchStep; d <= around + SearchStep; d += SearchStep / 8f)
            Closer(r, p, d, ref best, ref bestDistance);
        return Math.Clamp(best, 0f, roadLength);
    }

    private void Closer(SplinePath r, Vec3 p, float d, ref float best, ref float bestDistance)
    {
        var q = r.EvaluatePosition(r.Travel(0.0, d));
        float dx = q.X - p.X, dz = q.Z - p.Z;
        float distance = dx * dx + dz * dz;
        if (distance < bestDistance)
        {
            bestDistance = distance;
            best = d;
        }
    }

    /// <summary>Degrees to turn about the vertical from <paramref name="from"/> to <paramref name="to"/> (positive: to the right).</summary>
    private static float SignedHeading(Vec3 from, Vec3 to)
    {
        float a = MathF.Atan2(from.X, from.Z), b = MathF.Atan2(to.X, to.Z);
        float d = (b - a) * (180f / MathF.PI);
        if (d > 180f)
            d -= 360f;
        else if (d < -180f)
            d += 360f;
        return d;
    }
}
