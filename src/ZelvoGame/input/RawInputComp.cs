using Engine.Rendering;
using ZelvoLib.Math;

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

    /// <summary>The ray from the main camera through <see cref="mouseScreenPos"/> (world space).</summary>
    /// <exception cref="InvalidOperationException">The scene has no main camera.</exception>
    public readonly Ray InputRay =>
        (Camera.Main ?? throw new InvalidOperationException("RawInputComp.InputRay needs a main camera (a camera tagged \"MainCamera\"), and the scene has none."))
        .ScreenPointToRay(mouseScreenPos);

    /// <summary>Where <see cref="InputRay"/> crosses the world plane y = <paramref name="y"/>.</summary>
    public readonly Vec3 InputRayAtY(float y) => Vec3Math.RayToPointAtY(InputRay, y);

    /// <summary>Where <see cref="InputRay"/> crosses the world plane z = <paramref name="z"/>.</summary>
    public readonly Vec3 InputRayAtZ(float z) => Vec3Math.RayToPointAtZ(InputRay, z);

    /// <summary>Where <see cref="InputRay"/> crosses the world plane x = <paramref name="x"/>.</summary>
    public readonly Vec3 InputRayAtX(float x) => Vec3Math.RayToPointAtX(InputRay, x);
}
