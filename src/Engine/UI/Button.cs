namespace Engine.UI;

/// <summary>
/// A clickable control: a press that goes down and comes back up over the button, while it is interactable, runs
/// <see cref="onClick"/>'s listeners. Listeners are added by code (they are not authored content).
/// </summary>
public sealed class Button : Selectable
{
    [NonSerialized]
    public UIEvent onClick = new();

    /// <summary>Clicks the button as a press would (does nothing when it is not interactable).</summary>
    public void Click()
    {
        if (IsInteractable())
            onClick.Invoke();
    }

    internal override void PointerUp(Vec2 screenPoint, bool overControl)
    {
        if (overControl)
            Click();
    }

    internal override void Submit() => Click();
}
