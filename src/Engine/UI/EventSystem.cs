using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Routes the primary pointer to the UI. Without a live event system no control reacts and nothing counts as being
/// over the UI. Presses are handled at the start of the frame, right after input is sampled, so button listeners
/// run before the frame's other callbacks.
/// </summary>
public sealed class EventSystem : Component, ILiveListItem
{
    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>The first live event system of the current context, or null.</summary>
    public static EventSystem? Current => UIRegistry.Of(EngineContext.Current).CurrentEventSystem;

    /// <summary>
    /// True when the pointer is over a UI graphic that catches the pointer, or over a panel of the open inspector: the
    /// mouse for <paramref name="pointerId"/> -1, otherwise the touch with that finger id (false when there is no such
    /// touch this frame).
    /// </summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        var input = InputState.Of(Context);
        Vec2 point;
        if (pointerId < 0)
            point = input.MousePosition;
        else if (input.TryGetTouchByFinger(pointerId, out var touch))
            point = touch.Position;
        else
            return false;
        return Diagnostics.Inspector.CoversIn(Context, point) || UIRegistry.Of(Context).Raycast(point) is not null;
    }

    /// <summary>
    /// The control that has the keyboard and gamepad focus (Return, Space or A presses it; the arrow keys, the d-pad
    /// and the left stick move it), or null. Only a menu or popup that takes the whole screen gives focus; see
    /// <see cref="UIRegistry.FocusScope"/>.
    /// </summary>
    public Selectable? Focused => UIRegistry.Of(Context).Focused;

    /// <summary>Moves the focus to <paramref name="control"/> when it can take it (live and interactable in the focus scope).</summary>
    public void SetFocus(Selectable? control) => UIRegistry.Of(Context).SetFocus(control);

    protected internal override void OnEnableInternal() => UIRegistry.Of(Context).eventSystems.Add(this);

    protected internal override void OnDisableInternal() => UIRegistry.Of(Context).eventSystems.Remove(this);
}
