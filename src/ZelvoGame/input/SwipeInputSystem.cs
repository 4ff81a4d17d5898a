using Engine.Input;
using ZelvoLib;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Turns a press that starts outside the user interface and moves more than <see cref="ThresholdInInch"/> along
/// either screen axis into one <see cref="SwipeEventComp"/> entity; a further swipe needs a new press. Runs in the
/// per-frame pass after <c>RawInputSystem</c>. It also ends the swipe events it made in the previous frame.
/// </summary>
public sealed class SwipeInputSystem : System
{
    /// <summary>Finger travel (inches) along one axis that makes a swipe.</summary>
    public const float ThresholdInInch = 0.16f;

    public Filter<RawInputComp> rawInputFilter = null!;
    public Filter<SwipeEventComp> swipeEventFilter = null!;

    /// <summary>Pointer position (screen pixels) where the swipe in progress started.</summary>
    public Vec2 inputStartPosScreen;

    public bool isInputStarted;

    /// <summary>Screen density in dots per inch, as sampled at the start of the frame.</summary>
    public float dpi;

    public override void Init() => dpi = Screen.Dpi;

    public override void Update()
    {
        // Read each frame: the window can move to a screen of another density in the middle of a level.
        dpi = Screen.Dpi;
        foreach (int i in swipeEventFilter)
            swipeEventFilter.GetEntity(i).Destroy();

        foreach (int i in rawInputFilter)
        {
            ref var raw = ref rawInputFilter.Get1(i);
            var pointer = new Vec2(raw.mouseScreenPos.X, raw.mouseScreenPos.Y);
            if (raw.isFingerDownThisFrame && !raw.isOnUI)
            {
                inputStartPosScreen = pointer;
                isInputStarted = true;
            }
            if (isInputStarted)
            {
                var d = (pointer - inputStartPosScreen) / dpi;
                if (MathF.Abs(d.X) > ThresholdInInch || MathF.Abs(d.Y) > ThresholdInInch)
                {
                    isInputStarted = false;
                    inputStartPosScreen = pointer;
                    world.NewEntity().AddComponent<SwipeEventComp>().direction = DirectionOf(d);
                }
            }
            if (raw.isFingerUpThisFrame)
                isInputStarted = false;
        }
    }

    /// <summary>The axis direction of a finger movement: horizontal when it is strictly longer across, else vertical; 0 counts as positive.</summary>
    public static Vector2i DirectionOf(Vec2 d)
    {
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
            return d.X >= 0f ? Vector2i.Right : Vector2i.Left;
        return d.Y >= 0f ? Vector2i.Up : Vector2i.Down;
    }
}
