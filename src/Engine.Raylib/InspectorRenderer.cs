using System.Text;
using Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the open inspector over everything else: three panels placed by <see cref="InspectorLayout"/> (the pick
/// list, the details of the picked item, the overview), each showing the rows from its scroll position down, the
/// picked row highlighted, a row too wide for its panel shortened in its middle ("...") so that its start and its end
/// both show, each panel only as tall as its rows. The panels are drawn
/// into a texture of the screen's size four times a second (at once when the pick or a scroll position changes) and
/// the panels' parts of that texture are laid translucently over every frame: for a software renderer, text and every
/// pixel laid over the scene are costly, and the figures do not need to change faster than they can be read. Draws
/// nothing while the inspector is closed.
/// </summary>
internal sealed unsafe class InspectorRenderer : IDisposable
{
    /// <summary>Seconds of real time between two drawings of the panels' texture while nothing is done with them.</summary>
    public const double RedrawInterval = 0.25;

    private static readonly Raylib_cs.Color PanelColor = new(14, 16, 28, 255);
    private static readonly Raylib_cs.Color PickedColor = new(70, 84, 150, 255);
    private static readonly Raylib_cs.Color TitleColor = new(255, 255, 255, 255);

    // The texture is laid over the scene with this opacity, so the panels let a little of the game show through.
    private static readonly Raylib_cs.Color Overlay = new(255, 255, 255, 222);
    private static readonly Raylib_cs.Color Clear = new(0, 0, 0, 0);
    private static readonly Raylib_cs.Color[] StyleColors =
    [
        new(230, 232, 238, 255), // Normal
        new(255, 206, 110, 255), // Heading
        new(165, 200, 235, 255), // Value
        new(125, 125, 135, 255), // Inactive
        new(255, 110, 110, 255), // Warning
    ];

    private readonly EngineContext context;
    private readonly FontCache fonts;
    private byte[] buffer = new byte[256];
    private byte[] elided = new byte[256];

    /// <summary>Bytes kept from the end of a row that is too wide: its count or value.</summary>
    private const int ElidedTail = 16;
    private RenderTexture2D target;
    private bool hasTarget;
    private double drawnAt = double.NegativeInfinity;
    private (long Picked, int Items, int Details, int Overview) drawnState;
    private readonly float[] drawnHeights = new float[3];

    public InspectorRenderer(EngineContext context, FontCache fonts)
    {
        this.context = context;
        this.fonts = fonts;
    }

    /// <summary>Draws the panels over a screen of <paramref name="width"/> x <paramref name="height"/> pixels; call last, between BeginDrawing and EndDrawing.</summary>
    public void Draw(int width, int height)
    {
        if (!context.DebugOverlay || context.TryGetService<Inspector>() is not { IsOpen: true } inspector)
            return;
        var layout = inspector.Layout;
        var state = (inspector.PickedKey, inspector.ScrollOf(InspectorPanel.Items), inspector.ScrollOf(InspectorPanel.Details),
            inspector.ScrollOf(InspectorPanel.Overview));
        bool resized = !hasTarget || target.Texture.Width != width || target.Texture.Height != height;
        if (resized)
        {
            if (hasTarget)
                UnloadRenderTexture(target);
            target = LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            hasTarget = true;
        }
        double now = GetTime();
        if (resized || state != drawnState || now - drawnAt >= RedrawInterval)
        {
            // Shapes and text of the frame so far wait in a batch; they belong to the screen, not to the texture.
            Rlgl.DrawRenderBatchActive();
            BeginTextureMode(target);
            ClearBackground(Clear);
            DrawPanels(inspector, layout, height);
            EndTextureMode();
            drawnAt = now;
            drawnState = state;
        }
        // Only the panels' parts of the texture: the rest is empty, and every pixel laid over costs a software renderer.
        for (var panel = InspectorPanel.Items; panel <= InspectorPanel.Overview; panel++)
        {
            var r = layout.RectOf(panel);
            float top = height - r.YMax;
            float used = drawnHeights[(int)panel];
            // A render texture is upside down to the screen: the panel's rows lie from the bottom up, and a negative
            // height turns them over.
            var source = new Rectangle(r.x, target.Texture.Height - top - used, r.width, -used);
            DrawTextureRec(target.Texture, source, new Vec2(r.x, top), Overlay);
        }
    }

    public void Dispose()
    {
        if (hasTarget)
            UnloadRenderTexture(target);
        hasTarget = false;
    }

    private void DrawPanels(Inspector inspector, InspectorLayout layout, int screenHeight)
    {
        var sheet = inspector.Sheet;
        var font = fonts.Fixed((int)InspectorLayout.FontSize);
        DrawPanel(inspector, layout, InspectorPanel.Items, sheet.ItemsTitle, sheet.Items, screenHeight, font, sheet.IndexOfItem(inspector.PickedKey));
        DrawPanel(inspector, layout, InspectorPanel.Details, "Picked entity", sheet.Details, screenHeight, font, -1);
        DrawPanel(inspector, layout, InspectorPanel.Overview, "Overview", sheet.Overview, screenHeight, font, -1);
    }

    private void DrawPanel(Inspector inspector, InspectorLayout layout, InspectorPanel panel, string title,
        IReadOnlyList<InspectorRow> rows, int screenHeight, Font font, int picked)
    {
        var r = layout.RectOf(panel);
        int first = inspector.ScrollOf(panel);
        int visible = layout.VisibleRows(panel);
        int last = Math.Min(rows.Count, first + visible);
        // As tall as the title and the rows shown, at most the panel's place.
        float used = MathF.Min(r.height, (2f * InspectorLayout.Padding) + ((1 + last - first) * InspectorLayout.LineHeight));
        drawnHeights[(int)panel] = used;
        // Our screen has its origin at the bottom left; the library's at the top left.
        int left = (int)r.x, top = (int)(screenHeight - r.YMax), width = (int)r.width, height = (int)MathF.Ceiling(used);
        DrawRectangle(left, top, width, height, PanelColor);
        BeginScissorMode(left, top, width, height);
        string range = rows.Count > visible ? $"  {first + 1}-{last} of {rows.Count}" : "";
        DrawRow(layout, panel, -1, title + range, 0, TitleColor, screenHeight, font);
        for (int i = first; i < last; i++)
        {
            int row = i - first;
            if (i == picked)
            {
                var at = layout.RowTopLeft(panel, row);
                DrawRectangle(left, (int)(screenHeight - at.Y), width, (int)InspectorLayout.LineHeight, PickedColor);
            }
            var line = rows[i];
            DrawRow(layout, panel, row, line.Text, line.Indent, StyleColors[(int)line.Style], screenHeight, font);
        }
        EndScissorMode();
    }

    private void DrawRow(InspectorLayout layout, InspectorPanel panel, int row, string text, int indent, Raylib_cs.Color color, int screenHeight, Font font)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var at = layout.RowTopLeft(panel, row);
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < needed)
            buffer = new byte[needed * 2];
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        float size = InspectorLayout.FontSize;
        var position = new Vec2(MathF.Round(at.X + (indent * InspectorLayout.IndentStep)), MathF.Round(screenHeight - at.Y + 1f));
        var r = layout.RectOf(panel);
        float room = r.XMax - InspectorLayout.Padding - position.X;
        fixed (byte* p = buffer)
        {
            if (MeasureTextEx(font, (sbyte*)p, size, 0f).X > room)
                n = Elide(font, n, size, room);
            DrawTextEx(font, (sbyte*)p, position, size, 0f, color);
        }
    }

    /// <summary>
    /// Shortens the row of <paramref name="n"/> bytes in <see cref="buffer"/> to fit <paramref name="room"/> pixels by
    /// taking text out of its middle and putting "..." there, so that its start and its end (a count, a value) both
    /// stay in view. Cuts fall between whole characters. Returns the new length.
    /// </summary>
    private int Elide(Font font, int n, float size, float room)
    {
        int tail = Math.Min(n / 3, ElidedTail);
        while (tail > 0 && (buffer[n - tail] & 0xC0) == 0x80)
            tail--;
        if (elided.Length < n + 4)
            elided = new byte[(n + 4) * 2];
        for (int head = n - tail - 1; head > 0; head--)
        {
            if ((buffer[head] & 0xC0) == 0x80)
                continue;
            Array.Copy(buffer, elided, head);
            elided[head] = elided[head + 1] = elided[head + 2] = (byte)'.';
            Array.Copy(buffer, n - tail, elided, head + 3, tail);
            int length = head + 3 + tail;
            elided[length] = 0;
            fixed (byte* e = elided)
            {
                if (MeasureTextEx(font, (sbyte*)e, size, 0f).X <= room || head == 1)
                {
                    if (buffer.Length < length + 1)
                        return n;
                    Array.Copy(elided, buffer, length + 1);
                    return length;
                }
            }
        }
        return n;
    }
}
