/*
 * Exercises the ragdoll behaviours against a live physics engine: collecting bodies, letting go of
 * a carrier, pushing, falling with joints intact, and steering joints towards an animated
 * reference. Tests first make an engine context, because making it sets it current on the thread
 * and the scene objects are built without being handed one. Most then build a jointed chain with
 * Figure, activate it and read velocities or poses from the bodies. Runs use a fixed step of 0.02
 * seconds, so 100 frames are two simulated seconds. The entity test takes its context from
 * BridgeFixture instead.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using ZelvoEcsIntegration;

namespace Zelvo.Tests.EcsBridge;

public class RagdollTests
{
    /// <summary>
    /// The fixed seed makes random numbers repeat between runs. Framework types are not registered,
    /// since the tests using this context build their scenes in code, and an exception in a
    /// behaviour callback fails the test because rethrow keeps its default.
    /// </summary>
    private static EngineContext Engine() => LibContexts.New(seed: 3, registerFramework: false);

    /// <summary>
    /// Parents first and places second, so the offset is read in the parent's space. With a turned
    /// parent, such as the carrier in Figure, the world offset is turned too.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vec3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// A figure under a carrier: a chain of bodies (boxes of 2 kg, gravity off) along <paramref name="up"/> (default
    /// +X) on character joints, each the child of the one before.
    /// </summary>
    private static (SceneObject carrier, RagdollMono ragdoll) Figure(int bodies, bool up = false)
    {
        // Boxes are 0.4 long on the chain's axis and 0.5 apart, so neighbours start with a gap of
        // 0.1 and do not touch.
        var step = up ? new Vec3(0, 0.5f, 0) : new Vec3(0.5f, 0, 0);
        var carrier = new SceneObject("Carrier");
        // An off-origin, turned carrier makes a mix-up of local and world pose show after
        // detaching; at the origin without rotation the two would be equal.
        carrier.Transform.Position = new Vec3(1, 2, 3);
        carrier.Transform.Rotation = Rotations.Euler(0, 30, 0);
        var figure = Child(carrier, "Figure", new Vec3(0, 0.5f, 0));
        figure.AddComponent<Animator>().controller = new AnimatorController();
        var parent = figure;
        Rigidbody? previous = null;
        for (int i = 0; i < bodies; i++)
        {
            var limb = Child(parent, "Limb" + i, step);
            limb.AddComponent<BoxCollider>().Size = up ? new Vec3(0.2f, 0.4f, 0.2f) : new Vec3(0.4f, 0.2f, 0.2f);
            var body = limb.AddComponent<Rigidbody>();
            body.Mass = 2f;
            body.UseGravity = false;
            // The first limb gets no joint, so a chain of n bodies has n - 1 joints: three for the
            // four-body figure, none for a single body.
            if (previous is not null)
                limb.AddComponent<CharacterJoint>().ConnectedBody = previous;
            previous = body;
            parent = limb;
        }
        var ragdoll = figure.AddComponent<RagdollMono>();
        // Runs last because it collects the bodies and joints that exist below the figure at this
        // moment; with zero bodies it leaves an empty list.
        ragdoll.AutoSetup();
        return (carrier, ragdoll);
    }

    /// <summary>
    /// Figure sets neither the layer, the root, the animator, the kinematic flag nor joint
    /// projection, so the values asserted here come from AutoSetup. The bodies are expected in
    /// chain order, parent before child, which other tests rely on when they index bodies[0] and
    /// bodies[3].
    /// </summary>
    [Fact]
    public void AutoSetup_CollectsKinematicBodiesOnTheRagdollLayer_AndFillsWhatIsUnset()
    {
        using var context = Engine();
        var (_, ragdoll) = Figure(3);
        Assert.Equal(Layers.NameToLayer(RagdollMono.RagdollLayerName), ragdoll.ragdollLayer);
        Assert.Equal(["Limb0", "Limb1", "Limb2"], ragdoll.bodies.Select(b => b.Name));
        Assert.All(ragdoll.bodies, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.bodies, b => Assert.Equal(Layers.NameToLayer(RagdollMono.RagdollLayerName), b.SceneObject.Layer));
        Assert.All(ragdoll.SceneObject.GetComponentsInChildren<CharacterJoint>(), j => Assert.True(j.EnableProjection));
        Assert.Same(ragdoll.Transform, ragdoll.ragdollRoot);
        Assert.Same(ragdoll.GetComponent<Animator>(), ragdoll.animator);

        // An authored layer is kept.
        var other = new SceneObject("Other").AddComponent<RagdollMono>();
        other.ragdollLayer = Layers.Water;
        other.AutoSetup();
        Assert.Equal(Layers.Water, other.ragdollLayer);
    }

    [Fact]
    public void ActivateRagdoll_WithoutBodies_OnlyDetachesAndStopsTheAnimation()
    {
        using var context = Engine();
        var (carrier, ragdoll) = Figure(0);
        // Taken in world space before activation, so the comparison below shows that leaving the
        // parent did not move or turn the figure.
        var pose = (ragdoll.Transform.Position, ragdoll.Transform.Rotation);
        Assert.Empty(ragdoll.bodies);

        ragdoll.ActivateRagdoll(new Vec3(0, 0, 5), ForceMode.VelocityChange);

        Assert.Null(ragdoll.Transform.Parent);
        Assert.Equal(0, carrier.Transform.ChildCount);
        Assert.True(Vec3.Distance(pose.Position, ragdoll.Transform.Position) < 1e-5f);
        Assert.True(Rotations.Angle(pose.Rotation, ragdoll.Transform.Rotation) < 0.01f);
        Assert.False(ragdoll.animator!.Enabled);
        Assert.True(ragdoll.activated);
        // Having no bodies is an accepted case: the figure still counts as activated and no error
        // is logged.
        Assert.Equal(0, context.Log.ErrorCount);
    }

    [Fact]
    public void ActivateRagdoll_PushesEveryBodyOnce()
    {
        using var context = Engine();
        var (_, ragdoll) = Figure(3);
        context.RunFrames(2, 0.02f);

        ragdoll.ActivateRagdoll(new Vec3(0, 0, 6), ForceMode.Impulse);

        // 6 N·s on 2 kg: 3 units per second each, so the figure carries three times the push.
        Assert.All(ragdoll.bodies, b => Assert.False(b.IsKinematic));
        // Read before another frame runs, and with gravity off, so the velocity is the push alone,
        // without joint forces mixed in.
        Assert.All(ragdoll.bodies, b => Assert.True(Vec3.Distance(new Vec3(0, 0, 3), b.Velocity) < 1e-4f, b.Velocity.ToString()));
        var momentum = ragdoll.bodies.Aggregate(Vec3.Zero, (sum, b) => sum + b.Velocity * b.Mass);
        Assert.True(Vec3.Distance(new Vec3(0, 0, 18), momentum) < 1e-3f);
    }

    /// <summary>
    /// The push point lies one unit above the first body's centre of mass. For that body the lever
    /// (0, 1, 0) crossed with a push along Z gives a torque about X, hence the spin. VelocityChange
    /// ignores the mass, so the linear velocity is the full 2 wherever the point lies.
    /// </summary>
    [Fact]
    public void ActivateRagdoll_AtAPosition_PushesEachBodyThereAndSetsItSpinning()
    {
        using var context = Engine();
        var (_, ragdoll) = Figure(2);
        context.RunFrames(2, 0.02f);
        var point = ragdoll.bodies[0].WorldCenterOfMass + new Vec3(0, 1, 0);

        ragdoll.ActivateRagdoll(point, new Vec3(0, 0, 2), ForceMode.VelocityChange);

        Assert.All(ragdoll.bodies, b => Assert.True(Vec3.Distance(new Vec3(0, 0, 2), b.Velocity) < 1e-4f, b.Velocity.ToString()));
        Assert.All(ragdoll.bodies, b => Assert.True(b.AngularVelocity.Length() > 0.1f, b.AngularVelocity.ToString()));
    }

    [Fact]
    public void ActivatedFigure_FallsWithItsLimbsApartButItsJointsHolding()
    {
        using var context = Engine();
        var floor = new SceneObject("Floor");
        // A floor one unit thick centred at -0.5 has its top at height 0, which makes the heights
        // checked below distances from the floor.
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vec3(40, 1, 40);
        var (carrier, ragdoll) = Figure(4, up: true);
        // Figure turns gravity off. It is turned on while the bodies are still kinematic, so the
        // chain stays in place until activation.
        foreach (var b in ragdoll.bodies)
            b.UseGravity = true;
        // The last body's rotation as seen from the first. Turning the whole figure leaves it
        // unchanged, so a chain that toppled like a stiff rod would still show no difference; only
        // bending in the joints changes it.
        var startRelative = Quat.Inverse(ragdoll.bodies[0].Rotation) * ragdoll.bodies[3].Rotation;
        context.RunFrames(3, 0.02f);

        ragdoll.ActivateRagdoll(new Vec3(0, 0, 3), ForceMode.VelocityChange);
        carrier.Transform.Position += new Vec3(0, 5, 0); // what carried the figure goes on without it
        context.RunFrames(100, 0.02f);

        Assert.All(ragdoll.bodies, b => Assert.InRange(b.WorldCenterOfMass.Y, 0f, 0.6f));
        // The carrier stands at Z = 3 and the upright chain is offset only in height, so the
        // bodies start at Z = 3 and must have travelled more than half a unit with the push.
        Assert.All(ragdoll.bodies, b => Assert.True(b.WorldCenterOfMass.Z > 3.5f, $"{b.Name} at {b.WorldCenterOfMass}"));
        // The chain went limp: its ends no longer line up as they did while it was carried.
        var endRelative = Quat.Inverse(ragdoll.bodies[0].Rotation) * ragdoll.bodies[3].Rotation;
        Assert.True(Rotations.Angle(startRelative, endRelative) > 5f, $"angle {Rotations.Angle(startRelative, endRelative)} {string.Join(" ", ragdoll.bodies.Select(b => b.WorldCenterOfMass))}");
        foreach (var joint in ragdoll.SceneObject.GetComponentsInChildren<CharacterJoint>())
        {
            // Both anchors are local to their own bodies and mark the same world point while the
            // joint holds. Mapping both to world space gives the distance by which the joint has
            // opened.
            var gap = Vec3.Distance(joint.Transform.TransformPoint(joint.Anchor), joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor));
            Assert.True(gap < 0.03f, $"{joint.Name} came apart by {gap}");
        }
    }

    /// <summary>
    /// The description sits on the player and the ragdoll on a child, so the reference must be
    /// found by searching downwards. Without one, the entity gets no RagdollComp and the error
    /// names the scene object, so its author can find it.
    /// </summary>
    [Fact]
    public void RagdollSerialized_Unset_TakesTheFiguresRagdollFromBelow_OrLogsWithoutOne()
    {
        using var fixture = new BridgeFixture();
        var player = new SceneObject("Player");
        var rider = Child(player, "Rider", Vec3.Zero).AddComponent<RagdollMono>();
        var description = player.AddComponent<RagdollSerialized>();
        var e = fixture.World.NewEntity();
        description.AddComponent(e, fixture.World);
        Assert.Same(rider, e.GetComponent<RagdollComp>().ragdollMono);

        var bare = new SceneObject("Bare").AddComponent<RagdollSerialized>();
        var e2 = fixture.World.NewEntity();
        bare.AddComponent(e2, fixture.World);
        Assert.False(e2.HasComponent<RagdollComp>());
        Assert.True(fixture.Context.Log.Contains(LogLevel.Error, "'Bare'"));
    }

    /// <summary>
    /// A direct match at the current level comes before any descent: "Arm" gives the root's own
    /// child although First, an earlier child, also has one. "Bone" has no direct match, so First's
    /// subtree is searched to the bottom and its deeper bone wins over the shallower one under
    /// Second. A name with a slash is matched as a path at each level, and no match gives null.
    /// </summary>
    [Fact]
    public void GetChild_SearchesEachChildsSubtreeInOrder_BeforeTheNextChild()
    {
        using var context = Engine();
        var root = new SceneObject("Root");
        var first = Child(root, "First", Vec3.Zero);
        var deep = Child(Child(first, "Mid", Vec3.Zero), "Bone", Vec3.Zero); // three levels below the root
        var second = Child(root, "Second", Vec3.Zero);
        Child(second, "Bone", Vec3.Zero); // two levels below the root
        var direct = Child(root, "Arm", Vec3.Zero);
        Child(first, "Arm", Vec3.Zero);

        Assert.Same(deep.Transform, ActiveRagdollMono.GetChild(root.Transform, "Bone"));
        Assert.Same(direct.Transform, ActiveRagdollMono.GetChild(root.Transform, "Arm"));
        Assert.Same(deep.Transform, ActiveRagdollMono.GetChild(root.Transform, "Mid/Bone"));
        Assert.Null(ActiveRagdollMono.GetChild(root.Transform, "Tail"));
    }

    [Fact]
    public void ActiveRagdoll_DrivesEachJointTowardsItsReferenceBone()
    {
        using var context = Engine();
        // The animated reference: hips with an arm, turned by code as an animation would.
        var reference = new SceneObject("Reference");
        var refHips = Child(reference, "Hips", new Vec3(0, 2, 0));
        var refArm = Child(refHips, "Arm", new Vec3(0.5f, 0, 0));
        reference.AddComponent<Animator>();

        var figure = new SceneObject("Figure");
        // Kept inactive while it is assembled, so the behaviour is activated only once its
        // references, drive values and joints are in place.
        figure.SetActive(false);
        var hips = Child(figure, "Hips", new Vec3(0, 2, 0));
        hips.AddComponent<BoxCollider>().Size = new Vec3(0.3f, 0.3f, 0.3f);
        var hipsBody = hips.AddComponent<Rigidbody>();
        var arm = Child(hips, "Arm", new Vec3(0.5f, 0, 0));
        var box = arm.AddComponent<BoxCollider>();
        box.Size = new Vec3(0.4f, 0.1f, 0.1f);
        box.Center = new Vec3(0.2f, 0, 0);
        var armBody = arm.AddComponent<Rigidbody>();
        armBody.UseGravity = false;
        arm.AddComponent<ConfigurableJoint>().ConnectedBody = hipsBody;
        var active = figure.AddComponent<ActiveRagdollMono>();
        active.referenceRoot = reference.Transform;
        active.ragdollRoot = figure.Transform;
        active.spring = 200f;
        active.maximumForce = 50f;
        // Needs both roots and the drive values set beforehand. It gives the reference hips a
        // kinematic body and fixes the figure's hips to it, which is what holds the figure up.
        active.Setup();
        Assert.True(refHips.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(refHips.GetComponent<Rigidbody>(), hips.GetComponent<FixedJoint>()!.ConnectedBody);
        Assert.True(arm.GetComponent<ConfigurableJoint>()!.EnableProjection);
        figure.SetActive(true);

        // The fixed joint on the hips is not counted; only the arm's configurable joint is driven.
        // Entries of joints and reference with the same index belong together.
        Assert.Single(active.joints);
        Assert.Same(refArm.Transform, active.reference[0]);
        Assert.Equal(0.5f, armBody.Drag);

        refArm.Transform.LocalRotation = Rotations.Euler(0, 0, 40);
        context.RunFrames(100, 0.02f);
        // The arm's rotation within the hips' space, comparable with the reference arm's local
        // rotation. The spring only pulls towards the 40 degrees with limited force, so a few
        // degrees of error are allowed.
        var relative = Quat.Inverse(hips.Transform.Rotation) * arm.Transform.Rotation;
        Assert.True(Rotations.Angle(Rotations.Euler(0, 0, 40), relative) < 5f, Rotations.ToEuler(relative).ToString());
        Assert.True(Vec3.Distance(new Vec3(0, 2, 0), hips.Transform.Position) < 0.05f, "the figure hangs on the reference's hips");
    }
}
