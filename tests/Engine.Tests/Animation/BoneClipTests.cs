/*
 * Checks clips that pose several bones of a figure, the lookup of bones by name, and controllers
 * loaded from content files. Figure builds a small skeleton around a given controller, mostly the
 * one from RideAndCheer; the tests then step the engine by exact times and compare local positions
 * and rotations with the rest pose plus the keyed offset. The file-based tests write JSON into a
 * TempContent folder, load it through Resources, and check both the loaded data and what the
 * engine logs when animators use it.
 */
using Engine.Animation;
using Engine.Content;
using Engine.Tests.Content;

namespace Engine.Tests.Animation;

public class BoneClipTests
{
    /// <summary>Figure → Hips → Spine → (Head, LeftUpperArm); Spine carries an authored bend.</summary>
    private static (Animator animator, Transform hips, Transform spine, Transform head, Transform arm) Figure(AnimatorController controller)
    {
        var root = new SceneObject("Figure");
        // The root stays inactive until the bones and the controller are in place, so the animator
        // goes live with the whole skeleton in its rest pose.
        root.SetActive(false);
        var hips = Child(root.Transform, "Hips", new Vec3(0, 0.4f, 0));
        var spine = Child(hips, "Spine", new Vec3(0, 0.1f, 0));
        spine.LocalRotation = Rotations.Euler(10f, 0f, 0f);
        var head = Child(spine, "Head", new Vec3(0, 0.2f, 0));
        var arm = Child(spine, "LeftUpperArm", new Vec3(-0.1f, 0.15f, 0));
        var a = root.AddComponent<Animator>();
        a.controller = controller;
        root.SetActive(true);
        return (a, hips, spine, head, arm);
    }

    private static Transform Child(Transform parent, string name, Vec3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        return o.Transform;
    }

    /// <summary>
    /// Key values are offsets from the rest pose, not absolute poses. Ride moves Hips and Spine,
    /// Cheer turns just the arm, so going from one to the other shows both a blend in and a return
    /// to rest. A track may name its bone by path, as in Hips/Spine, or by bare name at any depth,
    /// as LeftUpperArm does.
    /// </summary>
    private static AnimatorController RideAndCheer()
    {
        var c = new AnimatorController { Name = "Rider" };
        var ride = new AnimationClip { length = 1f, loop = true };
        ride.bones.Add(new BoneTrack { bone = "Hips", keys = { new BoneKey(0f, Vec3.Zero), new BoneKey(0.5f, Vec3.Zero, new Vec3(0, 0.1f, 0)) } });
        ride.bones.Add(new BoneTrack { bone = "Hips/Spine", keys = { new BoneKey(0f, Vec3.Zero), new BoneKey(0.5f, new Vec3(20f, 0, 0)) } });
        c.AddState("Ride", ride);
        var cheer = new AnimationClip { length = 1f, loop = false };
        cheer.bones.Add(new BoneTrack { bone = "LeftUpperArm", keys = { new BoneKey(0f, new Vec3(0, 0, -150f)) } });
        c.AddState("Cheer", cheer).blendIn = 0.2f;
        return c;
    }

    private static bool Near(Quat expected, Quat actual) => Rotations.Angle(expected, actual) < 0.05f;

    [Fact]
    public void BoneTracks_PoseSeveralBonesOverTime_RelativeToTheirRestPose()
    {
        using var engine = new TestEngine();
        var (_, hips, spine, head, _) = Figure(RideAndCheer());

        engine.Frames(25, 0.02f); // 0.5 s: both tracks at their second key
        // Rest height 0.4 plus the key's 0.1.
        Assert.Equal(0.5f, hips.LocalPosition.Y, 4);
        Assert.True(Near(Rotations.Euler(10f, 0f, 0f) * Rotations.Euler(20f, 0f, 0f), spine.LocalRotation), spine.LocalRotation.ToString());
        // Head has no track: it is carried along by Spine, but its local pose stays as authored.
        Assert.Equal(new Vec3(0, 0.2f, 0), head.LocalPosition);
        Assert.Equal(Quat.Identity, head.LocalRotation);

        // 0.75 s: the loop runs from its last key back to the first over the rest of the clip, eased: halfway.
        engine.Frames(12, 0.02f);
        engine.Frames(1, 0.01f);
        // The way back lasts from 0.5 s to 1 s, so 0.75 s is its middle, where half of each offset
        // is left: 0.4 + 0.05 for the hips and 10 of 20 degrees for the spine.
        Assert.Equal(0.45f, hips.LocalPosition.Y, 3);
        Assert.True(Near(Rotations.Euler(10f, 0f, 0f) * Rotations.Euler(10f, 0f, 0f), spine.LocalRotation));

        // 1.0 s: the second run starts at the first key again; no jump.
        engine.Frames(12, 0.02f);
        engine.Frames(1, 0.01f);
        Assert.Equal(0.4f, hips.LocalPosition.Y, 3);
    }

