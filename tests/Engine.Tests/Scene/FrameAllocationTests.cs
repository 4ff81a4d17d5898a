/*
 * Checks that the plain frame loop allocates nothing once it has settled, with 200 updating
 * behaviours and 20 running routines. The objects form one deep parent chain whose members move
 * each frame, so transform changes keep reaching down the hierarchy while the measurement runs.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Scene;

[Collection(AllocationCollection.Name)]
public class FrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public float total;

        protected override void Update() => total += Time.DeltaTime;
        protected override void FixedUpdate() => total += Time.DeltaTime;
        protected override void LateUpdate() => Transform.LocalPosition += Vec3.UnitX * 0.001f;
    }

    private sealed class Looper : Behaviour
    {
        protected override void Start() => StartRoutine(Loop());

        private static IEnumerator Loop()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void RunFrame_InSteadyState_AllocatesNothing()
    {
        using var engine = new TestEngine();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<Busy>();
            if (i % 10 == 0)
                o.AddComponent<Looper>();
            // Each object hangs under the one before, so o199 ends up 199 levels below o0.
            if (i > 0)
                o.Transform.SetParent(SceneObject.Find("o" + (i - 1))!.Transform);
        }
        // The first frames run Start, which creates the routines' iterators, outside the
        // measurement.
        engine.Frames(30, 1f / 60f);
        long allocated = Allocations.Of(() => engine.Frames(300, 1f / 60f));
        Assert.Equal(0, allocated);
    }
}
