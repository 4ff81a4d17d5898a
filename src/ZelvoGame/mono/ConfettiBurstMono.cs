using System.Collections;
using Engine;
using Engine.Effects;

namespace ZelvoGame.Mono;

/// <summary>
/// A burst of confetti: when its object comes up, every particle emitter on it and under it emits
/// <see cref="count"/> particles at once (the emitters themselves are authored not to play), and the object removes
/// itself <see cref="lifetime"/> seconds later, once the pieces have fallen and faded.
/// </summary>
public sealed class ConfettiBurstMono : Behaviour
{
    /// <summary>Particles each emitter bursts.</summary>
    public int count = 40;

    /// <summary>Seconds of game time from the burst until the object is destroyed.</summary>
    public float lifetime = 3f;

    protected override void Start()
    {
        foreach (var emitter in SceneObject.GetComponentsInChildren<ParticleEmitter>())
            emitter.Emit(count);
        StartRoutine(RemoveLater());
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitSeconds(lifetime);
        EngineObject.Destroy(SceneObject);
    }
}
