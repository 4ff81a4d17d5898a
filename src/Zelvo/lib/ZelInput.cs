using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace ZelvoLib;

/// <summary>
/// Single-finger input that reads the first touch on a phone (the engine reports a mobile platform) and the mouse
/// elsewhere. Positions are screen pixels with the origin at the bottom left, as sampled at the start of the frame.
/// </summary>
public static class ZelInput
{
    /// <summary>
    /// Whether the pointer is over a UI element: the mouse for <paramref name="fingerId"/> -1, else the touch with that
    /// finger id. False when there is no UI event system.
    /// </summary>
    public static bool IsOnUI(int fingerId) => EventSystem.Current is { } events && events.IsPointerOverUI(fingerId);

    /// <summary>Whether the finger (the primary mouse button off phones) went down this frame outside the UI.</summary>
    public static bool IsFingerDown() => IsFingerDown(Application.IsMobilePlatform);

    /// <summary>Whether the finger (the primary mouse button off phones) went up this frame; a cancelled touch does not count.</summary>
    public static bool IsFingerUp() => IsFingerUp(Application.IsMobilePlatform);

    /// <summary>The first touch's screen position, (0, 0) without touches; the mouse position off phones.</summary>
    public static Vec2 FingerScreenPos() => FingerScreenPos(Application.IsMobilePlatform);

    /// <summary>x and y of the main camera's world point at <see cref="FingerScreenPos()"/>, depth 0.</summary>
    /// <exception cref="InvalidOperationException">The scene has no main camera.</exception>
    public static Vec2 FingerWorldPos()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException(
            $"{nameof(ZelInput)}.{nameof(FingerWorldPos)} needs a main camera (a camera tagged \"{Camera.MainCameraTag}\").");
        var p = camera.ScreenToWorldPoint(new Vec3(FingerScreenPos(), 0f));
        return new Vec2(p.X, p.Y);
    }

    internal static bool IsFingerDown(bool phone)
    {
        if (phone)
            return !IsOnUI(0) && Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began;
        return !IsOnUI(-1) && Input.GetMouseButtonDown(0);
    }

    internal static bool IsFingerUp(bool phone)
    {
        if (phone)
            return Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Ended;
        return Input.GetMouseButtonUp(0);
    }

    internal static Vec2 FingerScreenPos(bool phone)
    {
        if (phone)
            return Input.TouchCount > 0 ? Input.GetTouch(0).Position : Vec2.Zero;
        var m = Input.MousePosition;
        return new Vec2(m.X, m.Y);
    }
}
