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
