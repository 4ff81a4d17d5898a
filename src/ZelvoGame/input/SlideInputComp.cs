namespace ZelvoGame;

/// <summary>A finger slide: pointer movement since the previous frame, in inches.</summary>
public struct SlideInputComp
{
    /// <summary>Pointer movement since the previous frame (inches).</summary>
    public Vec2 deltaMovement;

    /// <summary>A slide is in progress.</summary>
    public bool isInputStarted;

    public bool isInputStartedThisFrame;

    public bool isInputEndedThisFrame;
}
