using Engine.Rendering;

namespace Engine.Diagnostics;

/// <summary>
/// Where the inspector's panels sit on a screen of a given size, in screen pixels with the origin at the bottom left
/// (as input reports the pointer): the pick list and the details in a column on the left, the overview on the right,
/// the middle of the screen left free so the outlined object stays in view. The window draws by it and the
/// inspector maps the pointer by it, so both agree.
/// </summary>
public readonly struct InspectorLayout
{
    /// <summary>Height of a row in pixels.</summary>
    public const float LineHeight = 17f;

    /// <summary>Text size in pixels.</summary>
    public const float FontSize = 14f;

    /// <summary>Space between a panel's edge and its text, in pixels.</summary>
    public const float Padding = 6f;

    /// <summary>Horizontal step of one indentation level, in pixels.</summary>
    public const float IndentStep = 12f;

    /// <summary>Space between the panels and the screen's edges, in pixels.</summary>
    public const float Margin = 8f;

    private readonly Rect items;
    private readonly Rect details;
    private readonly Rect overview;

    /// <summary>The layout for a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public InspectorLayout(int width, int height)
    {
        float w = Math.Max(width, 1), h = Math.Max(height, 1);
        float column = Math.Clamp(w * 0.3f, 220f, 440f);
        float tall = Math.Max(h - (2f * Margin), LineHeight * 4f);
        float itemsHeight = MathF.Floor((tall - Margin) * 0.45f);
        float top = h - Margin;
        items = new Rect(Margin, top - itemsHeight, column, itemsHeight);
        details = new Rect(Margin, Margin, column, Math.Max(items.y - Margin - Margin, LineHeight * 2f));
        overview = new Rect(w - Margin - column, Margin, column, tall);
    }

    /// <summary>The rectangle of <paramref name="panel"/> (screen pixels, origin bottom left).</summary>
    public Rect RectOf(InspectorPanel panel) => panel switch
    {
        InspectorPanel.Items => items,
        InspectorPanel.Details => details,
        _ => overview,
    };

    /// <summary>How many rows <paramref name="panel"/> shows below its title.</summary>
    public int VisibleRows(InspectorPanel panel) =>
        Math.Max(1, (int)((RectOf(panel).height - (2f * Padding) - LineHeight) / LineHeight));

    /// <summary>Top left of the text of visible row <paramref name="row"/> (-1 for the title), in screen pixels, origin bottom left.</summary>
    public Vec2 RowTopLeft(InspectorPanel panel, int row)
    {
        var r = RectOf(panel);
        return new Vec2(r.x + Padding, r.YMax - Padding - ((row + 1) * LineHeight));
    }

    /// <summary>The panel under <paramref name="point"/>, if any.</summary>
    public bool TryPanelAt(Vec2 point, out InspectorPanel panel)
    {
        for (panel = InspectorPanel.Items; panel <= InspectorPanel.Overview; panel++)
        {
            if (RectOf(panel).Contains(point))
                return true;
        }
        panel = default;
        return false;
    }

    /// <summary>The visible row of <paramref name="panel"/> under <paramref name="point"/>: 0 for the first row below the title, -1 for the title or outside.</summary>
    public int VisibleRowAt(InspectorPanel panel, Vec2 point)
    {
        var r = RectOf(panel);
        if (!r.Contains(point))
            return -1;
        float fromTop = r.YMax - Padding - point.Y;
        int row = (int)MathF.Floor(fromTop / LineHeight) - 1;
        return row >= 0 && row < VisibleRows(panel) ? row : -1;
    }
}
