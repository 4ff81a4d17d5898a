namespace Engine.Input;

/// <summary>
/// Directions that several devices give at once (<see cref="Input.GetAxis"/>): the arrow keys and the letter keys
/// beside them, the gamepad's d-pad and its left stick.
/// </summary>
public enum InputAxis
{
    /// <summary>−1 left to +1 right: Left/Right Arrow, A/D, d-pad left/right, left stick x.</summary>
    Horizontal,

    /// <summary>−1 down to +1 up: Down/Up Arrow, S/W, d-pad down/up, left stick y.</summary>
    Vertical,
}
