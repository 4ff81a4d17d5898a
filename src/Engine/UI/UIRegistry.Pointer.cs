/*
 * Routes the mouse to the controls once input is sampled: lay out, refresh the focus scope, find
 * the control under the pointer, then handle hover, press, drag and release, and last the keys and
 * gamepad. A press stays with pressedControl until the button comes up, even if the pointer leaves
 * it. Without an event system both held controls are let go and nothing is routed.
 */
using Engine.Input;

namespace Engine.UI;

public sealed partial class UIRegistry
{
    private Selectable? pressedControl;
    private Selectable? hoveredControl;

    private void OnInputSampled()
    {
        LayoutAll();
        RefreshFocusScope();
        if (CurrentEventSystem is null)
        {
            Release(ref pressedControl, pressed: true);
            Release(ref hoveredControl, pressed: false);
            return;
        }
        var input = InputState.Of(context);
        var point = input.MousePosition;
        // The open inspector lies over the interface: presses on it are its own.
        var under = Diagnostics.Inspector.CoversIn(context, point) ? null : SelectableOf(Raycast(point));

        if (!ReferenceEquals(under, hoveredControl))
        {
            Release(ref hoveredControl, pressed: false);
            if (under is not null)
            {
                under.hovered = true;
                hoveredControl = under;
            }
        }

        if (input.GetMouseButtonDown(0))
        {
            // A press still held from before ends here without a PointerUp.
            Release(ref pressedControl, pressed: true);
            if (under is not null && under.IsInteractable())
            {
                pressedControl = under;
                under.pressed = true;
                // The keys and the gamepad go on from the control the pointer pressed.
                if (candidates.Contains(under))
                    Focus(under);
                under.PointerDown(point);
            }
        }
        else if (pressedControl is not null && input.GetMouseButton(0) && input.MouseDelta != Vec2.Zero)
        {
            if (pressedControl.IsInteractable())
                pressedControl.PointerDrag(point);
        }

        // Tested apart from the press above, so a click that starts and ends within one frame gets
        // both calls.
        if (input.GetMouseButtonUp(0) && pressedControl is { } control)
        {
            // Cleared before PointerUp, so code run by that call finds the press already over.
            pressedControl = null;
            control.pressed = false;
            if (!control.IsDestroyed && control.IsInteractable())
                control.PointerUp(point, ReferenceEquals(under, control));
        }
        HandleFocusInput(input);
    }

    private static void Release(ref Selectable? control, bool pressed)
    {
        if (control is null)
            return;
        if (pressed)
            control.pressed = false;
        else
            control.hovered = false;
        control = null;
    }
}