    [Fact]
    public void NewState_BlendsItsBonesIn_AndReturnsTheOldStatesBonesToRest()
    {
        using var engine = new TestEngine();
        var (a, hips, spine, _, arm) = Figure(RideAndCheer());
        engine.Frames(25, 0.02f);
        Assert.Equal(0.5f, hips.LocalPosition.Y, 4);

        a.Play("Cheer");
        engine.Frames(5, 0.02f); // halfway through the 0.2 s blend
        // The hips are on their way from 0.5 to 0.4 and the arm from 0 to 150 degrees. The wide
        // ranges prove that the blend is under way without fixing its curve.
        Assert.InRange(hips.LocalPosition.Y, 0.41f, 0.49f);
        float armAngle = Rotations.Angle(Quat.Identity, arm.LocalRotation);
        Assert.InRange(armAngle, 20f, 130f);

        engine.Frames(10, 0.02f);
        // 15 frames make 0.3 s, past the 0.2 s blend. Cheer has no tracks for Hips and Spine, so
        // they must be back at rest, while the arm holds its single key.
        Assert.Equal(new Vec3(0, 0.4f, 0), hips.LocalPosition);
        Assert.True(Near(Rotations.Euler(10f, 0f, 0f), spine.LocalRotation));
        Assert.True(Near(Rotations.Euler(0f, 0f, -150f), arm.LocalRotation));
    }

    [Fact]
    public void GetBoneTransform_FindsTheNearestBoneOfThatName()
    {
        using var engine = new TestEngine();
        var (a, hips, spine, head, arm) = Figure(new AnimatorController());
        // A deeper "Hips" (a prop held in the hand) does not hide the figure's own.
        Child(arm, "Hips", Vec3.Zero);

        Assert.Same(hips, a.GetBoneTransform(HumanBodyBones.Hips));
        Assert.Same(spine, a.GetBoneTransform("Spine"));
        Assert.Same(head, a.GetBoneTransform(HumanBodyBones.Head));
        Assert.Same(arm, a.GetBoneTransform("LeftUpperArm"));
        // A known bone that the figure lacks gives null, and the figure still counts as human. A
        // name with the wrong case, like "hips" below, is no known bone and throws instead.
        Assert.Null(a.GetBoneTransform(HumanBodyBones.RightFoot));
        Assert.True(a.IsHuman);
        Assert.Throws<ArgumentException>(() => a.GetBoneTransform("hips"));

        // A renamed bone is looked for again.
        head.SceneObject.Name = "Helmet";
        Assert.Null(a.GetBoneTransform(HumanBodyBones.Head));
        head.SceneObject.Name = "Head";
        Assert.Same(head, a.GetBoneTransform(HumanBodyBones.Head));
    }

    [Fact]
    public void TrackOfABoneTheFigureLacks_IsLoggedAndSkipped()
    {
        using var engine = new TestEngine();
        var c = RideAndCheer();
        // The track is added to Ride before the figure goes live. The hips must still reach 0.5,
        // so one missing bone does not stop the clip's other tracks.
        c.states[0].clip.bones.Add(new BoneTrack { bone = "Tail", keys = { new BoneKey(0f, new Vec3(0, 90, 0)) } });
        var (_, hips, _, _, _) = Figure(c);
        engine.Frames(25, 0.02f);
        Assert.Equal(0.5f, hips.LocalPosition.Y, 4);
        Assert.True(engine.Context.Log.Contains(LogLevel.Warning, "'Tail'"));
    }

    /// <summary>
    /// Idle is deliberately not the first state, so starting in it proves that defaultState was
    /// read. Wave leaves out the clip's kind and loop, which then keep their defaults.
    /// </summary>
    private const string GateController = """
        { "kind": "asset", "type": "AnimatorController", "fields": {
          "defaultState": "Idle",
          "states": [
            { "name": "Jiggle", "next": "Idle", "clip": { "kind": "Jiggle", "length": 0.5, "loop": false, "amount": 0.3, "axis": [0, 1, 0] } },
            { "name": "Idle", "clip": { "kind": "None" } },
            { "name": "Wave", "blendIn": 0.1, "clip": { "length": 1, "bones": [
              { "bone": "Flag", "keys": [ { "time": 0, "rotation": [0, 0, 0] }, { "time": 0.5, "rotation": [0, 0, 30], "position": [0, 0.1, 0] } ] } ] } }
          ] } }
        """;

