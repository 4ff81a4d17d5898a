using BenchmarkDotNet.Running;
using Zelvo.Bench.Physics;

namespace Zelvo.Bench;

/// <summary>
/// Runs the benchmarks named on the command line, e.g. <c>dotnet run -c Release --project bench/Zelvo.Bench -- --filter '*Filter*'</c>;
/// <c>-- physics-alternate</c> runs the physics comparison with both sides in turn in one process; <c>-- level-frames</c>
/// times single frames of the game's levels (<see cref="Game.LevelFrameRun"/>); <c>-- level-loads</c> times warm level loads
/// (<see cref="Game.LevelLoadRun"/>) and <c>-- level-loads-cold</c> cold ones (<see cref="Game.ColdLevelLoadRun"/>);
/// <c>-- level-allocations</c> finds the steady frames that allocate on every level
/// (<see cref="Game.LevelAllocationRun"/>); <c>-- record-level</c>, <c>-- replay-poses</c>
/// and <c>-- replay-drift</c> record a driven level and check that its replays in fresh processes land on the same poses
/// (<see cref="Game.ReplayRuns"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == PhysicsAlternation.Command)
            return PhysicsAlternation.Run(args[1..]);
        if (args.Length > 0 && args[0] == Game.LevelFrameRun.Command)
            return Game.LevelFrameRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == Game.LevelAllocationRun.Command)
            return Game.LevelAllocationRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == Game.LevelLoadRun.Command)
            return Game.LevelLoadRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == Game.ColdLevelLoadRun.Command)
            return Game.ColdLevelLoadRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == Game.ReplayRuns.RecordCommand)
            return Game.ReplayRuns.Record(args[1..]);
        if (args.Length > 0 && args[0] == Game.ReplayRuns.PosesCommand)
            return Game.ReplayRuns.Poses(args[1..]);
        if (args.Length > 0 && args[0] == Game.ReplayRuns.DriftCommand)
            return Game.ReplayRuns.Drift(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
