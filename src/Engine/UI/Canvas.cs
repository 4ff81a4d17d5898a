using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A user-interface layer drawn over the whole window after the cameras. Root canvases (those with no canvas above
/// them) draw in rising <see cref="sortingOrder"/>, so a higher order is on top and receives presses first; equal
/// orders draw in the order the canvases became live. Inside a canvas, elements draw in hierarchy order (children
/// over their parent, later siblings over earlier ones). A canvas nested in another draws as part of it.
/// </summary>
public sealed class Canvas : Component, ILiveListItem
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Drawing and press order among root canvases: higher is on top.</summary>
    public int sortingOrder;

    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>Screen pixels per canvas unit (from a <see cref="CanvasScaler"/> on the same object, else 1).</summary>
    public float ScaleFactor
    {
        get
        {
            var input = InputState.Of(Context);
            return GetComponent<CanvasScaler>()?.ScaleFactorFor(input.ScreenWidth, input.ScreenHeight) ?? 1f;
        }
    }

    /// <summary>Size of the canvas in canvas units (the screen divided by <see cref="ScaleFactor"/>).</summary>
    public Vec2 Size
    {
        get
        {
            var input = InputState.Of(Context);
            return new Vec2(input.ScreenWidth, input.ScreenHeight) / ScaleFactor;
        }
    }

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
                    return false;
            return true;
        }
    }

    /// <summary>Lays out every canvas of the current context now, so that rectangles read right after code changed them are current.</summary>
    public static void ForceUpdateCanvases() => UIRegistry.Of(EngineContext.Current).LayoutAll();

    protected internal override void OnEnableInternal() => UIRegistry.Of(Context).AddCanvas(this);

    protected internal override void OnDisableInternal() => UIRegistry.Of(Context).RemoveCanvas(this);
}
