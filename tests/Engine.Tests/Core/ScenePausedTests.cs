/*
 * Tests that ScenePaused stops particles and animators in the scene while an animator under a
 * Canvas runs on. The same engine goes through ten running frames, ten paused ones and one more
 * running, and the state is compared at each change.
 */
using Engine.Animation;
using Engine.Effects;
using Engine.UI;

namespace Engine.Tests.Core;

public class ScenePausedTests
{
    /// <summary>
    /// One endless-looking motion for both animators, so that any difference between them comes
    /// from where they sit.
    /// </summary>
    private static AnimatorController Spin()
    {
        var c = new AnimatorController { Name = "Spin" };
        c.AddState("Spin", new AnimationClip { kind = ClipKind.Spin, length = 2f, axis = Vec3.UnitY, amount = 1f });
        return c;
    }

    [Fact]
    public void ScenePaused_HoldsParticlesAndSceneAnimatorsStill_TheInterfaceAnimatesOn_AndAllGoOnFromWhereTheyStood()
    {
        using var engine = new TestEngine();
        var smoke = new SceneObject("Smoke").AddComponent<ParticleEmitter>();
        smoke.rateOverTime = 50f;
        smoke.startSpeed = 1f;
        var blade = new SceneObject("Blade").AddComponent<Animator>();
        blade.controller = Spin();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var star = new SceneObject("Star");
        // Being parented under the canvas is what makes this animator part of the interface.
        star.AddComponent<RectTransform>().SetParent(canvas.Transform, false);
        var starAnimator = star.AddComponent<Animator>();
        starAnimator.controller = Spin();
        // Gives the emitter and both animators something to hold before the pause.
        engine.Frames(10);

        engine.Context.ScenePaused = true;
        // A copy, so that later frames cannot change what is compared.
        var particles = smoke.Particles.ToArray();
        var bladeTurn = blade.Transform.LocalRotation;
        var starTurn = star.Transform.LocalRotation;
        engine.Frames(10);
        Assert.Equal(particles, smoke.Particles.ToArray());
        Assert.Equal(bladeTurn, blade.Transform.LocalRotation);
        Assert.NotEqual(starTurn, star.Transform.LocalRotation);

        engine.Context.ScenePaused = false;
        engine.Frames(1);
        Assert.NotEqual(particles, smoke.Particles.ToArray());
        Assert.NotEqual(bladeTurn, blade.Transform.LocalRotation);
        // One frame on from where it stood, not the ten it was held for.
        Assert.True(Quat.Dot(bladeTurn, blade.Transform.LocalRotation) > 0.99f);
    }
}
