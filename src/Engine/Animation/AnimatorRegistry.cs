using Engine.Rendering;

namespace Engine.Animation;

/// <summary>The live animators of one context; advanced in the animation phase of every frame.</summary>
public sealed class AnimatorRegistry
{
    internal readonly LiveList<Animator> animators = new(preserveOrder: true);

    private AnimatorRegistry(EngineContext context) => context.Animating += Advance;

    /// <summary>The registry of <paramref name="context"/>, created on first use.</summary>
    public static AnimatorRegistry Of(EngineContext context) => context.GetService(static c => new AnimatorRegistry(c));

    public int Count => animators.Count;

    private void Advance(float dt)
    {
        // By index: an IK handler may switch animators on or off while the list is walked.
        for (int i = 0; i < animators.Count; i++)
            animators[i].Advance(dt);
    }
}
