/*
 * Covers how scene objects and entities are tied together: binding by hand, from a pool or at
 * level load, and letting go by destroying or unbinding. Binding runs the SerializedComponent
 * descriptions found on the object, and the small descriptions declared here leave a value behind
 * that shows whether and when they ran. Where an object's destruction is at stake, a frame is run
 * before the check, while release to a pool is checked at once.
 */
using Engine;
using ZelvoEcsIntegration;

namespace Zelvo.Tests.EcsBridge;

using Zelvo.Ecs;

public class SceneObjectEntityTests
{
    private struct Marker
    {
        public int value;
    }

    private sealed class MarkerSerialized : SerializedComponent
    {
        public int value;

        /// <summary>
        /// Writes through the returned reference, so when two of these sit on one object the later
        /// one overwrites the value of the earlier.
        /// </summary>
        public override void AddComponent(Entity entity, World world) => entity.AddComponent<Marker>().value = value;
    }

    /// <summary>Reads another object's entity while its own object is being bound.</summary>
    private sealed class PeerSerialized : SerializedComponent
    {
        /// <summary>
        /// Must be set before the object is bound, as AddComponent reads it without a null check.
        /// </summary>
        public SceneObjectEntity? peer;
        /// <summary>
        /// Result written during binding and read by the test. It stays false if the description
        /// never ran.
        /// </summary>
        [NonSerialized] public bool peerHadEntity;

        public override void AddComponent(Entity entity, World world) => peerHadEntity = peer!.entity.IsAlive();
    }

    /// <summary>
    /// Builds a pool template that is inactive and carries its own binding component. The marker
    /// value tells copies of different templates apart and proves that the descriptions ran on the
    /// copy.
    /// </summary>
    private static SceneObject Template(string name, int value)
    {
        var t = new SceneObject(name);
        t.SetActive(false);
        t.AddComponent<SceneObjectEntity>();
        t.AddComponent<MarkerSerialized>().value = value;
        return t;
    }

    [Fact]
    public void Descriptions_RunInOrder_SkipDisabledAndChildren()
    {
        using var f = new BridgeFixture();
        var o = new SceneObject("o");
        o.AddComponent<MarkerSerialized>().value = 1;
        var skipped = o.AddComponent<MarkerSerialized>();
        skipped.value = 99;
        skipped.add = false;
        o.AddComponent<MarkerSerialized>().value = 3;
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        var childDescription = child.AddComponent<MarkerSerialized>();
        // Would replace the 3 if binding also ran the descriptions of child objects.
        childDescription.value = 50;

        var e = SceneObjectEntity.BindSceneObjectToEntity(f.World, o);
        Assert.Equal(3, e.GetComponent<Marker>().value);   // the later description wins; the disabled one is skipped
        Assert.Same(o.Transform, e.GetComponent<TransformComp>().transform);
        Assert.Null(child.GetComponent<SceneObjectEntity>());
    }

