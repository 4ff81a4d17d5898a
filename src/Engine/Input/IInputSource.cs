namespace Engine.Input;

/// <summary>
/// A device reader (the window backend's mouse and keyboard, or a test script). The engine asks it once per frame,
/// before any callback, to describe the devices in <see cref="InputSample"/>.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Fills <paramref name="sample"/>. Held states persist from the previous call; the pressed and released flags and
    /// the scroll were cleared before the call and describe what happened since the previous one.
    /// </summary>
    void Sample(InputSample sample);
}
