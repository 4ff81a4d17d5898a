namespace Engine;

/// <summary>Yielded by a routine to wait <see cref="Seconds"/> of game time (scaled by the time scale).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
