namespace Engine.UI;

/// <summary>
/// Listeners of a UI happening (a click). Listeners run in the order they were added; one that throws is logged
/// with the event's owner and the others still run (tests that ask for it get the exception). A listener may add
/// or remove listeners while the event runs; the change applies from the next run.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; removing an absent listener does nothing.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i >= 0)
            listeners = [.. listeners.AsSpan(0, i), .. listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        var now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try
            {
                now[i]();
            }
            catch (Exception e) when (UIEventErrors.ShouldLog())
            {
                UIEventErrors.Report(e);
            }
        }
    }
}
