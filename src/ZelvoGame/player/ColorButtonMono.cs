using Engine;

namespace ZelvoGame;

/// <summary>Data of a colour choice button: its index and colour. Nothing in play reads it.</summary>
public sealed class ColorButtonMono : Behaviour
{
    public int idx;
    public Color color = Color.White;
}
