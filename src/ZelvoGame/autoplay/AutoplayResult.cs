using System.Globalization;

namespace ZelvoGame.Autoplay;

/// <summary>
/// One level the bot played: its level number (counted from 0), its scene, how it ended, the simulated seconds from
/// the level's first frame to its end, and its closest calls (<see cref="CloseCalls"/>): the least room it left to a
/// hazard (infinity in a level without one near the way) and to the edge of the road's bed, in world units, and where
/// along the road each was (world units from its start; NaN where nothing measured them, as in a replay of the bot's
/// run); and for a level that could not be played, why.
/// </summary>
public readonly record struct AutoplayResult(int Level, string Scene, AutoplayOutcome Outcome, float Seconds,
    float HazardMargin = float.PositiveInfinity, float EdgeMargin = float.PositiveInfinity, float HazardAlong = float.NaN, float EdgeAlong = float.NaN,
    string? Reason = null)
{
    /// <summary>True when the player reached the goal.</summary>
    public bool Won => Outcome == AutoplayOutcome.Won;

    /// <summary>
    /// The line printed for the level: "level 3 (levels/Level4): won in 16.84 s; closest 0.42 to a hazard at 56 along,
    /// 0.18 to the edge at 23 along" ("no hazard" when none came near).
    /// </summary>
    public override string ToString()
    {
        string how = Outcome switch
        {
            AutoplayOutcome.Won => "won",
            AutoplayOutcome.Failed => "failed",
            AutoplayOutcome.CannotStart => "failed (cannot start)",
            AutoplayOutcome.NoProgress => "failed (no progress)",
            _ => "failed (timed out)",
        };
        var line = string.Create(CultureInfo.InvariantCulture, $"level {Level} ({Scene}): {how} in {Seconds:0.00} s");
        if (Reason is not null)
            return $"{line}: {Reason}";
        if (float.IsNaN(HazardMargin) && float.IsNaN(EdgeMargin))
            return line;
        static string Where(float along) => float.IsFinite(along) ? string.Create(CultureInfo.InvariantCulture, $" at {along:0} along") : "";
        string hazard = float.IsFinite(HazardMargin) ? string.Create(CultureInfo.InvariantCulture, $"{HazardMargin:0.00} to a hazard{Where(HazardAlong)}") : "no hazard";
        string edge = float.IsFinite(EdgeMargin) ? string.Create(CultureInfo.InvariantCulture, $"{EdgeMargin:0.00} to the edge{Where(EdgeAlong)}") : "never on the road";
        return $"{line}; closest {hazard}, {edge}";
    }
}
