namespace ZelvoGame;

/// <summary>The primary pointer (left mouse button or first touch) as sampled once per frame.</summary>
public struct RawInputComp
{
    /// <summary>Pointer is held this frame.</summary>
    public bool isFingerDown;

    /// <summary>Pointer went down this frame.</summary>
    public bool isFingerDownThisFrame;

    /// <summary>Pointer went up this frame.</summary>
    public bool isFingerUpThisFrame;

    /// <summary>Pointer is over a user-interface element this frame.</summary>
    public bool isOnUI;

    /// <summary>Pointer position in screen pixels, origin at the bottom left (z = 0).</summary>
    public Vec3 mouseScreenPos;

    /// <summary>A press that started outside the user interface is in progress.</summary>
    public bool isFingerDownNoUI;

    /// <summary>Pointer went down this frame outside the user interface.</summary>
    public bool isFingerDownThisFrameNoUI;

    /// <summary>A press that started outside the user interface ended this frame.</summary>
    public bool isFingerUpThisFrameNoUI;
}
