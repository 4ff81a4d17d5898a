/*
 * Checks a particle emitter's rate, lifetime, movement, fading and particle cap by running fixed
 * frames of 0.02 seconds and reading its live particles. MakeEmitter sets 50 particles a second
 * living one second each, so about 50 are alive once births and deaths balance.
 */
using Engine.Effects;

namespace Engine.Tests.Effects;

public class ParticleEmitterTests
{
    private static ParticleEmitter MakeEmitter()
    {
        var e = new SceneObject("Smoke").AddComponent<ParticleEmitter>();
        e.rateOverTime = 50f;
        e.startLifetime = 1f;
        e.maxParticles = 1000;
        return e;
    }

    [Fact]
    public void Emission_FollowsTheRateAndParticlesDieAfterTheirLifetime()
    {
        using var engine = new TestEngine();
        var e = MakeEmitter();
        engine.Frames(25, 0.02f); // half a second
        // 50 per second over 0.5 seconds makes 25; one fewer is allowed for rounding in the summed
        // frame times.
        Assert.InRange(e.ParticleCount, 24, 25);
        engine.Frames(75, 0.02f); // two seconds in: one second of particles alive
        Assert.InRange(e.ParticleCount, 49, 51);
        foreach (var p in e.Particles)
            Assert.True(p.age < p.lifetime);
    }

    [Fact]
    public void EmissionOff_StopsNewParticlesAndTheLiveOnesFinish()
    {
        using var engine = new TestEngine();
        var e = MakeEmitter();
        engine.Frames(25, 0.02f);
        e.emissionEnabled = false;
        Assert.False(e.IsEmitting);
        int before = e.ParticleCount;
        engine.Frames(10, 0.02f);
        Assert.True(e.ParticleCount <= before);
        // With the first 10 frames this makes 1.4 seconds without emission, longer than the
        // one-second lifetime, so the last particle is gone.
        engine.Frames(60, 0.02f);
        Assert.Equal(0, e.ParticleCount);
        e.emissionEnabled = true;
        engine.Frames(10, 0.02f);
        Assert.True(e.ParticleCount > 0);
    }

    [Fact]
    public void Particles_MoveUpTheEmitterAndFade()
    {
        using var engine = new TestEngine();
        var e = MakeEmitter();
        e.coneAngle = 0f;
        e.startSpeed = 2f;
        e.Transform.Position = new Vec3(5, 0, 0);
        engine.Frames(10, 0.02f);
        var oldest = e.Particles[0];
        // At speed 2 for at most 0.2 seconds a particle climbs no more than about 0.4, so 0.2
        // leaves room for its birth time.
        Assert.True(oldest.position.Y > 0.2f);
        Assert.Equal(5f, oldest.position.X, 3);
        Assert.True(e.ColorOf(oldest).a < 1f);
    }

    [Fact]
    public void MaxParticles_CapsTheLiveCount_AndDisablingClears()
    {
        using var engine = new TestEngine();
        var e = MakeEmitter();
        e.maxParticles = 10;
        // With a lifetime of 100 seconds none dies during the one-second run, so only the cap can
        // hold 50 births down to 10.
        e.startLifetime = 100f;
        engine.Frames(50, 0.02f);
        Assert.Equal(10, e.ParticleCount);
        e.Emit(5);
        Assert.Equal(10, e.ParticleCount);
        e.SceneObject.SetActive(false);
        // Checked without running another frame: deactivating clears the particles and unregisters
        // the emitter immediately.
        Assert.Equal(0, e.ParticleCount);
        Assert.Empty(ParticleRegistry.Of(engine.Context).Emitters.ToArray());
    }
}
