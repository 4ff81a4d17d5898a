using Engine;
using Engine.UI;
using EngineInput = Engine.Input.Input;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Samples the primary pointer (mouse button 0, or the first finger on a touch screen) into every
/// <see cref="RawInputComp"/> once per frame. Runs before every system that reads the pointer.
/// </summary>
public sealed class RawInputSystem : System
{
    /// <summary>Name of the entity that carries the level's <see cref="RawInputComp"/>.</summary>
    public const string EntityName = "RawInput";

    public Filter<RawInputComp> rawInputs = null!;

    public override void Init()
    {
        var e = world.NewEntity();
        e.SetName(EntityName);
        e.AddComponent<RawInputComp>();
    }

    public override void Update()
    {
        bool down = EngineInput.GetMouseButtonDown(0);
        bool held = EngineInput.GetMouseButton(0);
        bool up = EngineInput.GetMouseButtonUp(0);
        var position = EngineInput.MousePosition;
        foreach (int i in rawInputs)
        {
            ref var r = ref rawInputs.Get1(i);
            r.isFingerDownThisFrame = false;
            r.isFingerUpThisFrame = false;
            r.isFingerDownThisFrameNoUI = false;
            r.isFingerUpThisFrameNoUI = false;

            r.isOnUI = CheckOnUI();

            if (down)
            {
                r.isFingerDownThisFrame = true;
                r.isFingerDownThisFrameNoUI = !r.isOnUI;
                if (!r.isOnUI)
                    r.isFingerDownNoUI = true;
            }

            r.isFingerDown = held;
            r.mouseScreenPos = position;

            // A press and release within one frame ends up as a release only, so no slide starts from a tap.
            if (up)
            {
                r.isFingerUpThisFrame = true;
                r.isFingerDown = false;
                r.isFingerDownThisFrame = false;
                if (r.isFingerDownNoUI)
                {
                    r.isFingerUpThisFrameNoUI = true;
                    r.isFingerDownNoUI = false;
                }
            }
        }
    }

    /// <summary>Whether the primary pointer is over the user interface: the first touch on phones, the mouse elsewhere.</summary>
    public static bool CheckOnUI() => Application.IsMobilePlatform ? IsOnUI(0) : IsOnUI(-1);

    /// <summary>
    /// Whether the mouse (<paramref name="fingerId"/> −1) or the touch of that finger is over a user-interface element;
    /// false when the interface has no event system.
    /// </summary>
    public static bool IsOnUI(int fingerId) => EventSystem.Current is { } events && events.IsPointerOverUI(fingerId);
}
