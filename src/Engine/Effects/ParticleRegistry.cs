using Engine.Rendering;

namespace Engine.Effects;

/// <summary>The live particle emitters of one context; advanced after the late callbacks of every frame.</summary>
public sealed class ParticleRegistry
{
    internal readonly LiveList<ParticleEmitter> emitters = new(preserveOrder: true);

    private readonly EngineContext context;

    private ParticleRegistry(EngineContext context)
    {
        this.context = context;
        context.LateFrame += Simulate;
    }

    /// <summary>The registry of <paramref name="context"/>, created on first use.</summary>
    public static ParticleRegistry Of(EngineContext context) => context.GetService(static c => new ParticleRegistry(c));

    /// <summary>Live emitters. Valid until the next enable or disable.</summary>
    public ReadOnlySpan<ParticleEmitter> Emitters => emitters.Items;

    private void Simulate(float dt)
    {
        // Particles belong to the 3D scene, which holds still while paused.
        if (context.ScenePaused)
            return;
        var items = emitters.Items;
        for (int i = 0; i < items.Length; i++)
            items[i].Simulate(dt);
    }
}
