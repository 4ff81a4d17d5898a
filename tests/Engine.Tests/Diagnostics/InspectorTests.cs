/*
 * Drives the debug overlay's inspector through an attached source and checks what it shows, picks
 * and costs. ListSource stands on the supplying side: while the overlay is open, the inspector
 * calls its Fill once per frame, and the source answers with rows, details and perhaps a scene
 * object for the picked key. Tests change the overlay flag, the input or the source's list, run
 * frames, and then read the inspector's sheet, pick and scroll positions. Most effects therefore
 * show only after a frame has run.
 */
using Engine.Diagnostics;
using Engine.Effects;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Diagnostics;

/// <summary>A source that lists named items and counts the inspector's calls.</summary>
internal sealed class ListSource : IInspectorSource
{
    /// <summary>
    /// Keys start at 100 and so differ from both the row index and 0, the value PickedKey has when
    /// nothing is picked.
    /// </summary>
    public readonly List<(long Key, string Text)> items = new();
    public readonly Dictionary<long, SceneObject> objects = new();
    public int opened, closed, fills;
    public long lastPicked;

    public ListSource(int count)
    {
        for (int i = 0; i < count; i++)
            items.Add((100 + i, "item " + i));
    }

    public void Opened() => opened++;

    public void Closed() => closed++;

    /// <summary>
    /// Runs with the pick already settled for this frame, so the details and the picked object
    /// belong to the same key. A key without an entry in objects simply leaves the sheet without a
    /// picked object.
    /// </summary>
    public void Fill(InspectorSheet sheet)
    {
        fills++;
        lastPicked = sheet.PickedKey;
        sheet.ItemsTitle = "Things";
        foreach (var (key, text) in items)
            sheet.AddItem(key, text);
        sheet.AddDetail("picked " + sheet.PickedKey);
        if (objects.TryGetValue(sheet.PickedKey, out var o))
            sheet.PickedObject = o;
    }
}

