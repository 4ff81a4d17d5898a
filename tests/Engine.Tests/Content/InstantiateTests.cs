/*
 * Checks what EngineObject.Instantiate copies, what it shares and when the copy wakes. The tests
 * build a small tree, or load a template from a temporary content folder, copy it, and compare the
 * copy with its source. References within the tree must be redirected to the copy, while outside
 * objects and meshes stay shared. AwakeProbe records what it saw on waking, and CachedState shows
 * the hook through which a component carries over state that is not in its authored fields.
 */
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>Keeps state outside its authored fields and copies it through the instantiation hook.</summary>
public class CachedState : Behaviour
{
    private readonly List<int> cache = new();
    public Component? copiedFrom;

    public List<int> Cache => cache;

    /// <summary>
    /// Runs on the copy, with the component it was made from as source. AddRange copies the
    /// elements into this instance's own list, so later changes to one cache do not reach the
    /// other. The cast requires a source that is also a CachedState.
    /// </summary>
    protected override void OnInstantiated(Component source)
    {
        copiedFrom = source;
        cache.AddRange(((CachedState)source).cache);
    }
}

public class InstantiateTests
{
    [Fact]
    public void Instantiate_ReferencesInsideTheTree_PointIntoTheCopy_OthersAreShared()
    {
        using var engine = new TestEngine();
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var a = root.AddComponent<KitchenSink>();
        var b = child.AddComponent<KitchenSink>();
        var mesh = ProceduralMesh.Box(Vec3.One);
        a.target = child;
        a.anchor = child.Transform;
        a.partner = b;
        a.group = [root, child, outside];
        a.stats = new Stats { level = 2, colors = [Color.Red] };
        a.mesh = mesh;
        a.label = "a";
        a.Secret = 5;
        a.transient = 7;
        b.partner = a;
        b.target = outside;
        b.Enabled = false;

        var copy = EngineObject.Instantiate(root);

        var ca = copy.GetComponent<KitchenSink>()!;
        var cchild = copy.Transform.GetChild(0).SceneObject;
        var cb = cchild.GetComponent<KitchenSink>()!;
        Assert.NotSame(root, copy);
        Assert.NotEqual(root.InstanceId, copy.InstanceId);
        Assert.Same(cchild, ca.target);
        Assert.Same(cchild.Transform, ca.anchor);
        Assert.Same(cb, ca.partner);
        Assert.Same(ca, cb.partner);
        // Root and child are replaced by their counterparts, but outside is not part of the copied
        // tree and stays the same object. Order is kept.
        Assert.Equal([copy, cchild, outside], ca.group);
        Assert.Same(outside, cb.target);
        Assert.False(cb.Enabled);
        Assert.Same(mesh, ca.mesh);
        // Plain data and lists are duplicated, so editing the copy's stats or group cannot change
        // the source. The mesh above is an asset and is shared instead.
        Assert.NotSame(a.stats, ca.stats);
        Assert.NotSame(a.stats.colors, ca.stats!.colors);
        Assert.Equal(Color.Red, ca.stats.colors[0]);
        Assert.NotSame(a.group, ca.group);
        Assert.Equal(5, ca.Secret);
        Assert.Equal(0, ca.transient);
        // The original is untouched.
        Assert.Same(child, a.target);
        Assert.Same(b, a.partner);
    }

    [Fact]
    public void Instantiate_CallbacksRunAfterEveryFieldIsSet_AndAnInactiveOriginalGivesAnInactiveCopy()
    {
        using var engine = new TestEngine();
        var root = new SceneObject("Root");
        // The root is switched off before the probes are added, so they do not wake while value
        // and other are still unset.
        root.SetActive(false);
        var first = root.AddComponent<AwakeProbe>();
        var second = root.AddComponent<AwakeProbe>();
        first.value = 1;
        first.other = second;
        second.value = 2;

        var inactiveCopy = EngineObject.Instantiate(root);
        Assert.False(inactiveCopy.ActiveSelf);
        Assert.Equal(-1, inactiveCopy.GetComponent<AwakeProbe>()!.valueAtAwake);

        root.SetActive(true);
        // Passing a component copies its whole object and returns the matching component. That is
        // why copy.other is the second probe on the new object and not the source's.
        var copy = EngineObject.Instantiate(first);
        Assert.Equal((1, 2), (copy.valueAtAwake, copy.otherValueAtAwake));
        Assert.NotSame(second, copy.other);
        Assert.Same(copy.SceneObject, copy.other!.SceneObject);
    }

