using System.Text;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineImage = Engine.UI.Image;
using EngineText = Engine.UI.Text;

namespace Engine.Raylib;

/// <summary>
/// Draws the canvases over the cameras' views, bottom canvas first: images as coloured or sprite-textured rectangles
/// and text labels with the shipped TTF font, then a ring round the control with the keyboard and gamepad focus. Text is encoded once per change of a label's string into a buffer the
/// label keeps, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class UiRenderer
{
    private readonly EngineContext context;
    private readonly FontCache fonts;
    private readonly TextureCache textures;
    private readonly Dictionary<EngineText, Utf8Label> labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineText> dropScratch = new();
    private readonly HashSet<Sprite> reportedSprites = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch shared by all labels: holds one line of text at a time with its closing zero, and
    /// grows when a line does not fit.
    /// </summary>
    private byte[] line = new byte[256];
    private long frame;

    public UiRenderer(EngineContext context, FontCache fonts, TextureCache textures)
    {
        this.context = context;
        this.fonts = fonts;
        this.textures = textures;
    }

    private sealed class Utf8Label
    {
        /// <summary>
        /// The string that bytes was encoded from; Encode compares references with it to see
        /// whether the text changed.
        /// </summary>
        public string? source;
        public byte[] bytes = new byte[64];
        /// <summary>
        /// Bytes in use; the buffer is usually longer, and what follows is left over or empty.
        /// </summary>
        public int length;
    }

    /// <summary>Draws every canvas. Call between BeginDrawing and EndDrawing, after the 3D views.</summary>
    public void Draw(int screenHeight)
    {
        frame++;
        // The sweep walks the whole label table, so it runs only on every 300th call; until then a
        // destroyed text keeps its entry but is skipped by the loop below.
        if (frame % 300 == 0)
            DropDestroyedLabels();
        var registry = UIRegistry.Of(context);
        // Scene loading and deferred destruction run after the late-frame layout; draw what is there now.
        registry.LayoutAll();
        foreach (var g in registry.DrawList)
        {
            if (g.IsDestroyed || !g.IsActiveAndEnabled || g.RectTransform is not { } rt)
                continue;
            var r = rt.ScreenRect;
            // Our screen has its origin at the bottom left; the library's at the top left.
            var dest = new Rectangle(r.x, screenHeight - r.YMax, r.width, r.height);
            if (g is EngineImage image)
                DrawImage(image, dest);
            else if (g is EngineText text)
                DrawLabel(text, dest, rt.ScreenScale.Y);
        }
        DrawFocus(registry.Focused, screenHeight);
    }

    /// <summary>Colours of the ring round the control with the keyboard and gamepad focus: light on a dark edge, so it shows on any panel.</summary>
    private static readonly Raylib_cs.Color FocusRing = new(255, 255, 255, 255);
    private static readonly Raylib_cs.Color FocusEdge = new(40, 20, 60, 200);

    /// <summary>Share of its own size below which a shrinking control shows no focus ring.</summary>
    private const float RingMinScale = 0.6f;

    /// <summary>
    /// A rounded ring just outside the focused control, over everything the canvases drew. It shrinks with the
    /// control when an animation scales it down, and is gone once the control is under <see cref="RingMinScale"/> of
    /// its size (a closing menu takes its ring with it instead of leaving it behind on an empty screen).
    /// </summary>
    private static void DrawFocus(Selectable? focused, int screenHeight)
    {
        if (focused is null || focused.Transform is not RectTransform rt)
            return;
        float canvasScale = focused.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float shown = canvasScale > 0f ? rt.ScreenScale.Y / canvasScale : 1f;
        if (shown < RingMinScale)
            return;
        shown = MathF.Min(shown, 1f);
        var r = rt.ScreenRect;
        float pad = MathF.Max(6f * shown, MathF.Min(r.width, r.height) * 0.06f);
        float thick = MathF.Max(3f * shown, pad * 0.6f);
        var ring = new Rectangle(r.x - pad, screenHeight - r.YMax - pad, r.width + (2 * pad), r.height + (2 * pad));
        float roundness = 0.35f;
        DrawRectangleRoundedLinesEx(ring, roundness, 12, thick + 3f, FocusEdge);
        DrawRectangleRoundedLinesEx(ring, roundness, 12, thick, FocusRing);
    }

    private void DrawImage(EngineImage image, Rectangle dest)
    {
        var color = RaylibConvert.ToRaylib(image.DrawColor);
        if (color.A == 0)
            return;
        var sprite = image.sprite;
        if (sprite is null)
        {
            DrawRectangleRec(dest, color);
            return;
        }
        if (!textures.TryGet(sprite.Texture, out var tex))
        {
            // Only a sprite without a texture is reported here, once per sprite; a texture that
            // failed to load was already logged by the texture cache.
            if (sprite.Texture is null && reportedSprites.Add(sprite))
                context.Log.Write(LogLevel.Error, $"Sprite '{sprite.Name}' has no texture; drawn in plain colour.");
            DrawRectangleRec(dest, color);
            return;
        }
        // A sprite rectangle without a positive width and height means the whole texture.
        var src = sprite.Rect.Width > 0 && sprite.Rect.Height > 0
            ? new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height)
            : new Rectangle(0, 0, tex.Width, tex.Height);
        // The height checks keep the two aspect divisions, here and in FitAspect, from dividing by
        // zero.
        if (image.preserveAspect && src.Height > 0 && dest.Height > 0)
            dest = FitAspect(dest, src.Width / src.Height);
        DrawTexturePro(tex, src, dest, Vec2.Zero, 0f, color);
    }

    /// <summary>
    /// Shrinks the rectangle on one axis to the given width-to-height ratio and centres it in the
    /// old one. With 200 x 100 and aspect 1, 2 is above 1, so the width drops to 100 and the left
    /// edge moves in by 50.
    /// </summary>
    private static Rectangle FitAspect(Rectangle dest, float aspect)
    {
        float w = dest.Width, h = dest.Height;
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        return new Rectangle(dest.X + (dest.Width - w) * 0.5f, dest.Y + (dest.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// Splits the encoded text at newlines and draws each line separately, because each has its own
    /// width to align by. The block as a whole is placed vertically first; text that is larger than
    /// the rectangle runs over its edges, as nothing here wraps or clips.
    /// </summary>
    private void DrawLabel(EngineText text, Rectangle dest, float pixelsPerUnit)
    {
        var color = RaylibConvert.ToRaylib(text.DrawColor);
        if (color.A == 0 || string.IsNullOrEmpty(text.text))
            return;
        var label = Encode(text);
        var font = fonts.Get(text.font);
        float size = MathF.Max(1f, text.fontSize * pixelsPerUnit);
        float spacing = size / 24f;
        int lines = 1;
        // Searching single bytes works because in UTF-8 every byte of a multi-byte character is
        // 128 or more, so none can pass for a newline.
        for (int i = 0; i < label.length; i++)
            if (label.bytes[i] == (byte)'\n')
                lines++;
        float lineHeight = size * 1.15f;
        // The last line adds only its own size, not a full line step: three lines at size 24 step
        // by 27.6 and make a block of 24 + 55.2 = 79.2.
        float blockHeight = size + (lines - 1) * lineHeight;
        // The alignment's number counts along rows of three, so its order matters: 5 gives row 1
        // and column 2, centred vertically and flush right.
        int row = (int)text.alignment / 3, col = (int)text.alignment % 3;
        float top = row switch
        {
            0 => dest.Y,
            1 => dest.Y + (dest.Height - blockHeight) * 0.5f,
            _ => dest.Y + dest.Height - blockHeight,
        };
        int start = 0;
        for (int l = 0; l < lines; l++)
        {
            int end = start;
            while (end < label.length && label.bytes[end] != (byte)'\n')
                end++;
            int n = end - start;
            // One byte more than the line is needed for the closing zero; doubling leaves room so
            // slightly longer lines do not allocate again.
            if (line.Length < n + 1)
                line = new byte[(n + 1) * 2];
            Array.Copy(label.bytes, start, line, 0, n);
            line[n] = 0;
            fixed (byte* p = line)
            {
                float width = n == 0 ? 0f : MeasureTextEx(font, (sbyte*)p, size, spacing).X;
                float left = col switch
                {
                    0 => dest.X,
                    1 => dest.X + (dest.Width - width) * 0.5f,
                    _ => dest.X + dest.Width - width,
                };
                // Rounding to whole pixels keeps glyphs from being smeared across two. An empty
                // line draws nothing but still takes up its step.
                if (n > 0)
                    DrawTextEx(font, (sbyte*)p, new Vec2(MathF.Round(left), MathF.Round(top + l * lineHeight)), size, spacing, color);
            }
            // Skips the newline itself; after the last line this lies past the end, but the loop
            // is over by then.
            start = end + 1;
        }
    }

    private Utf8Label Encode(EngineText text)
    {
        if (!labels.TryGetValue(text, out var label))
        {
            label = new Utf8Label();
            labels.Add(text, label);
        }
        var s = text.text;
        // Strings cannot change, so the same reference means the same text. An equal string in
        // another object is merely encoded again.
        if (!ReferenceEquals(s, label.source))
        {
            // Sized for the worst case, so the encoding fits without counting first: UTF-8
            // reserves 3 bytes for each char plus 3, so the initial 64 bytes serve up to 20 chars.
            int needed = Encoding.UTF8.GetMaxByteCount(s.Length);
            if (label.bytes.Length < needed)
                label.bytes = new byte[needed];
            label.length = Encoding.UTF8.GetBytes(s, label.bytes);
            label.source = s;
        }
        return label;
    }

    /// <summary>
    /// Gathers the destroyed texts first and removes them afterwards, so the table is not changed
    /// while its keys are being walked.
    /// </summary>
    private void DropDestroyedLabels()
    {
        dropScratch.Clear();
        foreach (var key in labels.Keys)
            if (key.IsDestroyed)
                dropScratch.Add(key);
        foreach (var key in dropScratch)
            labels.Remove(key);
    }
}
