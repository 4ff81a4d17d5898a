namespace ZelvoGame;

/// <summary>How an on-screen joystick's base behaves.</summary>
public enum JoystickType
{
    /// <summary>The base stays put; input starts only when a press lands inside it.</summary>
    Static = 0,

    /// <summary>The base appears where the finger goes down.</summary>
    Dynamic = 1,

    /// <summary>As <see cref="Dynamic"/>, and the base trails the finger when it is dragged beyond the knob's travel.</summary>
    DynamicAndFloating = 2,
}