    [Fact]
    public void DestroyingTheEntity_DestroysAnUnpooledObject()
    {
        using var f = new BridgeFixture();
        var e = f.Bound("a");
        var obj = e.GetComponent<TransformComp>().transform!.SceneObject;
        e.Destroy();
        // The object is only checked after a frame, when a deferred destruction has been carried
        // out.
        f.Context.RunFrame(0.02f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Pool_ReusesTheLastReleased_AtItsReleasePose()
    {
        using var f = new BridgeFixture();
        var template = Template("Piece", 5);
        var a = SceneObjectEntity.CreateEntityPooled(f.World, template, new Vec3(1, 2, 3), Quat.Identity);
        var objA = a.GetComponent<TransformComp>().transform!.SceneObject;
        Assert.True(objA.ActiveSelf);
        Assert.Equal(5, a.GetComponent<Marker>().value);
        Assert.Equal(new Vec3(1, 2, 3), objA.Transform.Position);

        a.Destroy();
        // No frame is run in between: destroying a pooled entity switches its object off at once
        // and keeps it for reuse.
        Assert.False(objA.ActiveSelf);
        Assert.False(objA.IsDestroyed);
        // Called without a pose, so the reused object stays at (1, 2, 3), where it was released.
        // The object is the same but the entity is new, so its binding must point to b afterwards.
        var b = SceneObjectEntity.CreateEntityPooled(f.World, template);
        Assert.Same(objA, b.GetComponent<TransformComp>().transform!.SceneObject);
        Assert.Equal(new Vec3(1, 2, 3), objA.Transform.Position);
        Assert.Equal(b, objA.GetComponent<SceneObjectEntity>()!.entity);
        Assert.False(template.ActiveSelf);           // the template itself is never touched
    }

    [Fact]
    public void EqualNamedTemplates_GetTwoPools_AndUiTemplatesGetACanvas()
    {
        using var f = new BridgeFixture();
        var t1 = Template("Same", 1);
        var t2 = Template("Same", 2);
        Assert.NotSame(PoolManager.GetPool(t1), PoolManager.GetPool(t2));
        Assert.Same(PoolManager.GetPool(t1), PoolManager.GetPool(t1));
        // Pools are told apart by template and not by name, so two containers with the same name
        // exist side by side.
        Assert.Equal(2, SceneObject.FindAllWithTag(SceneObject.Untagged).Count(o => o.Name == "POOL - Same"));

        var ui = new SceneObject("Popup");
        ui.SetActive(false);
        // A RectTransform on the template is what makes its pool container a canvas. The plain
        // template's pool has none.
        ui.AddComponent<Engine.UI.RectTransform>();
        ui.AddComponent<SceneObjectEntity>();
        var container = PoolManager.GetPool(ui).container.SceneObject;
        Assert.NotNull(container.GetComponent<Engine.UI.Canvas>());
        Assert.Equal(new Vec2(1920, 1080), container.GetComponent<Engine.UI.CanvasScaler>()!.referenceResolution);
        Assert.Null(PoolManager.GetPool(t1).container.SceneObject.GetComponent<Engine.UI.Canvas>());
    }

    [Fact]
    public void Unbind_KeepsTheObjectAndItsDescriptions()
    {
        using var f = new BridgeFixture();
        var o = new SceneObject("o");
        o.AddComponent<MarkerSerialized>();
        var e = SceneObjectEntity.BindSceneObjectToEntity(f.World, o);
        // Moved after binding, so the last check shows that unbinding leaves the current pose
        // alone.
        o.Transform.Position = new Vec3(4, 5, 6);
        e.Unbind();
        // Gives a deferred destruction the chance to happen, without which the check that the
        // object survives would prove little.
        f.Context.RunFrame(0.02f);
        Assert.False(e.IsAlive());
        Assert.False(o.IsDestroyed);
        Assert.Null(o.GetComponent<SceneObjectEntity>());
        Assert.NotNull(o.GetComponent<MarkerSerialized>());
        Assert.Equal(new Vec3(4, 5, 6), o.Transform.Position);
    }

    [Fact]
    public void LevelLoading_BindsActiveObjects_AndEveryEntityExistsFirst()
    {
        using var f = new BridgeFixture(new LevelLoadingSystem());
        var c = new SceneObject("c");
        var peerOfC = c.AddComponent<PeerSerialized>();
        c.AddComponent<SceneObjectEntity>();
        var b = new SceneObject("b");
        var bBinding = b.AddComponent<SceneObjectEntity>();
        peerOfC.peer = bBinding;                       // c is bound before b, yet b's entity already exists
        var hidden = new SceneObject("hidden");
        var hiddenBinding = hidden.AddComponent<SceneObjectEntity>();
        hidden.SetActive(false);
        // Binding happens during Init, so the objects must exist by then. Entities are made for
        // all active bindings before any description runs, and the inactive object keeps
        // Entity.Null.
        f.Init();
        Assert.True(bBinding.entity.IsAlive());
        Assert.True(peerOfC.peerHadEntity);
        Assert.Equal(Entity.Null, hiddenBinding.entity);
    }

    [Fact]
    public void AnimatorDescriptionWithoutAnimator_LogsAndStillBuildsTheEntity()
    {
        using var f = new BridgeFixture();
        var o = new SceneObject("Hero");
        o.AddComponent<AnimatorSerialized>();
        // Added after the animator description, so the 8 on the entity shows that the failed one
        // was logged and did not stop those behind it.
        o.AddComponent<MarkerSerialized>().value = 8;
        var e = SceneObjectEntity.BindSceneObjectToEntity(f.World, o);
        Assert.True(f.Context.Log.Contains(LogLevel.Error, "Please attach an animator to , Hero's view"));
        Assert.False(e.HasComponent<AnimatorComp>());
        Assert.Equal(8, e.GetComponent<Marker>().value);
    }
}
