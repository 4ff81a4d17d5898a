namespace Engine.UI;

/// <summary>
/// A text label in its rectangle: lines broken at '\n', each aligned by <see cref="alignment"/>. Text that does not
/// fit runs over the rectangle's edges. <see cref="font"/> null, or a font that cannot be loaded (logged by name),
/// draws with the window's built-in font.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Height of a line in canvas units.</summary>
    public int fontSize = 32;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public FontAsset? font;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f);
}
