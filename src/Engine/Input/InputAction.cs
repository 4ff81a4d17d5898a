namespace Engine.Input;

/// <summary>Things a player asks for that keyboard and gamepad both give (<see cref="Input.GetActionDown"/>).</summary>
public enum InputAction
{
    /// <summary>Press the focused control: Return, Space or the gamepad's A.</summary>
    Submit,

    /// <summary>Go back: Escape or the gamepad's B.</summary>
    Cancel,

    /// <summary>Open or close the game's menu: Escape or the gamepad's Start.</summary>
    Menu,
}
