using System.Text;
using Engine;
using Engine.Content;
using Engine.UI;
using Game;

namespace ZelvoGame.Mono;

/// <summary>
/// What the screen shows when a level cannot be loaded: the one line that says why, over a dark panel, and a button
/// that goes back to the title scene ("MainMenu"). Built in code rather than from a template, since it must show
/// even when the content is what is broken. It lives in the scene that stayed, and goes with it.
/// </summary>
public sealed class LevelLoadNotice : Behaviour
{
    /// <summary>Sorting order of the notice's canvas: above the game's interface, the settings menu and the loading popup.</summary>
    public const int SortingOrder = 20;

    public const int FontSize = 34;

    /// <summary>Characters on one line of the notice before it wraps, at <see cref="FontSize"/> in a 1,600-unit panel.</summary>
    public const int LineLength = 76;

    /// <summary>The line shown.</summary>
    public Text? message;

    /// <summary>Goes back to the title scene.</summary>
    public Button? menuButton;

    /// <summary>Shows <paramref name="line"/> with the way back to the menu, as new root objects of the active scene.</summary>
    public static LevelLoadNotice Show(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (EventSystem.Current is null)
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("LevelLoadNotice");
        root.SetActive(false);
        root.AddComponent<RectTransform>().sizeDelta = new Vec2(1920f, 1080f);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();

        var panel = Rect("Panel", root.Transform, Vec2.Zero, new Vec2(1700f, 520f));
        panel.SceneObject.AddComponent<Image>().color = new Color(0.12f, 0.1f, 0.16f, 0.92f);
        var text = Rect("Message", panel, new Vec2(0f, 80f), new Vec2(1600f, 300f)).SceneObject.AddComponent<Text>();
        text.text = Wrap(line, LineLength);
        text.fontSize = FontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.White;
        text.raycastTarget = false;

        var buttonRect = Rect("MenuButton", panel, new Vec2(0f, -170f), new Vec2(420f, 110f));
        buttonRect.SceneObject.AddComponent<Image>().color = new Color(0.98f, 0.55f, 0.74f, 1f);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        var label = Rect("Label", buttonRect, Vec2.Zero, new Vec2(420f, 110f)).SceneObject.AddComponent<Text>();
        label.text = "Menu";
        label.fontSize = 44;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.White;
        label.raycastTarget = false;
        if (ContentService.Of(EngineContext.Current).Load(ResourcesPath.BoldFont, typeof(FontAsset), out _) is FontAsset bold)
            label.font = bold;

        var notice = root.AddComponent<LevelLoadNotice>();
        notice.message = text;
        notice.menuButton = button;
        root.SetActive(true);
        return notice;
    }

    protected override void Awake()
    {
        GameSounds.AddClick(menuButton);
        menuButton?.onClick.AddListener(CustomSceneManager.LoadMainMenu);
    }

    private static RectTransform Rect(string name, Transform parent, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.Set(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), position, size);
        return rect;
    }

    /// <summary>Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="width"/> characters (longer words stand alone).</summary>
    internal static string Wrap(string text, int width)
    {
        var sb = new StringBuilder();
        int lineStart = 0;
        foreach (var word in text.Split(' '))
        {
            if (sb.Length > lineStart && sb.Length - lineStart + 1 + word.Length > width)
            {
                sb.Append('\n');
                lineStart = sb.Length;
            }
            else if (sb.Length > lineStart)
            {
                sb.Append(' ');
            }
            sb.Append(word);
        }
        return sb.ToString();
    }
}