/// <summary>
/// Shares a collection with InputRecordingTests, which also measures allocations; xUnit does not
/// run classes of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class InspectorTests
{
    [Fact]
    public void Source_IsOpenedFilledAndClosedOnlyWithTheOverlay()
    {
        using var engine = new TestEngine();
        var source = new ListSource(3);
        var inspector = Inspector.Of(engine.Context);
        using var attachment = inspector.Attach(source);
        engine.Frames(5);
        Assert.Equal((0, 0, 0), (source.opened, source.fills, source.closed));
        Assert.False(inspector.IsOpen);

        engine.Context.DebugOverlay = true;
        engine.Frames(4);
        Assert.True(inspector.IsOpen);
        // Four open frames give one opening and four fills. After closing, the fill count must
        // stay at 4 while the closed count becomes 1.
        Assert.Equal((1, 4, 0), (source.opened, source.fills, source.closed));
        Assert.Equal("Things", inspector.Sheet.ItemsTitle);
        Assert.Equal(["item 0", "item 1", "item 2"], inspector.Sheet.Items.Select(r => r.Text));
        // The engine's own figures come first in the overview.
        Assert.Equal("Frame", inspector.Sheet.Overview[0].Text);

        engine.Context.DebugOverlay = false;
        engine.Frames(3);
        Assert.Equal((1, 4, 1), (source.opened, source.fills, source.closed));
        Assert.Empty(inspector.Sheet.Items);
    }

    [Fact]
    public void Attach_ShowsTheLatestSourceAndFallsBackWhenItIsDetached()
    {
        using var engine = new TestEngine();
        engine.Context.DebugOverlay = true;
        var inspector = Inspector.Of(engine.Context);
        var first = new ListSource(1);
        var second = new ListSource(2);
        using var a = inspector.Attach(first);
        var b = inspector.Attach(second);
        engine.Frames(2);
        // The second source takes over before a frame has run, so the first was opened and closed
        // once without being filled.
        Assert.Equal((0, 2), (first.fills, second.fills));
        Assert.Equal((1, 0), (first.closed, second.closed));

        b.Dispose();
        // Disposing an attachment twice must do no more than disposing it once: the second source
        // still counts a single closing, and the first is reopened only once.
        b.Dispose();
        engine.Frames(1);
        Assert.Equal((1, 2), (first.fills, second.fills));
        Assert.Equal(1, second.closed);
        Assert.Equal(2, first.opened);
        // The first source is still attached at this point, and attaching the same one again is
        // refused.
        Assert.Throws<InvalidOperationException>(() => inspector.Attach(first));
    }

    [Fact]
    public void Keys_PickItemsAndKeepThePickInView()
    {
        // Walks the pick through 200 items with keys 100 to 299. Tab goes forward and starts at
        // the first item when nothing is picked, Shift+Tab goes back, Page Down moves by the
        // number of visible rows, and Home and End jump to the ends.
        using var engine = new TestEngine();
        var input = ScriptedInput.Install(engine.Context);
        var source = new ListSource(200);
        var inspector = Inspector.Of(engine.Context);
        using var attachment = inspector.Attach(source);
        engine.Context.DebugOverlay = true;
        engine.Frames(1);
        Assert.Equal(0, inspector.PickedKey);

        // The key only takes effect in a frame, so each tap is followed by exactly one.
        void Tap(KeyCode key)
        {
            input.TapKey(key);
            engine.Frames(1);
        }

        Tap(KeyCode.Tab);
        Assert.Equal(100, inspector.PickedKey);
        Tap(KeyCode.Tab);
        Assert.Equal(101, inspector.PickedKey);
        // The source was told of the pick in the same frame.
        Assert.Equal(101, source.lastPicked);
        Assert.Equal("picked 101", inspector.Sheet.Details[0].Text);

        input.HoldKey(KeyCode.LeftShift);
        Tap(KeyCode.Tab);
        input.ReleaseKey(KeyCode.LeftShift);
        Assert.Equal(100, inspector.PickedKey);

        int page = inspector.Layout.VisibleRows(InspectorPanel.Items);
        Tap(KeyCode.PageDown);
        Assert.Equal(100 + page, inspector.PickedKey);
        // Moving a whole page from row 0 lands on row number page, the first one below the visible
        // rows 0 to page - 1, so the list has to scroll.
        Assert.True(inspector.ScrollOf(InspectorPanel.Items) > 0, "the list scrolls to keep the pick in view");

        Tap(KeyCode.End);
        Assert.Equal(299, inspector.PickedKey);
        // The last page is shown full: with 200 rows, the first visible one is 200 - page. A
        // further Page Down stays on the last item instead of wrapping round.
        Assert.Equal(200 - page, inspector.ScrollOf(InspectorPanel.Items));
        Tap(KeyCode.PageDown);
        Assert.Equal(299, inspector.PickedKey);
        Tap(KeyCode.Home);
        Assert.Equal(100, inspector.PickedKey);
        Assert.Equal(0, inspector.ScrollOf(InspectorPanel.Items));
    }

    [Fact]
    public void Pick_FollowsItsItemAndClearsWhenTheItemIsGone()
    {
        using var engine = new TestEngine();
        var input = ScriptedInput.Install(engine.Context);
        var source = new ListSource(5);
        var inspector = Inspector.Of(engine.Context);
        using var attachment = inspector.Attach(source);
        engine.Context.DebugOverlay = true;
        engine.Frames(1);
        inspector.PickedKey = 103;

        // Dropping key 100 leaves 101, 102, 103 and 104, so the picked 103 moves from index 3 to
        // 2. The pick is held by key and not by row, and falls back to 0 once that key is no
        // longer listed.
        source.items.RemoveAt(0);
        engine.Frames(1);
        Assert.Equal(103, inspector.PickedKey);
        Assert.Equal(2, inspector.Sheet.IndexOfItem(103));

        source.items.RemoveAll(i => i.Key == 103);
        engine.Frames(1);
        Assert.Equal(0, inspector.PickedKey);
    }

    [Fact]
    public void Mouse_PicksARowAndScrollsThePanelUnderIt_AndThePressStaysOffTheInterface()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine, 1280, 720);
        var clicks = new List<string>();
        // A button under the top left corner, where the pick list lies.
        var canvas = UIBuilder.Canvas("Canvas");
        UIBuilder.Button("Under", canvas, new Vec2(-700, 400), new Vec2(500, 260), clicks);
        var source = new ListSource(100);
        var inspector = Inspector.Of(engine.Context);
        using var attachment = inspector.Attach(source);
        engine.Context.DebugOverlay = true;
        engine.Frames(1);

        var layout = inspector.Layout;
        // Y grows upwards here, so half a line is subtracted to reach the middle of the row. Row 2
        // holds key 102 while the list is unscrolled.
        var third = layout.RowTopLeft(InspectorPanel.Items, 2) + new Vec2(20, -InspectorLayout.LineHeight / 2);
        ui.Input.MoveMouse(third.X, third.Y);
        engine.Frames(1);
        Assert.True(EventSystem.Current!.IsPointerOverUI());
        ui.Click(engine, third);
        Assert.Equal(102, inspector.PickedKey);
        // The button lies under the same point, so an empty list shows that the inspector kept the
        // press to itself.
        Assert.Empty(clicks);

        ui.Input.Scroll(-2);
        engine.Frames(1);
        // A negative scroll moves down the list. The same screen point then picks a key that is
        // higher by the number of rows scrolled.
        Assert.Equal(2 * Inspector.RowsPerWheelNotch, inspector.ScrollOf(InspectorPanel.Items));
        ui.Click(engine, third);
        Assert.Equal(102 + (2 * Inspector.RowsPerWheelNotch), inspector.PickedKey);
        // Far more notches than were scrolled down; the position must stop at 0.
        ui.Input.Scroll(50);
        engine.Frames(1);
        Assert.Equal(0, inspector.ScrollOf(InspectorPanel.Items));

        // Closed, the same press reaches the button.
        engine.Context.DebugOverlay = false;
        ui.Click(engine, third);
        Assert.Equal(["Under"], clicks);
    }

    [Fact]
    public void PickedObject_IsOutlinedByItsRenderersBounds()
    {
        using var engine = new TestEngine();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vec3(1, 2, 3);
        box.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vec3(2, 4, 6), Color.White);
        box.AddComponent<MeshRenderer>();
        var source = new ListSource(1);
        source.objects[100] = box;
        var inspector = Inspector.Of(engine.Context);
        using var attachment = inspector.Attach(source);
        engine.Context.DebugOverlay = true;
        // Picked before the first frame, so that the only Fill already finds the box under key
        // 100.
        inspector.PickedKey = 100;
        engine.Frames(1);

        // Other code may add debug lines too, so only those in the outline colour are counted. A
        // box has 12 edges, and they are drawn without a depth test so that geometry in front does
        // not hide them.
        var lines = DebugLines.Of(engine.Context).Lines.ToArray().Where(l => l.color == Inspector.OutlineColor).ToArray();
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.False(l.depthTest));
        var corners = lines.SelectMany(l => new[] { l.start, l.end }).ToArray();
        // The box is centred on (1, 2, 3) with size (2, 4, 6), so it reaches from (0, 0, 0) to (2,
        // 4, 6). The component-wise minimum and maximum of the line ends give those two corners.
        Assert.Equal(new Vec3(0, 0, 0), corners.Aggregate(Vec3.Min), new Vec3Comparer());
        Assert.Equal(new Vec3(2, 4, 6), corners.Aggregate(Vec3.Max), new Vec3Comparer());
    }

    [Fact]
    public void Physics_IsTimedOnlyWhileOpen()
    {
        using var engine = new TestEngine();
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var physics = PhysicsWorld.Of(engine.Context);
        var inspector = Inspector.Of(engine.Context);
        using var attachment = inspector.Attach(new ListSource(0));
        engine.Frames(3);
        Assert.False(physics.MeasureSteps);
        Assert.Equal(TimeSpan.Zero, physics.LastStepTime);

        engine.Context.DebugOverlay = true;
        engine.Frames(3);
        Assert.True(physics.MeasureSteps);
        Assert.True(physics.LastStepTime > TimeSpan.Zero);
        Assert.Contains(inspector.Sheet.Overview, r => r.Text.StartsWith("1 bodies", StringComparison.Ordinal));
        engine.Context.DebugOverlay = false;
        // No frame runs between closing the overlay and this check, so measuring has to stop at
        // once.
        Assert.False(physics.MeasureSteps);
    }

    [Fact]
    public void Closed_AttachedSourceCostsNoAllocation()
    {
        using var engine = new TestEngine();
        var input = ScriptedInput.Install(engine.Context);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var source = new ListSource(50);
        using var attachment = Inspector.Of(engine.Context).Attach(source);
        input.MoveMouse(30, 700);
        // Warms up first, so that one-time allocations are over before measuring starts. The
        // measured frames also tap Tab, a key the inspector would act on if it were open.
        engine.Frames(300);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                input.TapKey(KeyCode.Tab);
                engine.Frames(1);
            }
        }));
        Assert.Equal(0, source.fills);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that differ slightly count as equal and must share a hash code, so a constant is
        /// used.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
