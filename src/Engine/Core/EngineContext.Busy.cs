namespace Engine;

public sealed partial class EngineContext
{
    /// <summary>
    /// Raised now and then from long work inside one frame (activating a loaded scene, building its physics), on the
    /// main thread, in the middle of that work: a window host may draw the interface meanwhile (see
    /// <see cref="Animation.Animator.playsWhileBusy"/>), so that a loading sign keeps moving. Handlers must change
    /// nothing the game reads; without a handler reporting costs a null check.
    /// </summary>
    public event Action? Busy;

    /// <summary>Long work calls this between its pieces; see <see cref="Busy"/>.</summary>
    public void ReportBusy() => Busy?.Invoke();
}
