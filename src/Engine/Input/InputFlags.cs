namespace Engine.Input;

/// <summary>The state bits of one key or button in one frame.</summary>
[Flags]
internal enum InputFlags
{
    None = 0,
    Held = 1,
    Pressed = 2,
    Released = 4,
}
