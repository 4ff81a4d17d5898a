namespace Engine.Raylib;

/// <summary>
/// Decides how each frame is made once the engine frame has run, from what the frame would draw compared with what
/// came before. A scene whose 3D record (<see cref="SceneRecorder"/>) stayed the same for
/// <see cref="StillFramesBeforeKeeping"/> frames is still: it is drawn once more and its pixels kept, and while it
/// stays so only the interface is drawn over the kept pixels, only where it changed, or not at all when nothing
/// changed. The first frame whose scene differs is drawn as it is again, so motion is never late by a frame. A
/// software renderer spends most of an idle frame filling pixels; this leaves it the pixels that change.
/// </summary>
/// <remarks>
/// The whole window is repainted from the kept picture at least every <see cref="RepaintInterval"/> seconds, so a
/// window uncovered on a desktop without a compositor does not stay blank for long.
/// </remarks>
internal sealed class CalmIdle
{
    /// <summary>Frames the scene's record must have stayed the same before its picture is kept.</summary>
    public const int StillFramesBeforeKeeping = 3;

    /// <summary>Most seconds between two repaints of the whole window while nothing changes.</summary>
    public const double RepaintInterval = 1.0;

    private int stillFrames;
    private bool backBufferHolds;
    private bool showingKept;
    private double lastWhole = double.NegativeInfinity;

    /// <param name="canKeep">The window can copy its 3D picture into a texture and draw it back.</param>
    /// <param name="canPresentPart">
    /// The window can show a region of the frame it drew while keeping the rest of that frame as it is (a copy to
    /// the screen rather than a swap of buffers); without it, every drawn frame is drawn whole.
    /// </param>
    public CalmIdle(bool canKeep, bool canPresentPart)
    {
        CanKeep = canKeep;
        CanPresentPart = canPresentPart;
    }

    public bool CanKeep { get; }

    public bool CanPresentPart { get; }

    /// <summary>Frames in a row whose scene record equalled the frame before's.</summary>
    public int StillFrames => stillFrames;

    /// <summary>
    /// How to make this frame. <paramref name="recorded"/>: the scene could be recorded (no particles, no debug
    /// overlay); <paramref name="sameAsLast"/>: its record equals the last frame's; <paramref name="sameAsKept"/>:
    /// it equals the record of the kept picture; <paramref name="change"/>: how the interface differs from the one
    /// on screen; <paramref name="now"/>: seconds of real time; <paramref name="mustHold"/>: when the frame is done
    /// the frame buffer must hold the whole picture (a screenshot is read from it).
    /// </summary>
    public WindowFrame Decide(bool recorded, bool sameAsLast, bool sameAsKept, InterfaceChange change, double now, bool mustHold)
    {
        stillFrames = recorded && sameAsLast ? stillFrames + 1 : 0;
        if (recorded && sameAsKept && CanKeep)
        {
            // What is on screen must be the kept picture for any of it to stay.
            bool holds = CanPresentPart && backBufferHolds && showingKept;
            bool repaint = !showingKept || now - lastWhole >= RepaintInterval;
            if (change == InterfaceChange.None && !repaint && (holds || !mustHold))
                return WindowFrame.Unchanged;
            if (change == InterfaceChange.Region && holds && !repaint)
                return WindowFrame.KeptPart;
            return WindowFrame.Kept;
        }
        return CanKeep && recorded && stillFrames >= StillFramesBeforeKeeping ? WindowFrame.LiveKept : WindowFrame.Live;
    }

    /// <summary>
    /// Notes that <paramref name="frame"/> was shown at <paramref name="now"/>; <paramref name="byCopy"/>: it was
    /// shown by copying (the frame buffer still holds it), not by swapping buffers.
    /// </summary>
    public void Shown(WindowFrame frame, double now, bool byCopy)
    {
        if (frame == WindowFrame.Unchanged)
            return;
        backBufferHolds = byCopy;
        showingKept = frame != WindowFrame.Live;
        if (frame != WindowFrame.KeptPart)
            lastWhole = now;
    }
}
