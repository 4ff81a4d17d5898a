using System.Globalization;

namespace ZelvoGame.Autoplay;

/// <summary>How a level the bot played ended.</summary>
public enum AutoplayOutcome
{
    /// <summary>The player reached the goal.</summary>
    Won,

    /// <summary>The player was knocked over or fell.</summary>
    Failed,

    /// <summary>The level had not ended when the bot's time for it was up.</summary>
    TimedOut,

    /// <summary>The level could not be loaded, or loaded without a player on a road to play.</summary>
    CannotStart,

    /// <summary>The player made no progress along the road for <see cref="AutoplayDirector.ProgressTimeout"/> simulated seconds.</summary>
    NoProgress,
}

/// <summary>
/// One level the bot played: its level number (counted from 0), its scene, how it ended, the simulated seconds from
/// the level's first frame to its end, and for a level that could not be played, why.
/// </summary>
public readonly record struct AutoplayResult(int Level, string Scene, AutoplayOutcome Outcome, float Seconds, string? Reason = null)
{
    /// <summary>True when the player reached the goal.</summary>
    public bool Won => Outcome == AutoplayOutcome.Won;

    /// <summary>The line printed for the level: "level 3 (levels/Level4): won in 16.84 s".</summary>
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
        return Reason is null ? line : $"{line}: {Reason}";
    }
}
