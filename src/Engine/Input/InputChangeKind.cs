namespace Engine.Input;

/// <summary>What a token of a frame line sets.</summary>
internal enum InputChangeKind : byte
{
    Screen,
    Dpi,
    MousePresent,
    Focus,
    MousePosition,
    MouseButtons,
    Scroll,
    Key,
    Touch,
    GamepadConnected,
    LeftStick,
    GamepadButton,
}
