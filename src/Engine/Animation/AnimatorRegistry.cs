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
            var animator = animators[i];
            // While the scene is paused only the interface (objects with a rectangle transform) moves on.
            if (scenePaused && animator.Transform is not UI.RectTransform)
                continue;
            animator.Advance(dt);
        }
    }
}
