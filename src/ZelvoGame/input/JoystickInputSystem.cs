using Engine;
using Engine.UI;
using ZelvoLib;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Drives the scene's on-screen joysticks from the primary pointer. A static joystick starts when a press lands on
/// its base; a dynamic one places its base under a press that starts outside the user interface and hides it again
/// on release. Runs in the per-frame pass after <c>RawInputSystem</c>.
/// </summary>
public sealed class JoystickInputSystem : System
{
    public Filter<RawInputComp> rawInputFilter = null!;
    public Filter<JoystickInputComp> joystickFilter = null!;

    /// <summary>Every joystick found at start.</summary>
    public readonly List<JoystickMono> joystickMonos = new();

    public override void Init()
    {
        foreach (var mono in SceneObject.FindObjectsByType<JoystickMono>())
        {
            if (mono.knobContainerContainer is null || mono.knobContainer is null || mono.knob is null)
            {
                Log.Error($"JoystickMono on '{mono.Name}': knobContainerContainer, knobContainer and knob must all be set; the joystick is left out.");
                continue;
            }
            joystickMonos.Add(mono);
            var e = world.NewEntity();
            e.SetName("Joystick Input");
            ref var joystick = ref e.AddComponent<JoystickInputComp>();
            joystick.joystickMono = mono;
            joystick.joystickType = mono.joystickType;
            if (mono.joystickType != JoystickType.Static)
                mono.knobContainer.SceneObject.SetActive(false);
        }
    }

    public override void Update()
    {
        foreach (int r in rawInputFilter)
        {
            ref var raw = ref rawInputFilter.Get1(r);
            foreach (int j in joystickFilter)
                UpdateKnob(ref joystickFilter.Get1(j), in raw);
        }
    }

    /// <summary>Advances one joystick by one frame of pointer input.</summary>
    public static void UpdateKnob(ref JoystickInputComp joystickInputComp, in RawInputComp rawInputComp)
    {
        ref var j = ref joystickInputComp;
        var mono = j.joystickMono;
        var container = mono.knobContainer!;
        var knob = mono.knob!;
        var pointer = new Vec2(rawInputComp.mouseScreenPos.X, rawInputComp.mouseScreenPos.Y);
        bool isStatic = j.joystickType == JoystickType.Static;
        j.inputStartedThisFrame = false;
        j.inputEndedThisFrame = false;

        if (rawInputComp.isFingerDownThisFrame)
        {
            if (isStatic)
            {
                if (container.ContainsScreenPoint(pointer))
                    j.inputStarted = j.inputStartedThisFrame = true;
            }
            else if (!rawInputComp.isOnUI)
            {
                j.inputStarted = j.inputStartedThisFrame = true;
                var local = ScreenToLocalInRectangle(mono.knobContainerContainer!, pointer);
                container.LocalPosition = new Vec3(local, container.LocalPosition.Z);
                container.SceneObject.SetActive(true);
                // The base moved: lay out again so that the pointer is read against its new place this frame.
                Canvas.ForceUpdateCanvases();
            }
        }
        if (rawInputComp.isFingerUpThisFrame)
        {
            j.inputEndedThisFrame = true;
            j.inputStarted = false;
            if (!isStatic)
                container.SceneObject.SetActive(false);
            knob.anchoredPosition = Vec2.Zero;
            j.inputAngle = 0f;
            j.inputDirection = Vec2.Zero;
        }
        if (!j.inputStarted)
            return;

        float radius = container.Rect.width * 0.5f;
        var q = ScreenToLocalInRectangle(container, pointer);
        float length = q.Length();
        var unit = length > 0f ? q / length : Vec2.Zero;
        if (j.joystickType == JoystickType.DynamicAndFloating && length > radius)
            container.LocalPosition += new Vec3(unit * (length - radius), 0f);
        var k = unit * MathF.Min(radius, length);
        knob.anchoredPosition = k;
        j.inputDirection = radius > 0f ? k / radius : Vec2.Zero;
        j.inputAngle = -ZelMath.SignedAngle(new Vec2(0f, 1f), j.inputDirection);
    }

    /// <summary>A screen point (pixels) in the local space of <paramref name="rectTransform"/> (canvas units, origin at its pivot).</summary>
    public static Vec2 ScreenToLocalInRectangle(RectTransform rectTransform, Vec2 screenPos) =>
        rectTransform.ScreenToLocalPoint(screenPos);
}
