namespace Engine.UI;

/// <summary>
/// Base of the UI controls that take presses (buttons, sliders). A press that lands on the control's object or on a
/// graphic below it in the hierarchy (its label, its handle) goes to the control; the control reacts only while
/// <see cref="interactable"/> is on and it is live, but it still catches the press either way. Its target graphic is
/// tinted to show the state: normal, highlighted (pointer over it), pressed, or disabled.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;

    /// <summary>The graphic tinted by state; null tints the graphic on the control's own object.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    internal bool hovered;
    internal bool pressed;
    internal bool focused;

    /// <summary>True when the control reacts to presses now.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    /// <summary>The state colour factor for the target graphic.</summary>
    public Color StateColor =>
        !IsInteractable() ? disabledColor : pressed ? pressedColor : hovered || focused ? highlightedColor : normalColor;

    /// <summary>True while the keyboard and gamepad focus is on this control (see <see cref="EventSystem.Focused"/>).</summary>
    public bool IsFocused => focused;

    internal Graphic? TintTarget => targetGraphic ?? GetComponent<Graphic>();

    /// <summary>The pointer went down on the control (only while interactable).</summary>
    internal virtual void PointerDown(Vec2 screenPoint)
    {
    }

    /// <summary>The pointer moved while held after going down on the control.</summary>
    internal virtual void PointerDrag(Vec2 screenPoint)
    {
    }

    /// <summary>The pointer went up after going down on the control; <paramref name="overControl"/> when it is still over it.</summary>
    internal virtual void PointerUp(Vec2 screenPoint, bool overControl)
    {
    }

    /// <summary>Return, Space or the gamepad's A while the control has the focus (only while interactable).</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>
    /// Left (−1) or right (+1) while the control has the focus: true when the control used it (a slider moves its
    /// value), false to let focus move to the next control that way.
    /// </summary>
    internal virtual bool Step(int direction) => false;

    protected internal override void OnDisableInternal()
    {
        hovered = false;
        pressed = false;
        focused = false;
    }
}
