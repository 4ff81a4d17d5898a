using System.Text;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Zelvo.Demos;

/// <summary>
/// The on-screen text of a demonstration scene, on its own canvas: the title, a line on what the scene shows and its
/// keys in a dark panel at the top left, and the scene's live state in a dark panel along the bottom. Sizes are in
/// canvas units of the 1920 x 1080 reference screen, so the text keeps its size relative to the window.
/// </summary>
public sealed class DemoPanel
{
    public const int TitleFontSize = 56;
    public const int SummaryFontSize = 30;
    public const int KeyFontSize = 34;
    public const int StatusFontSize = 38;

    /// <summary>Width of the key panel and of its key column.</summary>
    public const float KeyPanelWidth = 720f;
    public const float KeyColumnWidth = 210f;
    public const float StatusPanelWidth = 1500f;

    /// <summary>
    /// Advance of the title font's letters as a share of its size, a little over the bold face's widest lower-case
    /// average, so that a title sized by it fits its panel.
    /// </summary>
    public const float TitleEmPerLetter = 0.66f;

    private const float Margin = 24f;
    private const float Padding = 22f;
    private const float LineSpacing = 1.15f;

    private DemoPanel(SceneObject root, Text title, Text summary, Text keys, Text actions, Text status)
    {
        Root = root;
        Title = title;
        Summary = summary;
        Keys = keys;
        Actions = actions;
        Status = status;
    }

    /// <summary>The canvas object holding the whole panel.</summary>
    public SceneObject Root { get; }

    public Text Title { get; }
    public Text Summary { get; }

    /// <summary>The key column of the key list, one key a line.</summary>
    public Text Keys { get; }

    /// <summary>The column beside <see cref="Keys"/>: what each key does.</summary>
    public Text Actions { get; }

    /// <summary>The live state of the scene; set it through <see cref="SetStatus"/>.</summary>
    public Text Status { get; }

    /// <summary>
    /// Builds the panel as new root objects of the active scene (with an event system when the scene has none, so
    /// that presses on the panels count as presses on the interface).
    /// </summary>
    /// <param name="title">The scene's name.</param>
    /// <param name="summary">One or two short lines on what the scene shows.</param>
    /// <param name="keys">The keys, in the order listed.</param>
    /// <param name="statusLines">Lines of live state the bottom panel makes room for.</param>
    public static DemoPanel Create(string title, string summary, IReadOnlyList<DemoKey> keys, int statusLines)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(statusLines);
        if (EventSystem.Current is null)
            new SceneObject("EventSystem").AddComponent<EventSystem>();

        var root = new SceneObject("Demo Panel");
        root.AddComponent<RectTransform>().sizeDelta = new Vec2(1920f, 1080f);
        root.AddComponent<Canvas>().sortingOrder = 1;
        root.AddComponent<CanvasScaler>();

        int summaryLines = LineCount(summary);
        float summaryHeight = BlockHeight(SummaryFontSize, summaryLines);
        float keysHeight = BlockHeight(KeyFontSize, keys.Count);
        float height = Padding + TitleFontSize + 14f + summaryHeight + 22f + keysHeight + Padding;
        var keyPanel = Box("Keys panel", root.Transform, new Vec2(0f, 1f), new Vec2(Margin, -Margin), new Vec2(KeyPanelWidth, height));

        float y = -Padding;
        var titleText = Label("Title", keyPanel, new Vec2(Padding, y), new Vec2(KeyPanelWidth - 2f * Padding, TitleFontSize), TitleSizeFor(title), Color.White);
        titleText.text = title;
        titleText.font = Resources.Load<FontAsset>(DemoPalette.TitleFont);
        y -= TitleFontSize + 14f;
        var summaryText = Label("Summary", keyPanel, new Vec2(Padding, y), new Vec2(KeyPanelWidth - 2f * Padding, summaryHeight), SummaryFontSize, DemoPalette.Cream);
        summaryText.text = summary;
        y -= summaryHeight + 22f;

        var keyNames = new StringBuilder();
        var keyActions = new StringBuilder();
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0)
            {
                keyNames.Append('\n');
                keyActions.Append('\n');
            }
            keyNames.Append(keys[i].Key);
            keyActions.Append(keys[i].Action);
        }
        var keyText = Label("Key names", keyPanel, new Vec2(Padding, y), new Vec2(KeyColumnWidth, keysHeight), KeyFontSize, DemoPalette.Lemon);
        keyText.text = keyNames.ToString();
        var actionText = Label("Key actions", keyPanel, new Vec2(Padding + KeyColumnWidth, y),
            new Vec2(KeyPanelWidth - 2f * Padding - KeyColumnWidth, keysHeight), KeyFontSize, Color.White);
        actionText.text = keyActions.ToString();

        float statusHeight = BlockHeight(StatusFontSize, statusLines) + 2f * Padding;
        var statusPanel = Box("Status panel", root.Transform, new Vec2(0f, 0f), new Vec2(Margin, Margin), new Vec2(StatusPanelWidth, statusHeight));
        statusPanel.pivot = Vec2.Zero;
        var statusText = Label("Status", statusPanel, new Vec2(Padding, -Padding), new Vec2(StatusPanelWidth - 2f * Padding, statusHeight - 2f * Padding), StatusFontSize, Color.White);
        return new DemoPanel(root, titleText, summaryText, keyText, actionText, statusText);
    }

    /// <summary>
    /// The title's font size: <see cref="TitleFontSize"/>, or smaller for a title too long to fit the key panel's width
    /// at that size.
    /// </summary>
    public static int TitleSizeFor(string title)
    {
        float room = KeyPanelWidth - 2f * Padding;
        return title.Length == 0 ? TitleFontSize : Math.Min(TitleFontSize, (int)(room / (title.Length * TitleEmPerLetter)));
    }

    /// <summary>Shows <paramref name="text"/> as the scene's live state; the same text again changes nothing.</summary>
    public void SetStatus(string text)
    {
        if (!string.Equals(Status.text, text, StringComparison.Ordinal))
            Status.text = text;
    }

    private static int LineCount(string text)
    {
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
                lines++;
        }
        return lines;
    }

    private static float BlockHeight(int fontSize, int lines) => fontSize + (lines - 1) * fontSize * LineSpacing;

    // A dark rectangle hung from its top left corner at anchor `anchor` of the parent.
    private static RectTransform Box(string name, Transform parent, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.Set(anchor, anchor, new Vec2(0f, 1f), position, size);
        o.AddComponent<Image>().color = DemoPalette.Panel;
        return rect;
    }

    // A text label whose top left corner sits at `position` from the top left corner of its parent.
    private static Text Label(string name, RectTransform parent, Vec2 position, Vec2 size, int fontSize, Color color)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.Set(new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(0f, 1f), position, size);
        var text = o.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = color;
        text.raycastTarget = false;
        return text;
    }
}
