using System.Globalization;
using Engine.Effects;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Diagnostics;

/// <summary>
/// The live inspector of one context: part of the debug overlay (F3 in a window). While the overlay is on and a
/// source is attached, it refreshes its <see cref="Sheet"/> once per frame at the end of the debug-overlay pass:
/// the engine's own figures (the frame, the physics world), then what the source describes (a level's entities,
/// systems and filters); it outlines the scene object of the picked item with debug lines, and turns the pointer
/// and a few keys into scrolling and picking. Closed (overlay off, or nothing attached), it does no work at all.
/// </summary>
/// <remarks>
/// <para>
/// Controls while open: the mouse wheel scrolls the panel under the pointer, a click on a row of the pick list picks
/// it, Tab and Shift+Tab pick the next and previous item, Page Down and Page Up move the pick by a panel's height,
/// Home and End pick the first and last. Presses on a panel do not reach the user interface or the game below it.
/// </para>
/// <para>The inspector only reads: nothing it does changes the simulation.</para>
/// </remarks>
public sealed class Inspector
{
    /// <summary>Rows scrolled per notch of the mouse wheel.</summary>
    public const int RowsPerWheelNotch = 3;

    /// <summary>Colour of the outline drawn round the picked object.</summary>
    public static readonly Color OutlineColor = new(1f, 0.85f, 0.1f);

    private readonly EngineContext context;
    private readonly List<IInspectorSource> sources = new();
    private readonly InspectorSheet sheet = new();
    private readonly int[] scroll = new int[3];
    private IInspectorSource? shown;
    private long pickedKey;
    private double smoothedFrameSeconds;
    private bool reportedFillError;

    private Inspector(EngineContext context)
    {
        this.context = context;
        context.DebugOverlayChanged += _ => UpdateShown();
        context.DebugOverlayPass += Refresh;
    }

