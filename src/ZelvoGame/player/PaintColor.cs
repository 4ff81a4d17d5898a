namespace ZelvoGame;

/// <summary>Which of a paint gate's variants is used.</summary>
public enum PaintColor
{
    Color1 = 0,
    Color2 = 1,
    Color3 = 2,
}
