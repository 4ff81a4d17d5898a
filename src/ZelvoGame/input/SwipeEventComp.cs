using ZelvoLib;

namespace ZelvoGame;

/// <summary>
/// A four-way swipe, one entity per swipe: <see cref="direction"/> is <see cref="Vector2i.Left"/>,
/// <see cref="Vector2i.Right"/>, <see cref="Vector2i.Up"/> or <see cref="Vector2i.Down"/>. The entity lives from
/// <see cref="SwipeInputSystem"/>'s turn in the frame it is made to that system's turn in the next frame, so every
/// system sees it in exactly one pass.
/// </summary>
public struct SwipeEventComp
{
    public Vector2i direction;
}
