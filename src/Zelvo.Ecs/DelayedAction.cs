namespace Zelvo.Ecs;

/// <summary>An action waiting to run once its timer has run out.</summary>
/// <param name="timer">Seconds of scaled game time left.</param>
/// <param name="action">The action.</param>
public struct DelayedAction(float timer, Action action)
{
    /// <summary>Seconds of scaled game time left; the action runs in the frame this reaches 0 or less.</summary>
    public float timer = timer;

    /// <summary>The action.</summary>
    public Action action = action;
}
