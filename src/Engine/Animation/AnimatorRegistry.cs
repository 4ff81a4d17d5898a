using Engine.Rendering;

namespace Engine.Animation;

/// <summary>The live animators of one context; advanced in the animation phase of every frame.</summary>
public sealed class AnimatorRegistry
{
    internal readonly LiveList<Animator> animators = new(preserveOrder: true);

    private readonly EngineContext context;

    private AnimatorRegistry(EngineContext context)
    {
        this.context = context;
        context.Animating += Advance;
    }

    /// <summary>The registry of <paramref name="context"/>, created on first use.</summary>
    public static AnimatorRegistry Of(EngineContext context) => context.GetService(static c => new AnimatorRegistry(c));

    public int Count => animators.Count;

    private void Advance(float dt)
    {
        // By index: an IK handler may switch animators on or off while the list is walked.
        bool scenePaused = context.ScenePaused;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            // While the scene is paused only the interface (objects with a rectangle transform) moves on.
            if (scenePaused && a.Transform is not UI.RectTransform)
                continue;
            if (a.playsWhileBusy && a.playedWhileBusy > 0f)
            {
                // What played while the frame was held up is already on screen.
                float rest = MathF.Max(0f, dt - a.playedWhileBusy);
                a.playedWhileBusy = 0f;
                a.Advance(rest);
                continue;
            }
            a.Advance(dt);
        }
    }

    /// <summary>
    /// Advances only the animators that play while busy (<see cref="Animator.playsWhileBusy"/>) by
    /// <paramref name="seconds"/> of real time, in the middle of a long frame; the frame's own advance later plays
    /// only what is left of its time. Called by a window host from <see cref="EngineContext.Busy"/>.
    /// </summary>
    public void AdvanceWhileBusy(float seconds)
    {
        if (!(seconds > 0f))
            return;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.playsWhileBusy)
                continue;
            a.Advance(seconds);
            a.playedWhileBusy += seconds;
        }
    }
}
