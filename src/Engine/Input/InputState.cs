namespace Engine.Input;

/// <summary>
/// Input of one context, sampled from its <see cref="Source"/> at the start of every frame (before any callback), so
/// every callback of a frame sees the same state. Without a source nothing is pressed and the screen keeps its size.
/// Positions are pixels with the origin at the bottom left of the window.
/// </summary>
public sealed class InputState
{
    /// <summary>The density reported when the screen does not say.</summary>
    public const float DefaultDpi = 128f;

    private readonly InputSample sample = new();
    private readonly bool[] mouseHeld = new bool[InputSample.MouseButtons];
    private readonly bool[] mouseDown = new bool[InputSample.MouseButtons];
    private readonly bool[] mouseUp = new bool[InputSample.MouseButtons];
    private readonly bool[] keyHeld = new bool[InputSample.KeyCount];
    private readonly bool[] keyDown = new bool[InputSample.KeyCount];
    private readonly bool[] keyUp = new bool[InputSample.KeyCount];
    private readonly Touch[] touches = new Touch[InputSample.MaxTouches];
    private bool hasPreviousMouse;

    private InputState(EngineContext context) => context.FrameStarted += SampleFrame;

    /// <summary>The input state of <paramref name="context"/>, created on first use.</summary>
    public static InputState Of(EngineContext context) => context.GetService(static c => new InputState(c));

    /// <summary>Raised right after every sample, still before any callback of the frame (the UI handles pointers here).</summary>
    public event Action? Sampled;

    /// <summary>The device reader; null means no devices (nothing pressed).</summary>
    public IInputSource? Source { get; set; }

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Dots per inch of the screen; <see cref="DefaultDpi"/> when the screen does not say.</summary>
    public float Dpi { get; private set; } = DefaultDpi;

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vec2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the previous frame in pixels (zero on the first frame).</summary>
    public Vec2 MouseDelta { get; private set; }

    /// <summary>Scroll wheel movement this frame (positive y: away from the user).</summary>
    public Vec2 ScrollDelta { get; private set; }

    /// <summary>Number of touches this frame; on a desktop the mouse counts as touch 0 while its left button is involved.</summary>
    public int TouchCount { get; private set; }

    /// <summary>The touches of this frame.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, TouchCount);

    public bool GetMouseButton(int button) => (uint)button < InputSample.MouseButtons && mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < InputSample.MouseButtons && mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < InputSample.MouseButtons && mouseUp[button];

    public bool GetKey(KeyCode key) => (uint)key < (uint)keyHeld.Length && keyHeld[(int)key];

    public bool GetKeyDown(KeyCode key) => (uint)key < (uint)keyDown.Length && keyDown[(int)key];

    public bool GetKeyUp(KeyCode key) => (uint)key < (uint)keyUp.Length && keyUp[(int)key];

    /// <summary>The touch of this frame with <paramref name="fingerId"/>, if there is one.</summary>
    public bool TryGetTouchByFinger(int fingerId, out Touch touch)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                touch = touches[i];
                return true;
            }
        }
        touch = default;
        return false;
    }

    /// <summary>Samples the source now (the frame loop does this at the start of every frame).</summary>
    public void SampleFrame()
    {
        sample.ClearEdges();
        Source?.Sample(sample);

        ScreenWidth = Math.Max(1, sample.screenWidth);
        ScreenHeight = Math.Max(1, sample.screenHeight);
        Dpi = sample.dpi > 0f && float.IsFinite(sample.dpi) ? sample.dpi : DefaultDpi;

        var position = sample.mousePosition;
        MouseDelta = hasPreviousMouse ? position - MousePosition : Vec2.Zero;
        MousePosition = position;
        hasPreviousMouse = true;
        ScrollDelta = sample.scroll;

        Edges(sample.mouseHeld, sample.mousePressed, sample.mouseReleased, mouseHeld, mouseDown, mouseUp);
        Edges(sample.keyHeld, sample.keyPressed, sample.keyReleased, keyHeld, keyDown, keyUp);
        BuildTouches();
        Sampled?.Invoke();
    }

    private static void Edges(bool[] nowHeld, bool[] pressed, bool[] released, bool[] held, bool[] down, bool[] up)
    {
        for (int i = 0; i < held.Length; i++)
        {
            bool was = held[i];
            bool now = nowHeld[i];
            down[i] = pressed[i] || (now && !was);
            up[i] = released[i] || (!now && was);
            held[i] = now;
        }
    }

    private void BuildTouches()
    {
        if (sample.touchCount > 0)
        {
            TouchCount = Math.Min(sample.touchCount, touches.Length);
            Array.Copy(sample.touches, touches, TouchCount);
            return;
        }
        // A desktop has no touch screen: code that reads touches sees the left mouse button as finger 0.
        if (mouseDown[0] || mouseHeld[0] || mouseUp[0])
        {
            var phase = mouseDown[0] ? TouchPhase.Began
                : mouseUp[0] ? TouchPhase.Ended
                : MouseDelta != Vec2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[0] = new Touch(0, MousePosition, MouseDelta, phase);
            TouchCount = 1;
        }
        else
        {
            TouchCount = 0;
        }
    }
}
