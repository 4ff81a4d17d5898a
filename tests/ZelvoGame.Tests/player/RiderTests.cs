/*
 * Checks the rider figure in its two states: riding, when an Animator poses kinematic limb bodies,
 * and fallen, when ActivateRagdoll detaches it and physics moves the limbs on their joints. Rider
 * builds the common scene, with the figure under a carrier, and the tests step frames and read
 * bones and bodies. Moving the carrier is what makes the figure travel until it is knocked over.
 * The remaining tests check animation controllers by name and AutoSetup on a bare figure.
 */
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;

namespace ZelvoGame.Tests.Player;

public class RiderTests
{
    /// <summary>
    /// These are the expected body names, and the bodies' names are also looked up as bones in the
    /// animator, so a limb renamed in the template must be renamed here.
    /// </summary>
    private static readonly string[] Limbs =
    [
        "Hips", "Spine", "Chest", "Head", "LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm",
        "LeftUpperLeg", "LeftLowerLeg", "RightUpperLeg", "RightLowerLeg",
    ];

    /// <summary>The rider template on a carrier standing in for the player's character seat, 0.1 above a floor.</summary>
    private static (SceneObject carrier, SceneObject rider, ZelvoEcsIntegration.RagdollMono ragdoll) Rider()
    {
        var floor = new SceneObject("Road");
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vec3(20, 1, 60);
        var carrier = new SceneObject("Character");
        carrier.Transform.Position = new Vec3(0, 0.1f, 0);
        var rider = EngineObject.Instantiate(GameScenes.Template("templates/rider"), carrier.Transform);
        return (carrier, rider, rider.GetComponent<ZelvoEcsIntegration.RagdollMono>()!);
    }

    [Fact]
    public void Template_IsAHumanoidFigureOfKinematicLimbsOnCharacterJoints()
    {
        using var scenes = new GameScenes(seed: 11);
        var (_, rider, ragdoll) = Rider();
        var animator = ragdoll.animator!;
        Assert.Same(rider.GetComponent<Animator>(), animator);
        Assert.Same(rider.Transform, ragdoll.ragdollRoot);
        Assert.True(animator.IsHuman);
        Assert.Equal(Layers.NameToLayer(PhysicsLayers.Ragdoll), ragdoll.ragdollLayer);

        var bodies = rider.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(bodies, ragdoll.bodies);
        // Sorting both sides makes hierarchy order irrelevant, while a missing, extra or doubled
        // limb still fails.
        Assert.Equal(Limbs.Order(), bodies.Select(b => b.Name).Order());
        foreach (var body in bodies)
        {
            Assert.Same(body.Transform, animator.GetBoneTransform(body.Name));
            Assert.True(body.IsKinematic, body.Name);
            Assert.Equal(Layers.NameToLayer(PhysicsLayers.Ragdoll), body.SceneObject.Layer);
            Assert.NotNull(body.GetComponent<Collider>());
            var joint = body.GetComponent<CharacterJoint>();
            // The hips are the root of the joint chain and hang on nothing. Each other limb is
            // joined to the body on its direct parent, so no bone without a body may come between
            // two limbs.
            if (body.Name == "Hips")
            {
                Assert.Null(joint);
                continue;
            }
            Assert.NotNull(joint);
            Assert.Same(body.Transform.Parent!.GetComponent<Rigidbody>(), joint.ConnectedBody);
            Assert.True(joint.EnableProjection);
        }
        Assert.Equal(0, scenes.Context.Log.ErrorCount);
    }

    [Fact]
    public void Riding_BouncesInTheKneesWithTheFeetOnTheCylinder_AndCheersAtTheGoal()
    {
        using var scenes = new GameScenes(seed: 11);
        var (carrier, rider, ragdoll) = Rider();
        var animator = ragdoll.animator!;
        var hips = animator.GetBoneTransform(HumanBodyBones.Hips)!;
        var shin = animator.GetBoneTransform(HumanBodyBones.LeftLowerLeg)!;
        var arm = animator.GetBoneTransform(HumanBodyBones.RightUpperArm)!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("log_rolling"));

        float lowHips = float.MaxValue, highHips = float.MinValue;
        float lowFoot = float.MaxValue, highFoot = float.MinValue;
        for (int f = 0; f < 40; f++)
        {
            carrier.Transform.Position += new Vec3(0, 0, 0.08f); // the player drives on; the rider comes along
            scenes.Frames(1);
            float y = hips.Position.Y;
            (lowHips, highHips) = (MathF.Min(lowHips, y), MathF.Max(highHips, y));
            // A point 0.13 down the shin serves as the foot. Subtracting the carrier's position
            // leaves its movement relative to the seat.
            var foot = shin.TransformPoint(new Vec3(0, -0.13f, 0)) - carrier.Transform.Position;
            (lowFoot, highFoot) = (MathF.Min(lowFoot, foot.Y), MathF.Max(highFoot, foot.Y));
        }
        // The two limits work together: hips that move by at least 0.007 while the feet stay
        // within 0.004 mean the knees bend, where a figure bobbing as a whole would move both
        // alike.
        Assert.InRange(highHips - lowHips, 0.007f, 0.02f);
        Assert.True(highFoot - lowFoot < 0.004f, $"the feet moved by {highFoot - lowFoot} while the knees bent");
        // The limbs' bodies follow the animated bones.
        scenes.Frames(1);
        Assert.All(ragdoll.bodies, b => Assert.True(Vec3.Distance(b.Transform.Position, b.Position) < 1e-3f, b.Name));

