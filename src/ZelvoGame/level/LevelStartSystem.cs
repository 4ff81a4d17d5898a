using Engine;
using Engine.Input;
using Engine.Physics;
using Splines;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// At the start of the level, puts every player on the road just past its first point, facing along it; then starts
/// the level (<see cref="LevelState.Start"/>): at once, or, where levels wait for the first touch
/// (<see cref="StartOnFirstInput"/>), in the first frame with a press or drag outside the interface, a steering key, or
/// the gamepad's stick or d-pad. Runs after the input systems, so that steering reads the starting input in the same
/// frame.
/// </summary>
/// <remarks>
/// Waiting departs from the level rules as first written (the player rolled at once): in a window a newcomer would
/// otherwise lose the first level before touching anything. Runs without a player to look at (headless tests,
/// the bot) start at once, as before.
/// </remarks>
public sealed class LevelStartSystem : System
{
    /// <summary>How far past the road's first point the player starts (world units).</summary>
    public const float StartOffset = 0.5f;

    [ThreadStatic]
    private static bool waitForFirstInput;

    /// <summary>
    /// Whether the levels started from now on wait for the player's first input. Off by default (headless runs, tests,
    /// the bot); the app turns it on for a window a person plays in, and a replay sets it as its recording says.
    /// Per thread, like the game's other static state.
    /// </summary>
    public static bool StartOnFirstInput
    {
        get => waitForFirstInput;
        set => waitForFirstInput = value;
    }

    public Filter<PlayerComp, TransformComp> playerFilter = null!;
    public Filter<RawInputComp> rawInputs = null!;

    /// <summary>The level's shared state; started here.</summary>
    public LevelState? levelState = null;

    /// <summary>The road tagged "MainRoad".</summary>
    public SplinePath? splineComputer = null;

    // The ground below the start: the road's layer. The player's own colliders (layer "Player") and its rider
    // ("Ragdoll") must not be taken for the ground, and neither must trigger volumes.
    private readonly int groundMask = LayerMask.FromLayer(Layers.Default);

    public override void Init()
    {
        PlacePlayers();
        if (levelState is null)
            return;
        if (StartOnFirstInput)
            levelState.waitingForFirstInput = true;
        else
            levelState.Start();
    }

    public override void Update()
    {
        if (levelState is not { waitingForFirstInput: true } || !FirstInput())
            return;
        levelState.Start();
    }

    /// <summary>
    /// A press outside the interface (a tap shorter than a frame counts too), a press held from outside it, a
    /// steering key, or the gamepad's stick or d-pad.
    /// </summary>
    private bool FirstInput()
    {
        foreach (int i in rawInputs)
        {
            ref var r = ref rawInputs.Get1(i);
            if (r.isFingerDownThisFrameNoUI || r.isFingerDownNoUI)
                return true;
        }
        return Engine.Input.Input.IsAxisHeld(InputAxis.Horizontal);
    }

    private void PlacePlayers()
    {
        if (playerFilter.IsEmpty())
            return;
        if (splineComputer is null || splineComputer.PointCount < 2)
        {
            Log.Error(splineComputer is null
                ? "LevelStartSystem: the level has no road spline; the player stays where it was placed."
                : $"LevelStartSystem: the road '{splineComputer.Name}' has fewer than 2 control points; the player stays where it was placed.");
            return;
        }
        var p0 = splineComputer.GetPoint(0).position;
        var p1 = splineComputer.GetPoint(1).position;
        var start = p0 + MathX.NormalizeSafe(p1 - p0) * StartOffset;
        // With nothing below the start the player goes to the world origin, as the level rules have it.
        var ground = Vec3.Zero;
        if (Physics.Raycast(start + new Vec3(0f, 10f, 0f), -Vec3.UnitY, out var hit, 20f, groundMask, QueryTriggerInteraction.Ignore))
            ground = hit.Point;
        else
            Log.Error($"LevelStartSystem: there is no ground below the start of the road '{splineComputer.Name}' at {start}; the player starts at the world origin.");
        var rotation = Rotations.LookRotation(p1 - ground, Vec3.UnitY);
        foreach (int i in playerFilter)
            playerFilter.Get2(i).transform!.SetPositionAndRotation(ground, rotation);
    }
}
