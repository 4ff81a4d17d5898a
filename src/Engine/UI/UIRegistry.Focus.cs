using Engine.Input;

namespace Engine.UI;

// Keyboard and gamepad focus: which control Return, Space or the gamepad's A presses, moved with the arrow keys,
// the d-pad or the left stick to the nearest control in that direction.
public sealed partial class UIRegistry
{
    /// <summary>Seconds a direction is held before the focus starts moving again by itself.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between moves while a direction stays held after <see cref="RepeatDelay"/>.</summary>
    public const float RepeatInterval = 0.15f;

    /// <summary>How far the stick must be pushed (after its dead zone) to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private readonly List<Selectable> candidates = new();
    private Selectable? focused;
    private Canvas? focusScope;
    private (int X, int Y) heldDirection;
    private float repeatTimer;

    /// <summary>The control that has the keyboard and gamepad focus, or null.</summary>
    public Selectable? Focused => focused is { IsDestroyed: false } ? focused : null;

    /// <summary>
    /// The canvas whose controls take the focus now: the topmost root canvas with a graphic that catches the pointer
    /// over the whole screen (a menu or popup over the dimmed game). Null while the game has the screen (the in-game
    /// bar's buttons stay with the pointer then, so that steering keys never press them) or without an event system.
    /// </summary>
    public Canvas? FocusScope => focusScope;

    /// <summary>Moves the focus to <paramref name="control"/> (null: none); it stays only while the control is live and interactable in <see cref="FocusScope"/>.</summary>
    public void SetFocus(Selectable? control)
    {
        if (control is not null && !candidates.Contains(control))
            return;
        Focus(control);
    }

    /// <summary>Finds the scope and its controls, keeping the focus on one of them: the largest (the primary action) when the scope comes up.</summary>
    private void RefreshFocusScope()
    {
        focusScope = CurrentEventSystem is null ? null : coveringRoot;
        candidates.Clear();
        if (focusScope is not null)
        {
            for (int i = 0; i < selectables.Count; i++)
            {
                if (ReferenceEquals(selectableRoots[i], focusScope) && selectables[i].IsInteractable() && selectables[i].Transform is RectTransform)
                    candidates.Add(selectables[i]);
            }
        }
        if (focused is not null && (focused.IsDestroyed || !candidates.Contains(focused)))
            Focus(null);
        if (focused is null && candidates.Count > 0)
            Focus(Largest());
    }

    /// <summary>Submit presses the focused control; a direction steps a slider or moves the focus.</summary>
    private void HandleFocusInput(InputState input)
    {
        var direction = Direction(input);
        if (focused is null)
            return;
        if (input.GetActionDown(InputAction.Submit))
        {
            focused.Submit();
            return;
        }
        if (direction == (0, 0))
            return;
        if (direction.X != 0 && focused.Step(direction.X))
            return;
        if (Nearest(focused, direction) is { } next)
            Focus(next);
    }

    private void Focus(Selectable? control)
    {
        if (ReferenceEquals(control, focused))
            return;
        if (focused is not null)
            focused.focused = false;
        focused = control;
        if (control is not null)
            control.focused = true;
    }

    /// <summary>This frame's move: a direction pressed now, or one held long enough to repeat; (0, 0) for none.</summary>
    private (int X, int Y) Direction(InputState input)
    {
        (int X, int Y) pressed = (
            (input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight) ? 1 : 0)
            - (input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft) ? 1 : 0),
            (input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp) ? 1 : 0)
            - (input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown) ? 1 : 0));
        var stick = input.GamepadLeftStick;
        (int X, int Y) held = (
            (input.GetKey(KeyCode.RightArrow) || input.GetGamepadButton(GamepadButton.DpadRight) || stick.X > StickThreshold ? 1 : 0)
            - (input.GetKey(KeyCode.LeftArrow) || input.GetGamepadButton(GamepadButton.DpadLeft) || stick.X < -StickThreshold ? 1 : 0),
            (input.GetKey(KeyCode.UpArrow) || input.GetGamepadButton(GamepadButton.DpadUp) || stick.Y > StickThreshold ? 1 : 0)
            - (input.GetKey(KeyCode.DownArrow) || input.GetGamepadButton(GamepadButton.DpadDown) || stick.Y < -StickThreshold ? 1 : 0));
        var previous = heldDirection;
        heldDirection = held;
        var move = (0, 0);
        if (pressed != (0, 0))
        {
            move = pressed;
            repeatTimer = RepeatDelay;
        }
        else if (held != (0, 0))
        {
            if (held != previous)
            {
                move = held;
                repeatTimer = RepeatDelay;
            }
            else
            {
                repeatTimer -= context.Time.UnscaledDeltaTime;
                if (repeatTimer <= 0f)
                {
                    move = held;
                    repeatTimer = RepeatInterval;
                }
            }
        }
        // One axis at a time: a diagonal goes the vertical way, the way menus are laid out.
        return move.Item2 != 0 ? (0, move.Item2) : move;
    }

    /// <summary>
    /// The control nearest <paramref name="from"/> in <paramref name="direction"/>: centres compared on the screen,
    /// among those that lie within about 60 degrees of the direction, the one with the least distance along it plus
    /// twice the distance across it, so a control in line wins over a closer one off to the side. Null when none lies
    /// that way.
    /// </summary>
    private Selectable? Nearest(Selectable from, (int X, int Y) direction)
    {
        var origin = ((RectTransform)from.Transform).ScreenRect.Center;
        var dir = new Vec2(direction.X, direction.Y);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from))
                continue;
            var d = ((RectTransform)c.Transform).ScreenRect.Center - origin;
            float along = Vec2.Dot(d, dir);
            if (along <= 0.5f)
                continue;
            float across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            if (across > 2f * along)
                continue;
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    // Measured in the control's own units, so a menu that is still springing in from nothing picks the same one.
    private Selectable? Largest()
    {
        Selectable? best = null;
        float area = -1f;
        foreach (var c in candidates)
        {
            var r = ((RectTransform)c.Transform).Rect;
            float a = MathF.Abs(r.width * r.height);
            if (a > area)
            {
                area = a;
                best = c;
            }
        }
        return best;
    }
}
