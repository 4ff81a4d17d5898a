namespace Engine.Animation;

/// <summary>The procedural motions a clip can play. Each animates one channel of the local pose.</summary>
public enum ClipKind
{
    /// <summary>No motion (an idle or waiting state).</summary>
    None,

    /// <summary>Turns about <see cref="AnimationClip.axis"/> by <see cref="AnimationClip.amount"/> full turns per clip length (rotation).</summary>
    Spin,

    /// <summary>Grows and shrinks uniformly by the factor ±<see cref="AnimationClip.amount"/> once per clip length (scale).</summary>
    ScalePulse,

    /// <summary>
    /// Squash and stretch along <see cref="AnimationClip.axis"/> that dies away over the clip: <see cref="AnimationClip.frequency"/>
    /// wobbles, the first reaching ±<see cref="AnimationClip.amount"/> (scale).
    /// </summary>
    Jiggle,

    /// <summary>
    /// Moves along <see cref="AnimationClip.axis"/> (local, relative to the rest position): looping clips swing
    /// ±<see cref="AnimationClip.amount"/> once per length, others glide to <see cref="AnimationClip.amount"/> (position).
    /// </summary>
    Move,

    /// <summary>Scales from the rest scale to <see cref="AnimationClip.amount"/> times it, easing in and out (scale).</summary>
    ScaleTo,
}