    /// <summary>The inspector of <paramref name="context"/>, created on first use.</summary>
    public static Inspector Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetService(static c => new Inspector(c));
    }

    /// <summary>True while the inspector is shown: the debug overlay is on and a source is attached.</summary>
    public bool IsOpen => shown is not null;

    /// <summary>The content of the last refresh; empty before the first one.</summary>
    public InspectorSheet Sheet => sheet;

    /// <summary>Key of the picked item (0: none).</summary>
    public long PickedKey
    {
        get => pickedKey;
        set => pickedKey = value;
    }

    /// <summary>The first visible row of each panel, as of the last refresh.</summary>
    public int ScrollOf(InspectorPanel panel) => scroll[(int)panel];

    /// <summary>The panels' places on the current screen.</summary>
    public InspectorLayout Layout
    {
        get
        {
            var input = InputState.Of(context);
            return new InspectorLayout(input.ScreenWidth, input.ScreenHeight);
        }
    }

    /// <summary>
    /// Attaches <paramref name="source"/>: the inspector shows the most recently attached source that is still
    /// attached. Dispose the result to detach it (a level does so when it ends).
    /// </summary>
    public IDisposable Attach(IInspectorSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (sources.Contains(source))
            throw new InvalidOperationException("This inspector source is attached already.");
        sources.Add(source);
        UpdateShown();
        return new Attachment(this, source);
    }

    /// <summary>True when the inspector is open and <paramref name="screenPoint"/> (pixels, origin bottom left) lies on one of its panels.</summary>
    public bool Covers(Vec2 screenPoint) => IsOpen && Layout.TryPanelAt(screenPoint, out _);

    /// <summary>True when the inspector of <paramref name="context"/> exists, is open and covers <paramref name="screenPoint"/>; costs nothing while the overlay is off.</summary>
    public static bool CoversIn(EngineContext context, Vec2 screenPoint) =>
        context.DebugOverlay && context.TryGetService<Inspector>() is { } inspector && inspector.Covers(screenPoint);

    private void Detach(IInspectorSource source)
    {
        if (sources.Remove(source))
            UpdateShown();
    }

    private void UpdateShown()
    {
        var next = context.DebugOverlay && sources.Count > 0 ? sources[^1] : null;
        if (ReferenceEquals(next, shown))
            return;
        var previous = shown;
        shown = next;
        if (previous is not null)
            previous.Closed();
        var physics = context.TryGetService<PhysicsWorld>();
        if (physics is not null)
            physics.MeasureSteps = next is not null;
        if (next is not null)
        {
            reportedFillError = false;
            next.Opened();
        }
        else
        {
            sheet.Clear();
        }
    }

    /// <summary>The refresh of one frame: input, the engine's figures, the source's sheet, the outline.</summary>
    private void Refresh()
    {
        var source = shown;
        if (source is null)
            return;
        var layout = Layout;
        HandleInput(InputState.Of(context), layout);

        sheet.Clear();
        sheet.PickedKey = pickedKey;
        AddEngineFigures();
        try
        {
            source.Fill(sheet);
        }
        catch (Exception e) when (!context.Options.RethrowCallbackExceptions)
        {
            if (!reportedFillError)
            {
                reportedFillError = true;
                context.Log.Write(LogLevel.Error, $"The inspector's source failed to describe the frame: {e.GetType().Name}: {e.Message}");
            }
        }
        if (sheet.IndexOfItem(pickedKey) < 0)
            pickedKey = 0;
        ClampScroll(layout);
        if (sheet.PickedObject is { IsDestroyed: false } picked)
            Outline(picked);
    }

    private void HandleInput(InputState input, InspectorLayout layout)
    {
        var pointer = input.MousePosition;
        float wheel = input.ScrollDelta.Y;
        if (wheel != 0f && layout.TryPanelAt(pointer, out var under))
            scroll[(int)under] -= (int)MathF.Round(wheel * RowsPerWheelNotch);

        var items = sheet.items;
        if (input.GetMouseButtonDown(0))
        {
            int row = layout.VisibleRowAt(InspectorPanel.Items, pointer);
            int index = row < 0 ? -1 : scroll[(int)InspectorPanel.Items] + row;
            if (index >= 0 && index < items.Count)
                pickedKey = items[index].Key;
        }

        if (items.Count == 0)
            return;
        int page = layout.VisibleRows(InspectorPanel.Items);
        int current = sheet.IndexOfItem(pickedKey);
        int target = current;
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        if (input.GetKeyDown(KeyCode.Tab))
            target = current < 0 ? (shift ? items.Count - 1 : 0) : current + (shift ? -1 : 1);
        if (input.GetKeyDown(KeyCode.PageDown))
            target = Math.Max(current, 0) + page;
        if (input.GetKeyDown(KeyCode.PageUp))
            target = Math.Max(current, 0) - page;
        if (input.GetKeyDown(KeyCode.Home))
            target = 0;
        if (input.GetKeyDown(KeyCode.End))
            target = items.Count - 1;
        if (target == current)
            return;
        target = Math.Clamp(target, 0, items.Count - 1);
        pickedKey = items[target].Key;
        // Keep a pick made from the keyboard in view.
        ref int top = ref scroll[(int)InspectorPanel.Items];
        if (target < top)
            top = target;
        else if (target >= top + page)
            top = target - page + 1;
    }

    private void ClampScroll(InspectorLayout layout)
    {
        Clamp(InspectorPanel.Items, sheet.items.Count);
        Clamp(InspectorPanel.Details, sheet.details.Count);
        Clamp(InspectorPanel.Overview, sheet.overview.Count);

        void Clamp(InspectorPanel panel, int rows)
        {
            int most = Math.Max(0, rows - layout.VisibleRows(panel));
            scroll[(int)panel] = Math.Clamp(scroll[(int)panel], 0, most);
        }
    }

    private void AddEngineFigures()
    {
        var time = context.Time;
        double frame = time.UnscaledDeltaTime;
        smoothedFrameSeconds = smoothedFrameSeconds <= 0 ? frame : (smoothedFrameSeconds * 0.9) + (frame * 0.1);
        var inv = CultureInfo.InvariantCulture;
        sheet.AddOverview("Frame", InspectorRowStyle.Heading);
        sheet.AddOverview(smoothedFrameSeconds > 0
            ? string.Format(inv, "{0:0.00} ms, {1:0} fps (frame {2})", smoothedFrameSeconds * 1000, 1 / smoothedFrameSeconds, time.FrameCount)
            : string.Format(inv, "frame {0}", time.FrameCount), InspectorRowStyle.Value, 1);
        if (context.TryGetService<PhysicsWorld>() is { } physics)
        {
            sheet.AddOverview("Physics", InspectorRowStyle.Heading);
            sheet.AddOverview(string.Format(inv, "{0} bodies, {1} static colliders", physics.BodyCount, physics.StaticColliderCount), InspectorRowStyle.Value, 1);
            sheet.AddOverview(string.Format(inv, "step {0:0.000} ms ({1} sub-steps), {2} steps so far",
                physics.LastStepTime.TotalMilliseconds, physics.SubstepCount, physics.StepCount), InspectorRowStyle.Value, 1);
        }
    }

    /// <summary>Debug lines round the world bounds of the renderers of <paramref name="picked"/> and its children; a cross where it has none.</summary>
    private void Outline(SceneObject picked)
    {
        var bounds = default(Bounds);
        bool any = false;
        Gather(picked.Transform, ref bounds, ref any);
        var lines = DebugLines.Of(context);
        if (!any)
        {
            var p = picked.Transform.Position;
            const float arm = 0.3f;
            lines.Add(p - (Vec3.UnitX * arm), p + (Vec3.UnitX * arm), OutlineColor, 0f, depthTest: false);
            lines.Add(p - (Vec3.UnitY * arm), p + (Vec3.UnitY * arm), OutlineColor, 0f, depthTest: false);
            lines.Add(p - (Vec3.UnitZ * arm), p + (Vec3.UnitZ * arm), OutlineColor, 0f, depthTest: false);
            return;
        }
        var min = bounds.Min;
        var max = bounds.Max;
        for (int i = 0; i < 4; i++)
        {
            // The four edges along each axis.
            float a = (i & 1) == 0 ? min.Y : max.Y, b = (i & 2) == 0 ? min.Z : max.Z;
            lines.Add(new Vec3(min.X, a, b), new Vec3(max.X, a, b), OutlineColor, 0f, depthTest: false);
            float c = (i & 1) == 0 ? min.X : max.X, d = (i & 2) == 0 ? min.Z : max.Z;
            lines.Add(new Vec3(c, min.Y, d), new Vec3(c, max.Y, d), OutlineColor, 0f, depthTest: false);
            float e = (i & 1) == 0 ? min.X : max.X, f = (i & 2) == 0 ? min.Y : max.Y;
            lines.Add(new Vec3(e, f, min.Z), new Vec3(e, f, max.Z), OutlineColor, 0f, depthTest: false);
        }
    }

    private static void Gather(Transform node, ref Bounds bounds, ref bool any)
    {
        var o = node.SceneObject;
        if (!o.ActiveInHierarchy)
            return;
        for (int c = 0; c < o.ComponentCount; c++)
        {
            if (o.GetComponentAt(c) is MeshRenderer { Enabled: true } renderer && renderer.DrawnMesh is not null)
            {
                var b = renderer.WorldBounds;
                if (any)
                {
                    bounds.Encapsulate(b);
                }
                else
                {
                    bounds = b;
                    any = true;
                }
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
            Gather(node.GetChild(i), ref bounds, ref any);
    }

    private sealed class Attachment(Inspector inspector, IInspectorSource source) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
                return;
            disposed = true;
            inspector.Detach(source);
        }
    }
}
