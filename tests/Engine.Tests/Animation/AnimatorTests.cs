/*
 * Checks how an Animator chooses, times and applies its states, by stepping a TestEngine and
 * reading back state info and the object's transform. Tests that need an animator create the
 * engine first, then mostly take one from MakeAnimator, which plays the states built by
 * Controller. Play selects a state, Frames moves time on, and the asserts compare normalized time
 * or pose with values worked out from the clip lengths.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Jiggle is the one state with a successor, and it ends after 0.5 s; Close does not loop
    /// either but names no next state. The tests rely on these lengths, so changing one changes the
    /// times they expect.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController { Name = "Candy" };
        c.AddState("Idle", new AnimationClip { kind = ClipKind.None, length = 1f });
        c.AddState("Spin", new AnimationClip { kind = ClipKind.Spin, length = 2f, axis = Vec3.UnitY, amount = 1f });
        c.AddState("Jiggle", new AnimationClip { kind = ClipKind.Jiggle, length = 0.5f, loop = false, amount = 0.3f }, next: "Idle");
        c.AddState("Close", new AnimationClip { kind = ClipKind.ScaleTo, length = 0.4f, loop = false, amount = 0f });
        return c;
    }

    private static Animator MakeAnimator(AnimatorController? controller = null)
    {
        var a = new SceneObject("Gate").AddComponent<Animator>();
        a.controller = controller ?? Controller();
        return a;
    }

    [Fact]
    public void StringToHash_IsTheStableFnv1aHashOfTheName()
    {
        // Standard FNV-1a test values: the same numbers on every run and machine.
        Assert.Equal(unchecked((int)0x811C9DC5), Animator.StringToHash(""));
        Assert.Equal(unchecked((int)0xE40C292C), Animator.StringToHash("a"));
        Assert.NotEqual(Animator.StringToHash("Jiggle"), Animator.StringToHash("Idle"));
    }

    [Fact]
    public void Play_ByNameOrHash_SwitchesTheCurrentState()
    {
        using var engine = new TestEngine();
        var a = MakeAnimator();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.Play("Spin");
        engine.Frames(1);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Spin"));
        Assert.Equal(Animator.StringToHash("Spin"), info.ShortNameHash);
        Assert.False(info.IsName("spin"));

        a.Play(Animator.StringToHash("Close"), 0, 0f);
        engine.Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Close"));
    }

    [Fact]
    public void Play_SameStateWithoutTime_CarriesOn_WithTime_Restarts()
    {
        using var engine = new TestEngine();
        var a = MakeAnimator();
        a.Play("Spin");
        engine.Frames(25, 0.02f); // half a second of a 2 s clip
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        a.Play("Spin");
        // No frame has run since the second Play, so a restart would show here as 0.
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        a.Play("Spin", 0, 0.75f);
        // The third argument is a fraction of the clip: 0.75 means 1.5 s of 2 s, and it shows
        // without a frame being run.
        Assert.Equal(0.75f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void NonLoopingState_GoesOnToItsNextStateAndRestoresThePose()
    {
        using var engine = new TestEngine();
        var a = MakeAnimator();
        // A scale other than one proves that the pose goes back to the object's own scale and not
        // to a fixed default.
        a.Transform.LocalScale = new Vec3(2, 2, 2);
        engine.Frames(1);
        a.Play("Jiggle");
        engine.Frames(5, 0.02f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jiggle"));
        Assert.NotEqual(new Vec3(2, 2, 2), a.Transform.LocalScale);
        // 35 frames of 0.02 s make 0.7 s since Play: 0.5 s finishes the jiggle and 0.2 s is left
        // over for the 1 s Idle clip.
        engine.Frames(30, 0.02f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(Vec3.Distance(new Vec3(2, 2, 2), a.Transform.LocalScale) < 1e-4f);
        // The time past the end of the jiggle carries into the idle state.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.19f, 0.21f);
    }

    [Fact]
    public void Spin_TurnsAboutItsAxisRelativeToTheRestPose()
    {
        using var engine = new TestEngine();
        var a = MakeAnimator();
        a.Transform.LocalPosition = new Vec3(1, 2, 3);
        a.Transform.LocalRotation = Rotations.Euler(0, 0, 30);
        a.controller!.defaultState = "Spin";
        // Pose and default state were changed after the component was added; switching it off and
        // on before the first frame has it start with both, without a Play call.
        a.Enabled = false;
        a.Enabled = true;
        engine.Frames(25, 0.02f); // half a second of a 2 s turn
        // 0.5 s of 2 s is a quarter of one turn, so 90 degrees. The rest rotation stands on the
        // left, which makes the turn run about the object's own tilted Y axis.
        var expected = Rotations.Euler(0, 0, 30) * Rotations.AngleAxis(90f, Vec3.UnitY);
        Assert.True(Rotations.Angle(expected, a.Transform.LocalRotation) < 0.05f);
        Assert.Equal(new Vec3(1, 2, 3), a.Transform.LocalPosition);
    }

    [Fact]
    public void UnknownState_IsLoggedAndChangesNothing()
    {
        using var engine = new TestEngine();
        var a = MakeAnimator();
        a.Play("Spin");
        a.Play("Missing");
        a.Play(12345);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Spin"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Warning, "'Missing'"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Warning, "12345"));
        // An unknown state is a logged warning, but a layer index other than 0, as in these two
        // calls, throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Play("Spin", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetCurrentAnimatorStateInfo(2));
    }

    [Fact]
    public void DisabledAnimator_HoldsThePose()
    {
        using var engine = new TestEngine();
        var a = MakeAnimator();
        a.Play("Spin");
        engine.Frames(10);
        var held = a.Transform.LocalRotation;
        a.Enabled = false;
        engine.Frames(10);
        // Exact equality: disabling neither advances the spin nor puts the rest pose back.
        Assert.Equal(held, a.Transform.LocalRotation);
    }

    [Fact]
    public void PlayBeforeActivation_IsKept()
    {
        using var engine = new TestEngine();
        var o = new SceneObject("Menu");
        o.SetActive(false);
        var a = o.AddComponent<Animator>();
        a.controller = Controller();
        a.Play("Close");
        // Activation must not fall back to Idle over the state chosen while the object was
        // inactive.
        o.SetActive(true);
        engine.Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Close"));
    }

    [Fact]
    public void IKHandlers_AreCalledAfterEveryEvaluationWithLayerZero()
    {
        using var engine = new TestEngine();
        var a = MakeAnimator();
        var handler = a.SceneObject.AddComponent<IKProbe>();
        a.Play("Spin");
        engine.Frames(3);
        Assert.Equal(new[] { 0, 0, 0 }, handler.layers);
        // A rotation other than identity shows that the spin was already written to the transform
        // when the handler ran.
        Assert.All(handler.rotationsSeen, r => Assert.NotEqual(Quat.Identity, r));
        a.ikPass = false;
        engine.Frames(2);
        Assert.Equal(3, handler.layers.Count);
    }

    private sealed class IKProbe : Behaviour, IAnimatorIKHandler
    {
        public readonly List<int> layers = new();
        public readonly List<Quat> rotationsSeen = new();

        public void OnAnimatorIK(int layerIndex)
        {
            layers.Add(layerIndex);
            rotationsSeen.Add(Transform.LocalRotation);
        }
    }
}
