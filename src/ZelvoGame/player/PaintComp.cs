using Engine;
using Engine.Animation;

namespace ZelvoGame;

/// <summary>A paint gate: the colour it gives and the animator of its visible model (it wobbles when rolled over).</summary>
public struct PaintComp
{
    public Color color;

    /// <summary>Animator of the visible variant; null when none is authored.</summary>
    public Animator? animator;
}
