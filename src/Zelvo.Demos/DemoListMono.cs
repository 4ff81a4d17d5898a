/*
 * Builds the menu of demo scenes in code and loads the one the user picks. Awake lays out a canvas
 * with a title, a hint line and a button for each entry of DemoScenes.All, using the static
 * helpers Panel and Label for the boxes and texts. From then on a scene is chosen either by a
 * button's click listener or by the key polling in Update. Both routes end in Leave, which sets a
 * flag so that only one scene load is started.
 */
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.UI;

namespace Zelvo.Demos;

/// <summary>
/// The list of demonstration scenes: a button for each, numbered 1 to 9 (0 for a tenth) as the number keys that
/// open them; Escape goes to the title scene when the content has one.
/// </summary>
public sealed class DemoListMono : Behaviour
{
    public const int ButtonFontSize = 44;
    public const float ButtonWidth = 760f;
    public const float ButtonHeight = 96f;
    public const float ButtonGap = 22f;

    /// <summary>The buttons, in the order of <see cref="DemoScenes.All"/>; built when the list wakes.</summary>
    [NonSerialized] public List<Button> buttons = new();

    /// <summary>
    /// Set once by Leave and not cleared here; after that, key presses and clicks are ignored while
    /// the load is under way.
    /// </summary>
    private bool leaving;

    protected override void Awake()
    {
        // An event system that is already current is kept; one is created only when there is none.
        if (EventSystem.Current is null)
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("Demo list");
        root.AddComponent<RectTransform>().sizeDelta = new Vec2(1920f, 1080f);
        root.AddComponent<Canvas>().sortingOrder = 1;
        root.AddComponent<CanvasScaler>();

        // A backdrop over the whole screen makes the list a menu that takes the screen, so that the arrow keys and
        // Return (or a gamepad) can pick a demo as well.
        var backdrop = new SceneObject("Backdrop");
        var backdropRect = backdrop.AddComponent<RectTransform>();
        backdropRect.SetParent(root.Transform, false);
        // Anchors at opposite corners with zero size stretch the backdrop to its parent's full
        // area.
        backdropRect.Set(Vec2.Zero, Vec2.One, new Vec2(0.5f, 0.5f), Vec2.Zero, Vec2.Zero);
        backdrop.AddComponent<Image>().color = Color.Clear;

        var titlePanel = Panel("Title panel", root.Transform, new Vec2(0.5f, 1f), new Vec2(0f, -90f), new Vec2(1600f, 130f));
        Label("Title", titlePanel, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(1600f, 130f), 84, Color.White, TextAnchor.MiddleCenter, bold: true).text = "Zelvo demos";

        var demos = DemoScenes.All;
        // Rounds up, so an odd count puts the extra button on the left: 7 demos give 4 rows on the
        // left and 3 on the right.
        int rows = (demos.Length + 1) / 2;
        float top = -250f;
        for (int i = 0; i < demos.Length; i++)
        {
            int column = i < rows ? 0 : 1;
            int row = i < rows ? i : i - rows;
            // Positions are button centres measured from the top centre of the canvas. The columns
            // sit at x = -402 and 402, leaving 44 units between them, and rows are 118 apart:
            // -250, -368, -486.
            var position = new Vec2(column == 0 ? -ButtonWidth * 0.5f - ButtonGap : ButtonWidth * 0.5f + ButtonGap, top - row * (ButtonHeight + ButtonGap));
            buttons.Add(MakeButton(root.Transform, position, KeyLabel(i), demos[i], DemoPalette.Candy[i % DemoPalette.Candy.Length]));
        }

        string escape = DemoScenes.HasMainMenu() ? ".   Esc: main menu" : "";
        var hintPanel = Panel("Hint panel", root.Transform, new Vec2(0.5f, 0f), new Vec2(0f, 80f), new Vec2(1600f, 84f));
        Label("Hint", hintPanel, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(1600f, 84f), 38, Color.White, TextAnchor.MiddleCenter).text =
            $"A number key, a click or Return opens a demo{escape}";
    }

    protected override void Update()
    {
        if (leaving)
            return;
        // The list itself is ruled out as a target, otherwise going back from here would load this
        // same scene again.
        if (DemoScenes.BackTarget(inList: true) is { } target && target != DemoScenes.ListScene)
        {
            Leave(target);
            return;
        }
        var demos = DemoScenes.All;
        for (int i = 0; i < demos.Length && i < 10; i++)
        {
            // Alpha1 + i covers the digits 1 to 9 for i from 0 to 8; the tenth entry needs Alpha0
            // by name. KeyLabel follows the same mapping, so change both together.
            if (Input.GetKeyDown(i == 9 ? KeyCode.Alpha0 : KeyCode.Alpha1 + i))
            {
                Leave(demos[i].Scene);
                return;
            }
        }
    }

    private void Leave(string scene)
    {
        if (leaving)
            return;
        leaving = true;
        DemoScenes.Load(scene);
    }

    private static string KeyLabel(int i) => i == 9 ? "0" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private Button MakeButton(Transform parent, Vec2 position, string key, DemoScene demo, Color color)
    {
        var o = new SceneObject(demo.Title);
        var rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.Set(new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0.5f, 0.5f), position, new Vec2(ButtonWidth, ButtonHeight));
        o.AddComponent<Image>().color = DemoPalette.Panel;
        var button = o.AddComponent<Button>();
        string scene = demo.Scene;
        button.onClick.AddListener(() => Leave(scene));

        var badge = new SceneObject("Key");
        var badgeRect = badge.AddComponent<RectTransform>();
        badgeRect.SetParent(rect, false);
        // A 72-unit square inset 12 units from the button's left edge, which also leaves 12 above
        // and below it.
        badgeRect.Set(new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(12f, 0f), new Vec2(ButtonHeight - 24f, ButtonHeight - 24f));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.sprite = Resources.Load<Sprite>(DemoPalette.CircleSprite);
        badgeImage.color = color;
        // The badge takes no raycasts, so a press on it counts for the button underneath.
        badgeImage.raycastTarget = false;
        var keyText = Label("Key label", badgeRect, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(ButtonHeight - 24f, ButtonHeight - 24f), ButtonFontSize, DemoPalette.Panel with { a = 1f }, TextAnchor.MiddleCenter, bold: true);
        keyText.text = key;

        var label = Label("Label", rect, new Vec2(0f, 0.5f), new Vec2(ButtonHeight + 12f, 0f), new Vec2(ButtonWidth - ButtonHeight - 24f, ButtonHeight), ButtonFontSize, Color.White, TextAnchor.MiddleLeft);
        // Label centres its pivot; moving it to the left edge makes x = 108 the start of the text,
        // just past the badge. With a width of 640 it ends 12 units short of the button's right
        // edge.
        label.RectTransform!.pivot = new Vec2(0f, 0.5f);
        label.text = demo.Title;
        return button;
    }

    private static RectTransform Panel(string name, Transform parent, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.Set(anchor, anchor, new Vec2(0.5f, 0.5f), position, size);
        var image = o.AddComponent<Image>();
        image.color = DemoPalette.Panel;
        image.raycastTarget = false;
        return rect;
    }

    private static Text Label(string name, Transform parent, Vec2 anchor, Vec2 position, Vec2 size, int fontSize, Color color, TextAnchor alignment, bool bold = false)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.Set(anchor, anchor, new Vec2(0.5f, 0.5f), position, size);
        var text = o.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = color;
        text.alignment = alignment;
        text.raycastTarget = false;
        if (bold)
            text.font = Resources.Load<FontAsset>(DemoPalette.TitleFont);
        return text;
    }
}
