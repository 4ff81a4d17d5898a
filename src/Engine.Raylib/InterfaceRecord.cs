using Engine.UI;
using EngineImage = Engine.UI.Image;
using EngineText = Engine.UI.Text;

namespace Engine.Raylib;

/// <summary>
/// What the canvases pass (<see cref="UiRenderer"/>) draws in a frame, graphic by graphic in drawing order: for each,
/// its screen rectangle and every value its drawing reads, plus the focused control's ring. Comparing two records
/// tells whether the interface changed and where: a changed image repaints only the pixels of its old and new
/// rectangles; a changed text, a graphic added, removed or reordered, the focus moving or the window's size changing
/// repaint everything. Read after the layout of the frame. Whatever the canvases pass comes to read must be recorded
/// here too.
/// </summary>
internal sealed class InterfaceRecord
{
    /// <summary>Pixels added round a changed image's rectangle, for its edge pixels half covered.</summary>
    public const int Margin = 2;

    private Entry[] entries = new Entry[64];
    private int count;
    private int width, height;
    private Selectable? focused;
    private Engine.Rendering.Rect focusedRect;

    private enum Kind : byte
    {
        Hidden,
        Image,
        Text,
    }

    private struct Entry
    {
        public Graphic graphic;
        public Kind kind;
        public Engine.Rendering.Rect rect;
        public Color color;
        public object? sprite;
        public bool preserveAspect;
        public string? text;
        public object? font;
        public int fontSize;
        public TextAnchor alignment;
        public float scale;

        public readonly bool SameAs(in Entry o) =>
            kind == o.kind && rect == o.rect && color == o.color && ReferenceEquals(sprite, o.sprite) && preserveAspect == o.preserveAspect
            && ReferenceEquals(text, o.text) && ReferenceEquals(font, o.font) && fontSize == o.fontSize && alignment == o.alignment
            && BitConverter.SingleToInt32Bits(scale) == BitConverter.SingleToInt32Bits(o.scale);
    }

    /// <summary>Records the canvases as laid out now for a window of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public void Record(UIRegistry registry, int w, int h)
    {
        Array.Clear(entries, 0, count);
        count = 0;
        width = w;
        height = h;
        foreach (var g in registry.DrawList)
        {
            if (count == entries.Length)
                Array.Resize(ref entries, count * 2);
            ref var e = ref entries[count++];
            e.graphic = g;
            if (g.IsDestroyed || !g.IsActiveAndEnabled || g.RectTransform is not { } rt)
            {
                e.kind = Kind.Hidden;
                continue;
            }
            e.rect = rt.ScreenRect;
            e.color = g.DrawColor;
            if (g is EngineImage image)
            {
                e.kind = Kind.Image;
                e.sprite = image.sprite;
                e.preserveAspect = image.preserveAspect;
            }
            else if (g is EngineText text)
            {
                e.kind = Kind.Text;
                e.text = text.text;
                e.font = text.font;
                e.fontSize = text.fontSize;
                e.alignment = text.alignment;
                e.scale = rt.ScreenScale.Y;
            }
            else
            {
                e.kind = Kind.Hidden;
            }
        }
        focused = registry.Focused;
        focusedRect = focused?.Transform is RectTransform frt ? frt.ScreenRect : default;
    }

    /// <summary>
    /// How this frame's interface differs from <paramref name="before"/>'s: not at all, only inside
    /// <paramref name="region"/> (pixels from the top left, clamped to the window), or everywhere.
    /// </summary>
    public InterfaceChange Compare(InterfaceRecord before, out PixelRegion region)
    {
        region = default;
        if (width != before.width || height != before.height || count != before.count
            || !ReferenceEquals(focused, before.focused) || focusedRect != before.focusedRect)
            return InterfaceChange.Everything;
        var dirty = PixelRegion.Empty;
        for (int i = 0; i < count; i++)
        {
            ref readonly var now = ref entries[i];
            ref readonly var was = ref before.entries[i];
            if (!ReferenceEquals(now.graphic, was.graphic))
                return InterfaceChange.Everything;
            if (now.SameAs(was))
                continue;
            // A text's letters may reach past its rectangle; an image's pixels never do.
            if (now.kind == Kind.Text || was.kind == Kind.Text)
                return InterfaceChange.Everything;
            if (was.kind == Kind.Image)
                dirty = dirty.Union(PixelRegion.Around(was.rect, height, Margin));
            if (now.kind == Kind.Image)
                dirty = dirty.Union(PixelRegion.Around(now.rect, height, Margin));
        }
        if (dirty.IsEmpty)
            return InterfaceChange.None;
        region = dirty.Clamp(width, height);
        if (region.IsEmpty)
            return InterfaceChange.None;
        return InterfaceChange.Region;
    }

    public void CopyFrom(InterfaceRecord other)
    {
        Array.Clear(entries, 0, count);
        if (entries.Length < other.count)
            entries = new Entry[other.entries.Length];
        Array.Copy(other.entries, entries, other.count);
        count = other.count;
        width = other.width;
        height = other.height;
        focused = other.focused;
        focusedRect = other.focusedRect;
    }
}
