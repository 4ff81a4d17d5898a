namespace Engine.UI;

/// <summary>
/// Something a canvas draws in the rectangle of its object's <see cref="RectTransform"/>: an image or a text label.
/// A graphic with <see cref="raycastTarget"/> on catches the pointer (it counts for "pointer over UI" and blocks
/// presses from reaching what lies below it), even when fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Catches the pointer.</summary>
    public bool raycastTarget = true;

    // Colour factor of the selectable that targets this graphic (hover, press, disabled); white otherwise.
    internal Color tint = Color.White;

    /// <summary>The colour drawn now: <see cref="color"/> times the state tint of the button or slider showing it.</summary>
    public Color DrawColor => color * tint;

    /// <summary>The rectangle of the object, or null when the object has a plain transform (nothing is drawn then).</summary>
    public RectTransform? RectTransform => Transform as RectTransform;
}
