/*
 * Checks that TuneMono.Tune gathers the [Tune] fields of a manager's systems into separate float,
 * int and bool lists, and that setting an entry changes the live system. Two small private systems
 * supply the fields, one of them partly through its base class.
 */
using Engine;
using ZelvoLib;

namespace Zelvo.Tests.Lib;

using Zelvo.Ecs;

public class TuneMonoTests
{
    private class BaseTuned : System
    {
        [Tune] protected float baseSpeed = 1.5f;
    }

    private sealed class Tuned : BaseTuned
    {
        [Tune] public int count = 3;
        [Tune] private bool enabledFlag = true;
        /// <summary>
        /// Marked like the others, but a string is neither float, int nor bool, so the test expects
        /// it in none of the lists.
        /// </summary>
        [Tune] public string label = "skipped";
        public float notMarked = 9f;

        public bool EnabledFlag => enabledFlag;
    }

    private sealed class Plain : System
    {
        [Tune] public float gain = 2f;
    }

    [Fact]
    public void Tune_ListsMarkedFieldsByType_InSystemOrder_AndEditsReachTheSystems()
    {
        using var engine = new LibTestContext();
        var world = new World();
        var manager = new SystemManager(world);
        var tuned = manager.AddSystem(new Tuned());
        var plain = manager.AddSystem(new Plain());

        var tune = TuneMono.Tune(manager);

        Assert.Equal(TuneMono.ObjectName, tune.SceneObject.Name);
        Assert.Same(manager, tune.systemManager);
        // Systems come in the order they were added, and the inherited field carries the name of
        // the concrete type, Tuned, not BaseTuned.
        Assert.Equal(["Tuned.baseSpeed", "Plain.gain"], tune.floatValues.Select(v => v.ToString()));
        Assert.Equal(["Tuned.count"], tune.intValues.Select(v => v.ToString()));
        Assert.Equal(["Tuned.enabledFlag"], tune.boolValues.Select(v => v.ToString()));

        tune.boolValues[0].SetValue(false);
        tune.floatValues[1].SetValue(4f);
        Assert.False(tuned.EnabledFlag);
        Assert.Equal(4f, plain.gain);
        Assert.Equal(3, tune.intValues[0].GetValue());
        world.Destroy();
    }
}
