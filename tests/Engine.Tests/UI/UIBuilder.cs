using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small interfaces for UI tests: canvases, rectangles, buttons and sliders, with scripted input.</summary>
internal sealed class UIBuilder
{
    public UIBuilder(TestEngine engine, int width = 1920, int height = 1080)
    {
        Input = ScriptedInput.Install(engine.Context);
        Input.ScreenWidth = width;
        Input.ScreenHeight = height;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        engine.Frames(1);
    }

    public ScriptedInput Input { get; }

    /// <summary>A root canvas that scales with the screen from 1920 x 1080.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>An element under <paramref name="parent"/> with its pivot at <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform Rect(string name, Component parent, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Button Button(string name, Component parent, Vec2 position, Vec2 size, List<string>? clicks = null)
    {
        var rt = Rect(name, parent, position, size);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        if (clicks is not null)
            button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>A horizontal slider with a fill and a handle, 0..1.</summary>
    public static Slider Slider(string name, Component parent, Vec2 position, Vec2 size)
    {
        var rt = Rect(name, parent, position, size);
        rt.SceneObject.AddComponent<Image>();
        var slider = rt.SceneObject.AddComponent<Slider>();
        var fill = Rect("Fill", rt, Vec2.Zero, Vec2.Zero);
        fill.anchorMin = Vec2.Zero;
        fill.anchorMax = Vec2.One;
        fill.SceneObject.AddComponent<Image>();
        var handle = Rect("Handle", rt, Vec2.Zero, new Vec2(20, 0));
        handle.anchorMin = new Vec2(0, 0);
        handle.anchorMax = new Vec2(0, 1);
        handle.SceneObject.AddComponent<Image>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    /// <summary>Presses at a point for two frames, then releases there (one frame).</summary>
    public void Click(TestEngine engine, Vec2 at)
    {
        Input.MoveMouse(at.X, at.Y);
        Input.Press();
        engine.Frames(2);
        Input.Release();
        engine.Frames(1);
    }
}
