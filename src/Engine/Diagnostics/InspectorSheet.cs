namespace Engine.Diagnostics;

/// <summary>
/// The content of the inspector for one frame, in three panels: <see cref="Items"/> (a list the user picks from, such
/// as a world's entities), <see cref="Details"/> (what the picked item holds) and <see cref="Overview"/> (figures of
/// the whole: systems, filters, physics, the frame). Sources fill it in <see cref="IInspectorSource.Fill"/>; the
/// engine adds its own figures to the overview, and the window draws it.
/// </summary>
/// <remarks>The rows are valid until the next fill; read them, do not keep them.</remarks>
public sealed class InspectorSheet
{
    internal readonly List<InspectorRow> items = new();
    internal readonly List<InspectorRow> details = new();
    internal readonly List<InspectorRow> overview = new();

    /// <summary>Title of the item list (for example "Entities").</summary>
    public string ItemsTitle { get; set; } = "Items";

    /// <summary>Pickable rows, each with its own non-zero key.</summary>
    public IReadOnlyList<InspectorRow> Items => items;

    /// <summary>Rows about the picked item.</summary>
    public IReadOnlyList<InspectorRow> Details => details;

    /// <summary>Rows about the whole.</summary>
    public IReadOnlyList<InspectorRow> Overview => overview;

    /// <summary>Key of the picked item (0: none). A source reads it to describe that item; the user changes it.</summary>
    public long PickedKey { get; internal set; }

    /// <summary>
    /// The scene object that stands for the picked item, set by the source while filling; the inspector outlines it in
    /// the scene. Null when the item has no object.
    /// </summary>
    public SceneObject? PickedObject { get; set; }

    /// <summary>Appends a pickable row.</summary>
    /// <param name="key">The item's key: non-zero and stable from frame to frame, so the pick follows the item.</param>
    /// <param name="text">The row's text.</param>
    /// <param name="style">How it is drawn.</param>
    /// <exception cref="ArgumentException"><paramref name="key"/> is 0.</exception>
    public void AddItem(long key, string text, InspectorRowStyle style = InspectorRowStyle.Normal)
    {
        if (key == 0)
            throw new ArgumentException("An inspector item needs a non-zero key; 0 means no item.", nameof(key));
        items.Add(new InspectorRow(text, style, 0, key));
    }

    /// <summary>Appends a row to <see cref="Details"/>.</summary>
    public void AddDetail(string text, InspectorRowStyle style = InspectorRowStyle.Normal, int indent = 0) =>
        details.Add(new InspectorRow(text, style, indent));

    /// <summary>Appends a row to <see cref="Overview"/>.</summary>
    public void AddOverview(string text, InspectorRowStyle style = InspectorRowStyle.Normal, int indent = 0) =>
        overview.Add(new InspectorRow(text, style, indent));

    /// <summary>Position of the item with <paramref name="key"/> in <see cref="Items"/>, or -1.</summary>
    public int IndexOfItem(long key)
    {
        if (key == 0)
            return -1;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Key == key)
                return i;
        }
        return -1;
    }

    internal void Clear()
    {
        items.Clear();
        details.Clear();
        overview.Clear();
        PickedObject = null;
        ItemsTitle = "Items";
    }
}
