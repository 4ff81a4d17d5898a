namespace ZelvoGame;

/// <summary>The state of one on-screen joystick, refreshed every frame by <see cref="JoystickInputSystem"/>.</summary>
public struct JoystickInputComp
{
    public JoystickMono joystickMono;
    public JoystickType joystickType;

    /// <summary>A press is steering the joystick.</summary>
    public bool inputStarted;

    public bool inputStartedThisFrame;
    public bool inputEndedThisFrame;

    /// <summary>Direction of the knob in degrees clockwise from screen up: right is +90, left -90.</summary>
    public float inputAngle;

    /// <summary>Knob offset divided by the knob's travel; length at most 1.</summary>
    public Vec2 inputDirection;
}
