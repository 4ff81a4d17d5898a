/*
 * Checks that switching an animator to a state it has not played before costs no managed memory. A
 * two-state controller is built in code and run for two frames, then a single Play call is
 * measured by Allocations.Of.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

[Collection(AllocationCollection.Name)]
public class AnimatorAllocationTests
{
    [Fact]
    public void Play_AStateForTheFirstTimeDuringPlay_AllocatesNothing()
    {
        using var engine = new TestEngine();
        var controller = new AnimatorController { Name = "Gate" };
        controller.AddState("Idle", new AnimationClip { kind = ClipKind.None, length = 1f });
        controller.AddState("Jiggle", new AnimationClip { kind = ClipKind.Jiggle, length = 0.5f, loop = false, amount = 0.3f }, next: "Idle");
        var animator = new SceneObject("Gate").AddComponent<Animator>();
        animator.controller = controller;
        engine.Context.RunFrames(2, 0.02f);

        // Hashed before the measurement, so the count covers Play alone.
        int jiggle = Animator.StringToHash("Jiggle");
        long bytes = Allocations.Of(() => animator.Play(jiggle, 0));

        Assert.Equal(0, bytes);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jiggle"));
    }
}
