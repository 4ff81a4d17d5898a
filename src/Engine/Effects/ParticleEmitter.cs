namespace Engine.Effects;

/// <summary>
/// Emits particles from its object's position along its up (+Y) direction, spread over a cone, at
/// <see cref="rateOverTime"/> per game second while playing with <see cref="emissionEnabled"/> on. Particles live
/// in world space (they stay where they were emitted when the object moves), grow or shrink and fade from
/// <see cref="startColor"/> to <see cref="endColor"/> over their lifetime, and are drawn as camera-facing squares.
/// Turning emission off stops new particles; the live ones finish their lives.
/// </summary>
public sealed class ParticleEmitter : Component, Rendering.ILiveListItem, Content.IAuthoredCallbacks
{
    /// <summary>Emission on or off; live particles carry on either way.</summary>
    public bool emissionEnabled = true;

    /// <summary>Start playing when the emitter becomes live.</summary>
    public bool playOnAwake = true;

    /// <summary>Particles per game second.</summary>
    public float rateOverTime = 20f;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 1.5f;

    /// <summary>Size in world units when emitted.</summary>
    public float startSize = 0.2f;

    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float endSizeFactor = 1.5f;

    /// <summary>Speed in world units per second when emitted.</summary>
    public float startSpeed = 1.5f;

    /// <summary>Half-angle in degrees of the cone of emission directions around the object's up.</summary>
    public float coneAngle = 20f;

    /// <summary>Radius of the disc (around the object's up) particles start from.</summary>
    public float radius;

    /// <summary>Fraction of standard gravity (9.81 down) acting on particles; negative values make them rise.</summary>
    public float gravityModifier;

    public Color startColor = Color.White;

    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Most particles alive at once; further emission waits for room.</summary>
    public int maxParticles = 500;

    private Particle[] particles = [];
    private int count;
    private float emitDebt;
    private bool playing;
    private RandomState? random;

    int Rendering.ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>True between <see cref="Play"/> (or becoming live with <see cref="playOnAwake"/>) and <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;

    /// <summary>True when new particles come out: playing, emission on, and live.</summary>
    public bool IsEmitting => playing && emissionEnabled && IsActiveAndEnabled;

    public int ParticleCount => count;

    /// <summary>The live particles. Valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting.</summary>
    public void Play() => playing = true;

    /// <summary>Stops emitting; with <paramref name="clear"/> also removes the live particles.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitDebt = 0f;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once (as many as there is room for), playing or not.</summary>
    public void Emit(int n)
    {
        EnsureBuffer();
        for (int i = 0; i < n && count < particles.Length; i++)
            Spawn();
    }

    /// <summary>Colour of <paramref name="p"/> now (start colour fading to end colour over its life).</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.NormalizedAge);

    /// <summary>Size of <paramref name="p"/> now, in world units across.</summary>
    public float SizeOf(in Particle p) => p.startSize * MathX.LerpUnclamped(1f, endSizeFactor, p.NormalizedAge);

    /// <summary>Ages, moves and emits particles over <paramref name="dt"/> game seconds (the frame loop calls this).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        var gravity = new Vec3(0f, -9.81f * gravityModifier, 0f);
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var p = particles[read];
            p.age += dt;
            if (p.age >= p.lifetime)
                continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            particles[write++] = p;
        }
        count = write;

        if (!IsEmitting || !(rateOverTime > 0f))
        {
            emitDebt = 0f;
            return;
        }
        EnsureBuffer();
        emitDebt += rateOverTime * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            if (count >= particles.Length)
            {
                // No room: the debt is dropped instead of bursting out later.
                emitDebt = 0f;
                break;
            }
            Spawn();
        }
    }

    protected internal override void OnEnableInternal()
    {
        playing = playOnAwake || playing;
        ParticleRegistry.Of(Context).emitters.Add(this);
        Prepare();
    }

    protected internal override void OnDisableInternal()
    {
        ParticleRegistry.Of(Context).emitters.Remove(this);
        count = 0;
        emitDebt = 0f;
    }

    void Content.IAuthoredCallbacks.OnBeforeWrite()
    {
    }

    // An emitter read from content (a level loading) makes its buffer and random sequence there and then, not in the
    // frame of its first burst, which comes in the middle of play when its object is switched on.
    void Content.IAuthoredCallbacks.OnAfterRead() => Prepare();

    private void Prepare()
    {
        EnsureBuffer();
        random ??= new RandomState(InstanceId * 7919 + 17);
    }

    private void EnsureBuffer()
    {
        int size = Math.Clamp(maxParticles, 0, 100_000);
        if (particles.Length != size)
        {
            Array.Resize(ref particles, size);
            count = Math.Min(count, size);
        }
    }

    private void Spawn()
    {
        // Each emitter has its own sequence, so effects never shift the game's shared random numbers.
        random ??= new RandomState(InstanceId * 7919 + 17);
        var t = Transform;
        var rotation = t.Rotation;
        float angle = random.Range(0f, MathF.Max(0f, coneAngle)) * MathX.Deg2Rad;
        float around = random.Range(0f, 2f * MathF.PI);
        var local = new Vec3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
        var direction = Vec3.Transform(local, rotation);
        var start = t.Position;
        if (radius > 0f)
        {
            float r = radius * MathF.Sqrt(random.Value());
            float a = random.Range(0f, 2f * MathF.PI);
            start += Vec3.Transform(new Vec3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), rotation);
        }
        particles[count++] = new Particle
        {
            position = start,
            velocity = direction * startSpeed,
            age = 0f,
            lifetime = MathF.Max(1e-3f, startLifetime),
            startSize = startSize,
        };
    }
}