    [Fact]
    public void Controller_LoadedFromAFile_PlaysItsStatesOnATemplateCopy()
    {
        using var engine = new TestEngine();
        // Use sets the resource root of the current context, so the engine has to exist first. The
        // using declarations end in reverse order: the folder is deleted before the engine is
        // disposed.
        using var content = new TempContent()
            .Add("animations/gate.json", GateController)
            .Add("Gate.json", """
                { "kind": "template", "object": { "name": "Gate",
                  "components": [ { "type": "Animator", "fields": { "controller": "animations/gate" } } ],
                  "children": [ { "name": "Flag", "position": [0, 1, 0] } ] } }
                """)
            .Use();

        var controller = Resources.Load<AnimatorController>("animations/gate");
        Assert.NotNull(controller);
        Assert.Equal("animations/gate", controller.Name);
        Assert.Empty(controller.Problems());
        Assert.Equal(["Jiggle", "Idle", "Wave"], controller.states.Select(s => s.name));
        Assert.Equal("Idle", controller.states[0].next);
        Assert.Equal(ClipKind.Jiggle, controller.states[0].clip.kind);
        Assert.Equal(0.1f, controller.states[2].blendIn);
        Assert.Equal(new Vec3(0, 0.1f, 0), controller.states[2].clip.bones[0].keys[1].position);

        var gate = EngineObject.Instantiate(Resources.Load<SceneObject>("Gate")!);
        var a = gate.GetComponent<Animator>()!;
        // The copy refers to the same controller instance that Load returned, so a change to it
        // would reach other animators that use it.
        Assert.Same(controller, a.controller);
        engine.Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.Play("Wave");
        engine.Frames(30, 0.02f);
        var flag = gate.Transform.Find("Flag")!;
        // After 0.6 s the 0.1 s blend is over and the key at 0.5 s has just passed, so the flag is
        // near 1 + 0.1, well above the limit.
        Assert.True(flag.LocalPosition.Y > 1.05f, flag.LocalPosition.ToString());
        Assert.Equal(0, engine.Context.Log.ErrorCount);
    }

    [Fact]
    public void Controller_WithAuthoringMistakes_IsReportedOnceWhenAnimatorsUseIt()
    {
        using var engine = new TestEngine();
        // Five mistakes are planted: a missing next state, a zero length, a repeated name, key
        // times that run backwards, and an unknown default state. Each message must start with the
        // place of its mistake.
        using var content = new TempContent().Add("animations/bad.json", """
            { "kind": "asset", "type": "AnimatorController", "fields": {
              "defaultState": "Rest",
              "states": [
                { "name": "Spin", "next": "Stop", "clip": { "kind": "Spin", "length": 0 } },
                { "name": "Spin", "clip": { "bones": [ { "bone": "Arm", "keys": [ { "time": 0.6 }, { "time": 0.2 } ] } ] } }
              ] } }
            """).Use();
        var controller = Resources.Load<AnimatorController>("animations/bad")!;
        var problems = controller.Problems();
        Assert.Contains(problems, p => p.StartsWith("states[0]: next: no state is named 'Stop'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("states[0]: clip.length: 0", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("states[1]: name: 'Spin' is used by an earlier state", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("states[1]: clip.bones[0].keys[1]: time: 0.2", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("defaultState: no state is named 'Rest'", StringComparison.Ordinal));

        for (int i = 0; i < 3; i++)
        {
            var user = new SceneObject("User " + i);
            user.SetActive(false);
            user.AddComponent<Animator>().controller = controller;
            user.SetActive(true);
        }
        engine.Frames(2);
        // Three animators share the controller, yet each problem is logged once, not three times.
        Assert.Equal(problems.Count, engine.Context.Log.ErrorCount);
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "'animations/bad'"));

        // A controller handed over after the animator went live is checked when it first plays.
        new SceneObject("Late").AddComponent<Animator>().controller = new AnimatorController { Name = "late", defaultState = "Nope" };
        engine.Frames(1);
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "'late': defaultState: no state is named 'Nope'"));
    }
}