    [Fact]
    public void Instantiate_Placement_AtPoseUnderParentOrKeepingWorldPose()
    {
        using var engine = new TestEngine();
        var template = new SceneObject("T");
        template.Transform.LocalPosition = new Vec3(1f, 2f, 3f);
        template.Transform.LocalScale = new Vec3(2f, 2f, 2f);
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vec3(10f, 0f, 0f);
        var turn = Rotations.Euler(0f, 90f, 0f);

        var atPose = EngineObject.Instantiate(template, new Vec3(5f, 0f, 0f), turn);
        Assert.Equal(new Vec3(5f, 0f, 0f), atPose.Transform.Position);
        Assert.True(Rotations.Angle(turn, atPose.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vec3(2f, 2f, 2f), atPose.Transform.LocalScale);
        Assert.Null(atPose.Transform.Parent);

        // With only a parent given, the local position is kept, so the copy lands at (11, 2, 3) in
        // the world. The next call keeps the world position instead, which makes its local
        // position (-9, 2, 3).
        var local = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vec3(1f, 2f, 3f), local.Transform.LocalPosition);

        var world = EngineObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vec3(1f, 2f, 3f), world.Transform.Position);
        Assert.Same(parent, world.Transform.Parent!.SceneObject);

        // The position is read as a world position even with a parent: 0 - 10 gives the local x of
        // -10.
        var underAt = EngineObject.Instantiate(template, new Vec3(0f, 1f, 0f), Quat.Identity, parent.Transform);
        Assert.Equal(new Vec3(0f, 1f, 0f), underAt.Transform.Position);
        Assert.Equal(new Vec3(-10f, 1f, 0f), underAt.Transform.LocalPosition);
    }

    [Fact]
    public void Instantiate_TemplateFromContent_CopiesAreLiveWhileTheTemplateNeverWakes()
    {
        using var engine = new TestEngine();
        using var content = new TempContent().Add("Popup.json", """
            { "kind": "template", "object": { "name": "Popup", "components": [ { "type": "AwakeProbe", "fields": { "value": 3 } } ],
              "children": [ { "name": "Inner", "components": [ { "type": "AwakeProbe", "fields": { "value": 4 } } ] } ] } }
            """).Use();
        var template = Resources.Load<SceneObject>("Popup")!;
        Assert.Same(template, Resources.Load<SceneObject>("Popup"));
        Assert.Null(SceneObject.Find("Popup"));
        // A loaded template belongs to no searchable scene, so even a search that includes
        // inactive objects misses it.
        Assert.Null(SceneObject.FindFirstObjectByType<AwakeProbe>(includeInactive: true));

        var copy = EngineObject.Instantiate(Resources.Load<AwakeProbe>("Popup")!);
        Assert.Equal(3, copy.valueAtAwake);
        Assert.Equal(4, copy.Transform.GetChild(0).GetComponent<AwakeProbe>()!.valueAtAwake);
        Assert.Equal(-1, template.GetComponent<AwakeProbe>()!.valueAtAwake);
        // The copy keeps the template's name without a suffix, and this lookup, which gave null
        // before, now finds the copy.
        Assert.Same(copy.SceneObject, SceneObject.Find("Popup"));
        Assert.Same(SceneManager.ActiveScene, copy.SceneObject.Scene);
    }

    [Fact]
    public void Instantiate_EngineComponents_CopiedThroughTheirAuthoredFields()
    {
        using var engine = new TestEngine();
        var crate = new SceneObject("Crate");
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.IsKinematic = true;
        var box = crate.AddComponent<BoxCollider>();
        box.Size = new Vec3(1f, 2f, 3f);
        box.IsTrigger = true;

        var copy = EngineObject.Instantiate(crate, new Vec3(0f, 5f, 0f), Quat.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        var copyBox = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((3f, true), (copyBody.Mass, copyBody.IsKinematic));
        Assert.Equal((new Vec3(1f, 2f, 3f), true), (copyBox.Size, copyBox.IsTrigger));
        // Running frames shows that physics starts from the requested pose and honours the copied
        // kinematic flag; a body that fell would leave y = 5.
        engine.Frames(2);
        Assert.Equal(new Vec3(0f, 5f, 0f), copy.Transform.Position);
    }

    [Fact]
    public void Instantiate_CopyHook_RunsOnTheCopyWithItsSource()
    {
        using var engine = new TestEngine();
        var o = new SceneObject("O");
        var state = o.AddComponent<CachedState>();
        state.Cache.AddRange([1, 2]);
        var copy = EngineObject.Instantiate(state);
        Assert.Same(state, copy.copiedFrom);
        // The exact list also shows that the hook ran once, since a second run would give 1, 2, 1,
        // 2.
        Assert.Equal([1, 2], copy.Cache);
        Assert.Null(state.copiedFrom);
    }
}
