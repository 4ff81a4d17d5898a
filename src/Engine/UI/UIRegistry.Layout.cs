/*
 * Turns the live canvases into what the rest of the registry reads: screen rectangles, the drawing
 * list, the usable controls with their roots, and the canvas covering the screen. LayoutAll sorts
 * the root canvases, then Visit walks each tree depth first, a parent before its children, filling
 * the lists bottom first. Raycast and the focus code work from these lists until the next pass, so
 * they depend on that order.
 */
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

public sealed partial class UIRegistry
{
    /// <summary>Lays out every canvas and rebuilds the drawing order now.</summary>
    public void LayoutAll()
    {
        // AddCanvas and RemoveCanvas set the stamp back to 0, which makes Raycast lay out first; a
        // pass leaves it above 0.
        stamp++;
        CollectRoots();
        Array.Clear(drawList, 0, drawCount);
        drawCount = 0;
        selectables.Clear();
        selectableRoots.Clear();
        // Later roots overwrite this during the walk, so the topmost covering one remains.
        coveringRoot = null;
        var input = InputState.Of(context);
        var screen = new Vec2(input.ScreenWidth, input.ScreenHeight);
        screenSize = screen;
        for (int i = 0; i < rootCount; i++)
        {
            var canvas = roots[i];
            visitedRoot = canvas;
            float scale = canvas.ScaleFactor;
            var canvasSize = screen / scale;
            // The origin is the canvas centre: a 1920 x 1080 screen at scale 2 gives a 960 x 540
            // canvas starting at (-480, -270).
            var rootRect = new Rect(-canvasSize * 0.5f, canvasSize);
            var offset = screen * 0.5f;
            var scale2 = new Vec2(scale, scale);
            if (canvas.Transform is RectTransform rt)
                rt.LayoutAsRoot(canvasSize, screen, scale, stamp);
            Visit(canvas.Transform, rootRect, offset, scale2, visible: true);
        }
        // Tints last: a control may tint a graphic that is visited after it.
        foreach (var s in selectables)
        {
            if (s.TintTarget is { } g)
                g.tint = s.StateColor;
        }
    }

    /// <summary>
    /// A hidden node is still walked, so its subtree is laid out and its tints reset, but nothing
    /// in it is listed.
    /// </summary>
    private void Visit(Transform node, Rect rect, Vec2 offset, Vec2 scale, bool visible)
    {
        var o = node.SceneObject;
        visible &= o.ActiveInHierarchy;
        for (int c = 0; c < o.ComponentCount; c++)
        {
            var component = o.GetComponentAt(c);
            if (component is Graphic g)
            {
                g.tint = Color.White;
                if (visible && g.IsActiveAndEnabled && node is RectTransform placed)
                {
                    AppendDraw(g);
                    // A graphic that catches the pointer over the whole screen takes the screen from the game.
                    if (g.raycastTarget && CoversScreen(placed.ScreenRect))
                        coveringRoot = visitedRoot;
                }
            }
            else if (component is Selectable s)
            {
                if (s is Slider slider)
                    slider.UpdateVisuals();
                if (visible && s.IsActiveAndEnabled)
                {
                    selectables.Add(s);
                    // Added in step with selectables, because RefreshFocusScope pairs the two
                    // lists by index.
                    selectableRoots.Add(visitedRoot);
                }
            }
        }
        // A plain Transform skips this and hands its parent's frame on to its children.
        if (node is RectTransform self)
        {
            rect = self.LocalRectForChildren;
            offset = self.OffsetForChildren;
            scale = self.ScaleForChildren;
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child is RectTransform r)
                r.Layout(rect, offset, scale, stamp);
            Visit(child, rect, offset, scale, visible);
        }
    }

    /// <summary>
    /// Allows one pixel of slack per side: on 1920 x 1080, a rectangle from (1, 1) to (1919, 1079)
    /// still covers.
    /// </summary>
    private bool CoversScreen(Rect r) =>
        r.x <= 1f && r.y <= 1f && r.XMax >= screenSize.X - 1f && r.YMax >= screenSize.Y - 1f;

    private void AppendDraw(Graphic g)
    {
        if (drawCount == drawList.Length)
            Array.Resize(ref drawList, drawCount * 2);
        drawList[drawCount++] = g;
    }

    private void CollectRoots()
    {
        rootCount = 0;
        var items = canvases.Items;
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            if (!c.IsRootCanvas)
                continue;
            if (rootCount == roots.Length)
                Array.Resize(ref roots, rootCount * 2);
            // Insertion keeps equal sorting orders in the order the canvases became live.
            int j = rootCount++;
            while (j > 0 && roots[j - 1].sortingOrder > c.sortingOrder)
            {
                roots[j] = roots[j - 1];
                j--;
            }
            roots[j] = c;
        }
        // Drops canvases left over from a longer list: going from five roots to three clears slots
        // 3 and 4.
        for (int i = rootCount; i < roots.Length && roots[i] is not null; i++)
            roots[i] = null!;
    }
}
