/*
 * Holds the generated constants against what a running engine reports, and feeds the table reader
 * broken sources to check what its errors say. The constant tests open an engine context first
 * where they look up layers or drive an animator. The reader tests copy the three source files to
 * a temporary folder, then overwrite or delete one and call ProjectTables.Read on the copy. That
 * folder is removed in a finally block, so a failed assertion leaves nothing behind.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace ZelvoGame.Tests.ConstantTables;

/// <summary>The game's tables of tags, layers and animation states: their reading, and the committed classes made from them.</summary>
public class ProjectTablesTests
{
    [Fact]
    public void PhysicsLayers_AgreeWithTheEnginesLayerTable()
    {
        // The test's content folder holds the game's project settings, so the engine knows the game's layers.
        using var engine = new GameScenes();
        // The identifier loses the space but the value must keep it, since the engine looks a
        // layer up by its exact name.
        Assert.Equal("Ignore Raycast", PhysicsLayers.IgnoreRaycast);
        (int Generated, string Name, int Number)[] layers =
        [
            (PhysicsLayers.DefaultLayer, PhysicsLayers.Default, 0), (PhysicsLayers.TransparentFXLayer, PhysicsLayers.TransparentFX, 1),
            (PhysicsLayers.IgnoreRaycastLayer, PhysicsLayers.IgnoreRaycast, 2), (PhysicsLayers.WaterLayer, PhysicsLayers.Water, 3),
            (PhysicsLayers.UILayer, PhysicsLayers.UI, 4), (PhysicsLayers.JiggleLayer, PhysicsLayers.Jiggle, 8),
            (PhysicsLayers.PlayerLayer, PhysicsLayers.Player, 9), (PhysicsLayers.PaintLayer, PhysicsLayers.Paint, 10),
            (PhysicsLayers.RagdollLayer, PhysicsLayers.Ragdoll, 11), (PhysicsLayers.CharacterLayer, PhysicsLayers.Character, 12),
            (PhysicsLayers.PlayerListenerLayer, PhysicsLayers.PlayerListener, 13),
        ];
        // Both the generated constant and the engine's own lookup are held to the number written
        // in the list, so the test also fails if the settings and the class change together.
        Assert.All(layers, l => Assert.Equal((l.Number, l.Number), (l.Generated, Layers.NameToLayer(l.Name))));
    }

    [Fact]
    public void PhysicsLayers_NumbersStayTheProjects_WhateverLayersTheFirstUserSees()
    {
        // A context of other content names "Jiggle" elsewhere; the table's numbers are the project's all the same,
        // and they are constants, so they can stand in a switch or another constant.
        string content = Path.Combine(Path.GetTempPath(), "zelvo-gen-layers-" + Guid.NewGuid().ToString("N"));
        // The folder stays empty, so this context has no project settings and does not know the
        // game's layers.
        Directory.CreateDirectory(content);
        try
        {
            using var other = new EngineContext(new EngineOptions { ContentRoot = content, RandomSeed = 1 });
            // Puts Jiggle at 20 while the game's table says 8, so a constant that followed the
            // running engine would show itself.
            other.Layers.Define(20, PhysicsLayers.Jiggle);
            Assert.Equal(20, Layers.NameToLayer(PhysicsLayers.Jiggle));
            Assert.Equal(-1, Layers.NameToLayer(PhysicsLayers.Player));
            // A const local compiles only if JiggleLayer is itself a compile-time constant;
            // turning it into a static readonly field would break the build here.
            const int jiggle = PhysicsLayers.JiggleLayer;
            Assert.Equal((8, 9), (jiggle, PhysicsLayers.PlayerLayer));
        }
        finally
        {
            // The context is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void Tags_AgreeWithTheEnginesOwnNames()
    {
        Assert.Equal(SceneObject.Untagged, Tags.Untagged);
        // The class is named in full because inside ZelvoGame.Tests the bare name Camera means the
        // test namespace.
        Assert.Equal(Engine.Rendering.Camera.MainCameraTag, Tags.MainCamera);
        Assert.Equal("MainRoad", Tags.MainRoad);
        // The framework's ragdoll goes to the layer of that name when it chooses one; the game's table names it.
        Assert.Equal(ZelvoEcsIntegration.RagdollMono.RagdollLayerName, PhysicsLayers.Ragdoll);
    }

    [Fact]
    public void AnimationConstants_HashTheStateNames_AndTheirOperationsDriveAnAnimator()
    {
        // The state is called "New State": its identifier NewState takes the suffix StateName,
        // while the value keeps the space.
        Assert.Equal("New State", AnimationConstants.NewStateStateName);
        Assert.Equal(Animator.StringToHash("Jiggle"), AnimationConstants.JiggleState);

        using var engine = new GameScenes();
        var animator = new SceneObject("candy").AddComponent<Animator>();
        animator.controller = new AnimatorController();
        // Idle is added first and has to be playing before any Play call, as the first assertion
        // on the animator expects.
        animator.controller.AddState("Idle", new AnimationClip());
        animator.controller.AddState("Jiggle", new AnimationClip());
        Assert.True(AnimationConstants.MeltedCandyAnimController1_IsPlaying_Idle_0(animator));
        AnimationConstants.MeltedCandyAnimController1_Play_Jiggle_0(animator);
        Assert.True(AnimationConstants.MeltedCandyAnimController1_IsPlaying_Jiggle_0(animator));
        // The operations carry the names of two controllers, yet both sets act on this one
        // hand-built controller, so they go by state name and not by controller.
        Assert.False(AnimationConstants.MeltedCandyAnimController2_IsPlaying_Idle_0(animator));
        // Starts Idle halfway through. No frame runs before the time is read, so it is still 0.5.
        AnimationConstants.MeltedCandyAnimController2_Play_Idle_0(animator, 0.5f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    /// <summary>
    /// Spaces are dropped, a leading digit gets an underscore, and a C# keyword gets an @. When no
    /// usable character is left the result is null, which the reader reports as an error, as the
    /// "?" row in BadSources shows.
    /// </summary>
    [Theory]
    [InlineData("New State", "NewState")]
    [InlineData("obstacle001_anim", "obstacle001_anim")]
    [InlineData("1st", "_1st")]
    [InlineData("class", "@class")]
    [InlineData("Ignore Raycast", "IgnoreRaycast")]
    [InlineData("é?!", null)]
    public void ToIdentifier_DropsWhatCannotAppearInAName(string name, string? expected) =>
        Assert.Equal(expected, ProjectTables.ToIdentifier(name));

    /// <summary>
    /// Each row gives the file to replace, its whole new content, and two pieces of text the error
    /// must contain: the place and the problem. Names can clash without being equal: "New State"
    /// and "NewState" both become NewState. A layer also takes up two identifiers, so Player at 8
    /// makes Player and PlayerLayer, and a second layer called PlayerLayer collides with it.
    /// </summary>
    public static TheoryData<string, string, string, string> BadSources() => new()
    {
        { ProjectTables.TagsFile, "{\"tags\":[\"A\",\"A\"]}", "tags[1]", "twice" },
        { ProjectTables.TagsFile, "{\"tags\":[\"New State\",\"NewState\"]}", "NewState", "also the name of" },
        { ProjectTables.TagsFile, "{\"tags\":[\"\"]}", "tags[0]", "non-empty" },
        { ProjectTables.TagsFile, "{\"tags\":[\"?\"]}", "\"?\"", "no character" },
        { ProjectTables.TagsFile, "{\"tags\":", "tags.json", "not valid JSON" },
        { ProjectTables.LayersFile, "{\"layers\":[{\"number\":32,\"name\":\"X\"}]}", "layers[0].number", "0 to 31" },
        { ProjectTables.LayersFile, "{\"layers\":[{\"number\":8,\"name\":\"X\"},{\"number\":9,\"name\":\"X\"}]}", "layers[1].name", "two layers" },
        { ProjectTables.LayersFile, "{\"layers\":[{\"number\":8,\"name\":\"Player\"},{\"number\":9,\"name\":\"PlayerLayer\"}]}", "PlayerLayer", "also the name of" },
        { ProjectTables.LayersFile, "{\"layers\":[{\"number\":2,\"name\":\"Raycast\"}]}", "layers[0].name", "the engine's \"Ignore Raycast\"" },
        { ProjectTables.LayersFile, "{\"layers\":[{\"number\":6,\"name\":\"Six\"}]}", "layers[0].name", "kept free" },
        { ProjectTables.AnimatorStatesFile, "{\"controllers\":[{\"name\":\"c\",\"states\":[{\"name\":\"s\",\"layer\":-1}]}]}", "controllers[0].states[0].layer", "0 or more" },
        { ProjectTables.AnimatorStatesFile, "{\"controllers\":[{\"name\":\"c\"}]}", "controllers[0].states", "expected an array" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void Read_BadContent_NamesTheFileAndTheField(string file, string json, string field, string problem)
    {
        string dir = CopyOfContent();
        try
        {
            // Only one table is replaced and the other two keep their committed content, so the
            // error has to come from the row's own JSON.
            File.WriteAllText(Path.Combine(dir, file), json);
            var e = Assert.Throws<InvalidDataException>(() => ProjectTables.Read(dir));
            // Looks for the bare file name, which leaves the message free to give a longer path.
            Assert.Contains(Path.GetFileName(file), e.Message);
            Assert.Contains(field, e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Read_MissingSource_IsAnError()
    {
        string dir = CopyOfContent();
        try
        {
            // The other two tables stay in place, so the error can only be about the missing one.
            File.Delete(Path.Combine(dir, ProjectTables.LayersFile));
            var e = Assert.Throws<InvalidDataException>(() => ProjectTables.Read(dir));
            Assert.Contains("layers.json", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Copies the three table sources into a new folder that the caller must delete. The random
    /// name keeps tests that run at the same time apart. Only the project subfolder is created, so
    /// a table kept in another subfolder would need its own CreateDirectory call here.
    /// </summary>
    private static string CopyOfContent()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zelvo-gen-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "project"));
        foreach (var f in new[] { ProjectTables.TagsFile, ProjectTables.LayersFile, ProjectTables.AnimatorStatesFile })
            File.Copy(Path.Combine(Repository.Content, f), Path.Combine(dir, f));
        return dir;
    }
}
