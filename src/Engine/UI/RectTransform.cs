using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle. Canvas units are reference
/// pixels (the canvas scaler turns them into screen pixels); y points up. The element's anchors are points of the
/// parent rectangle (0, 0 its bottom left, 1, 1 its top right); <see cref="anchoredPosition"/> places the
/// element's <see cref="pivot"/> relative to the point between the anchors, and <see cref="sizeDelta"/> is the
/// size beyond the distance between the anchors. <see cref="Transform.LocalScale"/> (x and y) scales the element
/// and its children about the pivot; rotation is not used.
/// </summary>
/// <remarks>
/// The local position follows the layout: after each layout it is the pivot's position relative to the parent's
/// pivot, and code that moves the local position moves <see cref="anchoredPosition"/> by the same amount at the
/// next layout (the first layout of an element takes its local position from the anchored position, so a pose
/// copied from a file or a template is not counted twice). The canvas lays its elements out at the start of every frame, after the late callbacks and on
/// <see cref="Canvas.ForceUpdateCanvases"/>; the screen values below are those of the last layout.
/// </remarks>
public sealed class RectTransform : Transform
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 anchoredPosition;
    public Vec2 sizeDelta = new(100f, 100f);

    // Result of the last layout: the element's local space (origin at its pivot, canvas units) maps to screen
    // pixels as screen = offset + scale * local.
    private Vec2 screenOffset;
    private Vec2 screenScale = Vec2.One;
    private Vec2 size;
    private Vec3 syncedLocalPosition;
    private bool synced;
    internal long layoutStamp;

    /// <summary>The rectangle in its own local space (canvas units, origin at the pivot), as of the last layout.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLaidOut();
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom left), as of the last layout.</summary>
    public Rect ScreenRect
    {
        get
        {
            EnsureLaidOut();
            var min = screenOffset + screenScale * (-pivot * size);
            var max = screenOffset + screenScale * ((Vec2.One - pivot) * size);
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Screen pixels per canvas unit of this element (the canvas scale times the local scales on the way).</summary>
    public Vec2 ScreenScale
    {
        get
        {
            EnsureLaidOut();
            return screenScale;
        }
    }

    /// <summary>Sets the anchors, the pivot and the size in one call.</summary>
    public void Set(Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 anchoredPosition, Vec2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
    }

    /// <summary>True when <paramref name="screenPoint"/> (pixels, origin bottom left) lies inside the element.</summary>
    public bool ContainsScreenPoint(Vec2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point (pixels) in this element's local space (canvas units, origin at the pivot).</summary>
    public Vec2 ScreenToLocalPoint(Vec2 screenPoint)
    {
        EnsureLaidOut();
        var d = screenPoint - screenOffset;
        return new Vec2(screenScale.X != 0f ? d.X / screenScale.X : 0f, screenScale.Y != 0f ? d.Y / screenScale.Y : 0f);
    }

    /// <summary>A point of this element's local space (canvas units, origin at the pivot) in screen pixels.</summary>
    public Vec2 LocalToScreenPoint(Vec2 localPoint)
    {
        EnsureLaidOut();
        return screenOffset + screenScale * localPoint;
    }

    /// <summary>Places a root canvas over the whole screen (<paramref name="canvasSize"/> in canvas units).</summary>
    internal void LayoutAsRoot(Vec2 canvasSize, Vec2 screenSize, float scaleFactor, long stamp)
    {
        anchorMin = Vec2.Zero;
        anchorMax = Vec2.Zero;
        pivot = new Vec2(0.5f, 0.5f);
        sizeDelta = canvasSize;
        anchoredPosition = canvasSize * 0.5f;
        size = canvasSize;
        screenOffset = screenSize * 0.5f;
        screenScale = new Vec2(scaleFactor, scaleFactor);
        layoutStamp = stamp;
    }

    /// <summary>Lays this element out inside <paramref name="parentRect"/> (the parent's local space) mapped to the screen by the parent's offset and scale.</summary>
    internal void Layout(Rect parentRect, Vec2 parentOffset, Vec2 parentScale, long stamp)
    {
        var lp = LocalPosition;
        // A move of the local position since the last layout is a move of the anchored position.
        if (synced && lp != syncedLocalPosition)
            anchoredPosition += new Vec2(lp.X - syncedLocalPosition.X, lp.Y - syncedLocalPosition.Y);
        var a = parentRect.PointAt(anchorMin);
        var b = parentRect.PointAt(anchorMax);
        size = b - a + sizeDelta;
        var pivotInParent = Vec2.Lerp(a, b, pivot) + anchoredPosition;
        var wanted = new Vec3(pivotInParent, lp.Z);
        if (wanted != lp)
            LocalPosition = wanted;
        syncedLocalPosition = wanted;
        synced = true;
        var s = LocalScale;
        screenOffset = parentOffset + parentScale * pivotInParent;
        screenScale = parentScale * new Vec2(s.X, s.Y);
        layoutStamp = stamp;
    }

    /// <summary>The element's local rectangle as used by its children's layout.</summary>
    internal Rect LocalRectForChildren => new(-pivot * size, size);

    internal Vec2 OffsetForChildren => screenOffset;

    internal Vec2 ScaleForChildren => screenScale;

    private void EnsureLaidOut()
    {
        if (layoutStamp == 0)
            UIRegistry.Of(Context).LayoutAll();
    }
}
