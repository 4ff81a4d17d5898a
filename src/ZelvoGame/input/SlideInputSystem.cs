using Engine.Input;
using EngineInput = Engine.Input.Input;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Turns the primary pointer (<see cref="RawInputComp"/>) into a finger slide in inches (<see cref="SlideInputComp"/>),
/// and the steering keys into the same slide, so that steering reads one input whatever the device.
/// </summary>
/// <remarks>
/// <para>
/// A pointer slide runs from a press that began outside the user interface to the pointer's release; its movement is
/// the pointer's travel since the previous frame divided by the screen density. The frame it starts in has no
/// movement, and a press and release within one frame (a tap) starts nothing.
/// </para>
/// <para>
/// Keyboard and gamepad mapping (the engine's horizontal axis): holding Left Arrow, A or the d-pad's left slides
/// left, holding Right Arrow, D or the d-pad's right slides right, each at <see cref="KeySlideInchesPerSecond"/>
/// (a medium finger slide), so the player turns at a steady 4 × 20 = 80 degrees per second; the gamepad's left stick
/// slides in proportion to how far it is pushed, up to the same speed. Opposite directions held together cancel. A
/// held key or a pushed stick is a slide in progress; its movement adds to a finger's movement when both are used at
/// once, and the slide ends when neither is left.
/// </para>
/// </remarks>
public sealed class SlideInputSystem : System
{
    /// <summary>Name of the entity that carries the level's <see cref="SlideInputComp"/>.</summary>
    public const string EntityName = "SlideInput";

    /// <summary>Horizontal slide speed of a held steering key, in inches of finger travel per second of game time.</summary>
    public const float KeySlideInchesPerSecond = 4f;

    public Filter<RawInputComp> rawInputs = null!;
    public Filter<SlideInputComp> slideInputs = null!;

    /// <summary>Pointer position at the previous frame of the slide (screen pixels).</summary>
    public Vec2 inputOldPos;

    // Whether the pointer part of the slide is in progress; a held key can keep the slide going without it.
    private bool pointerSliding;

    public override void Init()
    {
        var e = world.NewEntity();
        e.SetName(EntityName);
        e.AddComponent<SlideInputComp>();
    }

    public override void Update()
    {
        float keySteer = KeySteer(out bool keyHeld);
        var keyDelta = new Vec2(keySteer * KeySlideInchesPerSecond * EcsTime.DeltaTime, 0f);
        // Read each frame: the window can move to a screen of another density in the middle of a level.
        float dpi = Screen.Dpi;
        foreach (int i in rawInputs)
        {
            ref var r = ref rawInputs.Get1(i);
            var p = new Vec2(r.mouseScreenPos.X, r.mouseScreenPos.Y);
            bool pointerStarts = r.isFingerDownThisFrame && !r.isOnUI;
            if (pointerStarts)
            {
                inputOldPos = p;
                pointerSliding = true;
            }
            var pointerDelta = Vec2.Zero;
            if (pointerSliding)
            {
                pointerDelta = (p - inputOldPos) / dpi;
                inputOldPos = p;
            }
            // A release this system did not see (it happened while the level was paused behind the settings, or
            // the window lost the pointer) still ends the slide: otherwise the pointer moving with no button held
            // would steer once play goes on.
            bool pointerEnds = pointerSliding && (r.isFingerUpThisFrame || !r.isFingerDown);

            foreach (int j in slideInputs)
            {
                ref var s = ref slideInputs.Get1(j);
                s.isInputStartedThisFrame = false;
                s.isInputEndedThisFrame = false;
                if (!pointerSliding && !keyHeld)
                {
                    // The keys let go with no finger down: the keyboard slide ends, with no movement in this frame.
                    if (s.isInputStarted)
                    {
                        s.deltaMovement = Vec2.Zero;
                        s.isInputStarted = false;
                        s.isInputEndedThisFrame = true;
                    }
                    continue;
                }
                if (pointerStarts || !s.isInputStarted)
                    s.isInputStartedThisFrame = true;
                s.isInputStarted = true;
                s.deltaMovement = keyHeld ? pointerDelta + keyDelta : pointerDelta;
                // The release ends the finger's slide; the movement of this frame stays in deltaMovement.
                if (pointerEnds && !keyHeld)
                {
                    s.isInputStarted = false;
                    s.isInputEndedThisFrame = true;
                }
            }

            if (pointerEnds)
                pointerSliding = false;
        }
    }

    /// <summary>−1 for full left to +1 for full right, 0 for none or both; <paramref name="anyHeld"/> tells whether a steering key or the stick is in use.</summary>
    private static float KeySteer(out bool anyHeld)
    {
        anyHeld = EngineInput.IsAxisHeld(InputAxis.Horizontal);
        return EngineInput.GetAxis(InputAxis.Horizontal);
    }
}
