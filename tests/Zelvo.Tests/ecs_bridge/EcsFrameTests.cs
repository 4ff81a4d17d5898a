/*
 * Checks that a level controller refills EcsTime.DeltaTime before each kind of pass, with the
 * fixed step for FixedUpdate and the frame time for Update and LateUpdate. A recording system is
 * added through the controller, one engine frame is run, and the recorded order and times are
 * compared.
 */
using Engine;
using ZelvoEcsIntegration;

namespace Zelvo.Tests.EcsBridge;

using Zelvo.Ecs;

public class EcsFrameTests
{
    /// <summary>Notes the frame time the core sees in each pass.</summary>
    private sealed class Clock : System
    {
        public readonly List<(string Pass, float Dt)> seen = new();

        public override void Init() => seen.Add((nameof(Init), EcsTime.DeltaTime));
        public override void Update() => seen.Add((nameof(Update), EcsTime.DeltaTime));
        public override void FixedUpdate() => seen.Add((nameof(FixedUpdate), EcsTime.DeltaTime));
        public override void LateUpdate() => seen.Add((nameof(LateUpdate), EcsTime.DeltaTime));
    }

    private sealed class Level : EasyLevelController
    {
        /// <summary>
        /// Created with the component, so it is ready when the controller calls AddSystems and can
        /// still be read by the test after the frame.
        /// </summary>
        public readonly Clock clock = new();

        protected override void AddSystems() => systemManager!.AddSystem(clock);

        protected override void OnInject()
        {
        }
    }

    [Fact]
    public void ControllerPasses_SeeTheEnginesClock_FixedStepInsidePhysicsSteps()
    {
        using var f = new BridgeFixture();
        var level = new SceneObject("Level").AddComponent<Level>();
        EcsTime.DeltaTime = 99f;                       // left over from elsewhere; every pass must refill it
        f.Context.RunFrame(0.05f);                     // two physics steps of 0.02 s fit into 0.05 s

        var expected = new[]
        {
            (nameof(System.FixedUpdate), 0.02f), (nameof(System.FixedUpdate), 0.02f),
            (nameof(System.Update), 0.05f), (nameof(System.LateUpdate), 0.05f),
        };
        // The first entry comes from Init and is skipped here, because only its place in the order
        // is checked, not the time it saw.
        Assert.Equal(expected, level.clock.seen.Skip(1));
        Assert.Equal(nameof(System.Init), level.clock.seen[0].Pass);
    }
}
