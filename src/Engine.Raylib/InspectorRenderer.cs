using System.Text;
using Engine.Diagnostics;
using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the open inspector over everything else: three translucent panels placed by <see cref="InspectorLayout"/>
/// (the pick list, the details of the picked item, the overview), each showing the rows from its scroll position
/// down, the picked row and the row under the pointer highlighted, text cut at the panel's edge. Draws nothing while
/// the inspector is closed.
/// </summary>
internal sealed unsafe class InspectorRenderer
{
    private static readonly Raylib_cs.Color PanelColor = new(14, 16, 28, 210);
    private static readonly Raylib_cs.Color PickedColor = new(70, 84, 150, 235);
    private static readonly Raylib_cs.Color HoverColor = new(44, 50, 80, 220);
    private static readonly Raylib_cs.Color TitleColor = new(255, 255, 255, 255);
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

    public InspectorRenderer(EngineContext context, FontCache fonts)
    {
        this.context = context;
        this.fonts = fonts;
    }

    /// <summary>Draws the panels into a screen <paramref name="screenHeight"/> pixels high; call last, between BeginDrawing and EndDrawing.</summary>
    public void Draw(int screenHeight)
    {
        if (!context.DebugOverlay || context.TryGetService<Inspector>() is not { IsOpen: true } inspector)
            return;
        var layout = inspector.Layout;
        var sheet = inspector.Sheet;
        var pointer = InputState.Of(context).MousePosition;
        var font = fonts.Get(null);
        DrawPanel(inspector, layout, InspectorPanel.Items, sheet.ItemsTitle, sheet.Items, screenHeight, pointer, font, sheet.IndexOfItem(inspector.PickedKey));
        DrawPanel(inspector, layout, InspectorPanel.Details, "Picked entity", sheet.Details, screenHeight, pointer, font, -1);
        DrawPanel(inspector, layout, InspectorPanel.Overview, "Overview", sheet.Overview, screenHeight, pointer, font, -1);
    }

    private void DrawPanel(Inspector inspector, InspectorLayout layout, InspectorPanel panel, string title,
        IReadOnlyList<InspectorRow> rows, int screenHeight, Vec2 pointer, Font font, int picked)
    {
        var r = layout.RectOf(panel);
        // Our screen has its origin at the bottom left; the library's at the top left.
        int left = (int)r.x, top = (int)(screenHeight - r.YMax), width = (int)r.width, height = (int)r.height;
        DrawRectangle(left, top, width, height, PanelColor);
        BeginScissorMode(left, top, width, height);
        int first = inspector.ScrollOf(panel);
        int visible = layout.VisibleRows(panel);
        int last = Math.Min(rows.Count, first + visible);
        string range = rows.Count > visible ? $"  {first + 1}-{last} of {rows.Count}" : "";
        DrawRow(layout, panel, -1, title + range, 0, TitleColor, screenHeight, font);
        int hovered = panel == InspectorPanel.Items ? layout.VisibleRowAt(panel, pointer) : -1;
        for (int i = first; i < last; i++)
        {
            int row = i - first;
            if (i == picked || row == hovered)
            {
                var at = layout.RowTopLeft(panel, row);
                DrawRectangle(left, (int)(screenHeight - at.Y), width, (int)InspectorLayout.LineHeight, i == picked ? PickedColor : HoverColor);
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
        fixed (byte* p = buffer)
            DrawTextEx(font, (sbyte*)p, position, size, size / 24f, color);
    }
}
