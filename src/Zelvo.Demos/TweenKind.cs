namespace Zelvo.Demos;

/// <summary>The tweens the tween demo plays, one per number key.</summary>
public enum TweenKind
{
    Move,
    Scale,
    Rotate,
    Jump,
    ShakePosition,
    RotateSwing,
    Sequence,
}
