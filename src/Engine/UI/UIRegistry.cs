using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The user interface of one context: the live canvases and event systems, the layout of every rectangle, the list
/// of graphics in drawing order (bottom first) that the window backend draws after the cameras, and the pointer
/// routing to buttons and sliders. Layout runs after input is sampled at the start of every frame and again after
/// the late callbacks (the window lays out once more right before drawing, for canvases that scene loading added
/// or removed at the very end of the frame), so what is drawn is what the next frame's presses hit.
/// </summary>
public sealed partial class UIRegistry
{
    internal readonly LiveList<EventSystem> eventSystems = new(preserveOrder: true);
    private readonly EngineContext context;
    private readonly LiveList<Canvas> canvases = new(preserveOrder: true);
    private Canvas[] roots = new Canvas[8];
    private int rootCount;
    private Graphic[] drawList = new Graphic[64];
    private int drawCount;
    private readonly List<Selectable> selectables = new();

    // The root canvas each entry of selectables lies on, and, as of the last layout, the topmost root canvas with a
    // graphic that catches the pointer over the whole screen.
    private readonly List<Canvas?> selectableRoots = new();
    private Canvas? coveringRoot;
    private Canvas? visitedRoot;
    private Vec2 screenSize;
    private long stamp;

    private UIRegistry(EngineContext context)
    {
        this.context = context;
        InputState.Of(context).Sampled += OnInputSampled;
        context.LateFrame += OnLateFrame;
    }

    /// <summary>The UI of <paramref name="context"/>, created on first use.</summary>
    public static UIRegistry Of(EngineContext context) => context.GetService(static c => new UIRegistry(c));

    /// <summary>The first live event system, or null.</summary>
    public EventSystem? CurrentEventSystem => eventSystems.Count > 0 ? eventSystems[0] : null;

    /// <summary>Root canvases in drawing order (lowest sorting order first), as of the last layout.</summary>
    public ReadOnlySpan<Canvas> SortedCanvases => roots.AsSpan(0, rootCount);

    /// <summary>Visible graphics of every canvas in drawing order (bottom first), as of the last layout.</summary>
    public ReadOnlySpan<Graphic> DrawList => drawList.AsSpan(0, drawCount);

    /// <summary>
    /// The topmost graphic that catches the pointer at <paramref name="screenPoint"/> (pixels, origin bottom left),
    /// searching canvases from the highest sorting order down; null when the point is over no UI.
    /// </summary>
    public Graphic? Raycast(Vec2 screenPoint)
    {
        if (stamp == 0)
            LayoutAll();
        for (int i = drawCount - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (g.raycastTarget && !g.IsDestroyed && g.RectTransform is { } rt && rt.ScreenRect.Contains(screenPoint))
                return g;
        }
        return null;
    }

    /// <summary>The button or slider a press on <paramref name="graphic"/> goes to (on its object or an ancestor), or null.</summary>
    public static Selectable? SelectableOf(Graphic? graphic)
    {
        for (var t = graphic?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Selectable>() is { } s)
                return s;
            if (o.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        canvases.Add(canvas);
        stamp = 0;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        stamp = 0;
    }

    private void OnLateFrame(float dt) => LayoutAll();
}
