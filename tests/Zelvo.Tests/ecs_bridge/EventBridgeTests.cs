/*
 * Follows a physics trigger contact from the engine into the entity world, where it shows up as a
 * TriggerEnteredEventComp. The first test runs a whole level, with loading, trigger handling and a
 * recording system in that order, while a ball falls through a goal. The second binds an object by
 * hand and looks at which listener components it receives and loses.
 */
using Engine;
using Engine.Physics;
using ZelvoEcsIntegration;

namespace Zelvo.Tests.EcsBridge;

using Zelvo.Ecs;

public class EventBridgeTests
{
    /// <summary>Notes, per pass, whether the goal carried a trigger-entered event and how many colliders it listed.</summary>
    private sealed class Watcher : System
    {
        public Filter<TriggerEnteredEventComp> entered = null!;
        public readonly List<int> seen = new();

        /// <summary>
        /// Adds one number per pass, 0 when nothing entered, so the list's positive entries give
        /// both how many passes saw an event and its size. Get1(0) is reached only when the filter
        /// holds an entity.
        /// </summary>
        public override void Update() => seen.Add(entered.IsEmpty() ? 0 : entered.Get1(0).colliders.Count);
    }

    private sealed class Level : EasyLevelController
    {
        public Watcher watcher = new();

        protected override void AddSystems()
        {
            systemManager!.AddSystem(new LevelLoadingSystem());
            systemManager.AddSystem(new TriggerSystem());
            // Added last so that it reads the filter after TriggerSystem has run in the same pass.
            systemManager.AddSystem(watcher);
        }

        protected override void OnInject()
        {
        }
    }

    [Fact]
    public void TriggerEntry_BecomesAnEventForExactlyOnePass()
    {
        using var f = new BridgeFixture();
        var goal = new SceneObject("Goal");
        // Kept inactive while it is assembled, so the goal goes live only with its collider,
        // binding and trigger description all in place.
        goal.SetActive(false);
        var box = goal.AddComponent<BoxCollider>();
        box.Size = new Vec3(4, 0.5f, 4);
        box.IsTrigger = true;
        goal.AddComponent<SceneObjectEntity>();
        goal.AddComponent<TriggerSerialized>();
        goal.SetActive(true);

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vec3(0, 2, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();

        var level = new SceneObject("Level").AddComponent<Level>();
        f.Context.RunFrames(120, 0.02f);

        // The ball falls through the trigger once: one pass shows the entry, through the direct listener and the
        // forwarder on the same object (the goal has no body), so the collider is listed twice.
        var passesWithEvent = level.watcher.seen.Where(n => n > 0).ToList();
        // Comparing the whole list checks two things: a second pass with the event would add an
        // element, and a missing or extra listener would change the 2.
        Assert.Equal(new[] { 2 }, passesWithEvent);
    }

    [Fact]
    public void TriggerWithBody_GetsNoForwarders()
    {
        using var f = new BridgeFixture();
        var o = new SceneObject("Body");
        o.SetActive(false);
        // The body sits on the parent and the trigger collider on the child, the layout in which
        // the child must stay without a TriggerChildMono.
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var child = new SceneObject("Child");
        child.Transform.SetParent(o.Transform);
        child.AddComponent<SphereCollider>().IsTrigger = true;
        o.AddComponent<TriggerSerialized>();
        o.SetActive(true);
        var e = SceneObjectEntity.BindSceneObjectToEntity(f.World, o);
        Assert.NotNull(e.GetComponent<TriggerComp>().triggerMono);
        Assert.Null(child.GetComponent<TriggerChildMono>());
        e.Destroy();
        // The listener is looked for only after a frame has run, since destruction of scene
        // objects and components may take until then.
        f.Context.RunFrame(0.02f);
        Assert.Null(o.GetComponent<TriggerMono>());
    }
}