        animator.Play("Cheer");
        scenes.Frames(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Cheer"));
        // A y part above 0.8 puts the bone's x axis within about 37 degrees of straight up.
        Assert.True(arm.TransformDirection(Vec3.UnitX).Y > 0.8f, "both arms go up");
        Assert.Equal(0, scenes.Context.Log.ErrorCount);
    }

    [Fact]
    public void KnockedOver_TheRiderFallsWithThePlayersSpeed_LimbsApartAndJointsHolding()
    {
        using var scenes = new GameScenes(seed: 11);
        var (carrier, rider, ragdoll) = Rider();
        scenes.Frames(10);
        var relativeBefore = Relatives(ragdoll);
        var startHips = ragdoll.animator!.GetBoneTransform(HumanBodyBones.Hips)!.Position;

        // As the level rules do: every limb takes over the player's velocity.
        ragdoll.ActivateRagdoll(new Vec3(0, 0, 4), ForceMode.VelocityChange);
        // The seat moves on after the release; a rider still parented to it would be carried
        // along.
        carrier.Transform.Position += new Vec3(0, 0, 0.1f);
        scenes.Frames(120);

        Assert.Null(rider.Transform.Parent);
        Assert.False(ragdoll.animator!.Enabled);
        var hips = ragdoll.animator.GetBoneTransform(HumanBodyBones.Hips)!.Position;
        // Unhindered, 4 units per second would carry the rider 9.6 in 120 frames. Contact with the
        // road costs much of that, so more than 1 is enough to show that the speed was taken over.
        Assert.True(hips.Z - startHips.Z > 1f, $"the momentum carries the rider on ({hips.Z - startHips.Z})");
        Assert.True(hips.Y < startHips.Y - 0.1f, "the rider ends on the road");
        Assert.All(ragdoll.bodies, b => Assert.InRange(b.WorldCenterOfMass.Y, -0.01f, 0.5f));
        // Both arrays follow the order of ragdoll.bodies, so index i is the same limb before and
        // after. Rotations relative to the parent leave out the turning that two joined limbs do
        // together.
        var relativeAfter = Relatives(ragdoll);
        Assert.Contains(Enumerable.Range(0, relativeAfter.Length), i => Rotations.Angle(relativeBefore[i], relativeAfter[i]) > 10f);
        foreach (var joint in rider.GetComponentsInChildren<CharacterJoint>())
        {
            // The two points are one spot of the joint, seen from the limb and from its parent, so
            // their distance is how far the joint has been pulled open.
            var gap = Vec3.Distance(joint.Transform.TransformPoint(joint.Anchor), joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor));
            Assert.True(gap < 0.03f, $"{joint.Name} came apart by {gap}");
        }
        Assert.Equal(0, scenes.Context.Log.ErrorCount);
    }

    /// <summary>Each limb's rotation relative to its parent limb.</summary>
    private static Quat[] Relatives(ZelvoEcsIntegration.RagdollMono ragdoll) =>
        ragdoll.bodies.Select(b => Quat.Inverse(b.Transform.Parent!.Rotation) * b.Transform.Rotation).ToArray();

    /// <summary>
    /// The state names are compared in order, so reordering the states in the content fails here
    /// just as renaming one does.
    /// </summary>
    [Theory]
    [InlineData("animations/rider", "log_rolling", new[] { "log_rolling", "Cheer" })]
    [InlineData("animations/saw", "saw_anim", new[] { "saw_anim" })]
    [InlineData("animations/paint_gate", "Idle", new[] { "Idle", "Jiggle" })]
    public void Controllers_InTheContent_HaveTheStatesTheGameAsksFor(string name, string first, string[] states)
    {
        using var scenes = new GameScenes(seed: 11);
        var controller = Resources.Load<AnimatorController>(name);
        Assert.NotNull(controller);
        Assert.Empty(controller.Problems());
        Assert.Equal(first, controller.DefaultState!.name);
        Assert.Equal(states, controller.states.Select(s => s.name));
    }

    [Fact]
    public void GameAutoSetup_TakesTheAuthoredLayer_AndRefusesWithoutOne()
    {
        using var scenes = new GameScenes(seed: 11);
        var figure = new SceneObject("Figure");
        var limb = new SceneObject("Limb");
        limb.Transform.SetParent(figure.Transform, false);
        var body = limb.AddComponent<Rigidbody>();
        var ragdoll = figure.AddComponent<RagdollMono>();

        // A refusal must leave the figure untouched: no bodies collected and the limb not
        // kinematic. The valid call later runs on the same component, so a failed attempt must not
        // prevent it.
        Assert.Throws<InvalidOperationException>(ragdoll.AutoSetup);
        Assert.Empty(ragdoll.bodies);
        Assert.False(body.IsKinematic);

        // Character differs from the Ragdoll layer the template uses, which shows that the limbs
        // get whatever layer the component holds and not a fixed one.
        ragdoll.ragdollLayer = Layers.NameToLayer(PhysicsLayers.Character);
        ragdoll.AutoSetup();
        Assert.Equal([body], ragdoll.bodies);
        Assert.True(body.IsKinematic);
        Assert.Equal(Layers.NameToLayer(PhysicsLayers.Character), limb.Layer);
        Assert.Same(figure.Transform, ragdoll.ragdollRoot);
    }
}
