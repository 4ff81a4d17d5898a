namespace Engine.Audio;

/// <summary>Where a sound device opening on a worker thread stands (see <see cref="OpeningAudioOutput"/>).</summary>
public enum AudioDeviceState
{
    /// <summary>Still opening: sounds wait for it.</summary>
    Opening,

    /// <summary>Open: sounds play.</summary>
    Open,

    /// <summary>It could not open: sounds are dropped.</summary>
    Unavailable,
}
