using Engine;
using Game;

namespace Zelvo.Demos;

/// <summary>The candy colours the demonstration scenes share, the dark ink of their panels and the font of their titles.</summary>
public static class DemoPalette
{
    public static readonly Color Pink = new(1f, 0.56f, 0.78f);
    public static readonly Color Mint = new(0.56f, 0.9f, 0.77f);
    public static readonly Color Lemon = new(1f, 0.9f, 0.5f);
    public static readonly Color Sky = new(0.55f, 0.8f, 1f);
    public static readonly Color Lilac = new(0.79f, 0.66f, 0.96f);
    public static readonly Color Cream = new(0.99f, 0.95f, 0.9f);

    /// <summary>Muted lilac grey for things that are present but not picked.</summary>
    public static readonly Color Muted = new(0.7f, 0.66f, 0.76f);

    /// <summary>The panels behind the on-screen text: dark plum, nearly opaque.</summary>
    public static readonly Color Panel = new(0.16f, 0.1f, 0.22f, 0.88f);

    /// <summary>The font of titles.</summary>
    public const string TitleFont = ResourcesPath.BoldFont;

    /// <summary>The round sprite under each key number of the list.</summary>
    public const string CircleSprite = "ui/circle";

    /// <summary>The candy colours but lemon, which the demos keep for what is picked, spinning or traced.</summary>
    public static readonly Color[] Bodies = [Pink, Mint, Sky, Lilac];

    /// <summary>The candy colours in turn, for things that only need to differ.</summary>
    public static readonly Color[] Candy = [Pink, Mint, Lemon, Sky, Lilac];
}
