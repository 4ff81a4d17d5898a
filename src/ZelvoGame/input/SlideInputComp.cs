namespace ZelvoGame;

/// <summary>
/// A slide of the finger (or the mouse with its button held, or a held steering key): the movement since the previous
/// frame, in inches of screen travel.
/// </summary>
public struct SlideInputComp
{
    /// <summary>
    /// Pointer movement since the previous frame (inches; +x to the right, +y up). Written only while a slide is in
    /// progress: on the frame a slide ends it keeps that frame's movement, and it is left as it was between slides.
    /// </summary>
    public Vec2 deltaMovement;

    /// <summary>A slide is in progress.</summary>
    public bool isInputStarted;

    /// <summary>A slide started this frame (its movement in this frame is zero for a finger).</summary>
    public bool isInputStartedThisFrame;

    /// <summary>The slide ended this frame.</summary>
    public bool isInputEndedThisFrame;
}
