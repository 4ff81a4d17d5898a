/*
 * Checks the generator that turns the content's tags, layers and animator states into C# constant
 * tables, and the tables committed to the source tree. Some tests compare the committed constants
 * with the engine or with freshly generated text. Others run the generator on temporary copies of
 * the content, with one source file spoiled or removed, and expect an InvalidDataException that
 * says where the problem is. The real content is found through RepositoryRoot and only read; what
 * gets changed lives in uniquely named temporary folders that the tests delete.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using ZelvoLib;
using ZelvoLib.DebugUtils;

namespace Zelvo.Tests.Lib.Core;

/// <summary>The class text builder, the constant-table generator and the committed tables it produced.</summary>
public class ConstantTablesTests
{
    /// <summary>
    /// The search starts at the folder the tests run from, so they must run from a build output
    /// inside the source tree; elsewhere this throws rather than letting later paths fail
    /// obscurely.
    /// </summary>
    private static string RepositoryRoot =>
        ConstantsGenerator.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the tests run outside the source tree");

    /// <summary>
    /// CloseClass returns the finished text with a blank line and the closing bracket, while code
    /// still holds the open class, so more members can be added after a call.
    /// </summary>
    [Fact]
    public void ClassGenerator_TagsExample_HasTheExactLayout()
    {
        var gen = new ClassGenerator("Tags", true);
        gen.DefineConstString("Player", "Player");
        Assert.Equal("public static class Tags\n{\n\tpublic const string Player = \"Player\";\n\n}\n", gen.CloseClass());
        // Closing the class does not change what was built.
        Assert.Equal("public static class Tags\n{\n\tpublic const string Player = \"Player\";\n", gen.code);
    }

    [Fact]
    public void ClassGenerator_UsingsGoInFront_AndBracketsIndent()
    {
        var gen = new ClassGenerator("X", false);
        gen.WriteLine("void F()");
        gen.OpenCurlyBrackets();
        gen.WriteLine("G();");
        gen.WriteLine();
        gen.CloseCurlyBrackets();
        gen.Use("System");
        gen.UseEngine();
        gen.DefineConstString("Q", "say \"hi\" \\ there");
        Assert.Equal(
            "using Engine;\nusing System;\npublic class X\n{\n\tvoid F()\n\t{\n\t\tG();\n\t\t\n\t}\n\tpublic const string Q = \"say \\\"hi\\\" \\\\ there\";\n\n}\n",
            gen.CloseClass());
        // The class body is one level deep. The bracket pair went to two and back, and CloseClass
        // leaves the level alone.
        Assert.Equal(1, gen.intendNumber);
    }

    /// <summary>
    /// Compares whole texts, line endings included, so a hand edit to a table or a content change
    /// without regenerating fails here.
    /// </summary>
    [Fact]
    public void CommittedTables_MatchWhatTheContentGenerates()
    {
        string root = RepositoryRoot;
        foreach (var (name, text) in ConstantsGenerator.Generate(Path.Combine(root, "content")))
        {
            string path = Path.Combine(root, ConstantsGenerator.OutputFolder, name);
            Assert.True(File.Exists(path), $"{name} is missing; run the app with --generate-constants");
            Assert.True(File.ReadAllText(path) == text, $"{name} is out of date with the content; run the app with --generate-constants");
        }
    }

    [Fact]
    public void PhysicsLayers_AgreeWithTheEnginesLayerTable()
    {
        // The test's content folder holds the game's project settings, so the engine knows the game's layers.
        using var engine = new LibTestContext();
        // The constant's value keeps the space that its identifier has to drop, because the engine
        // looks layers up by the real name.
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
        // Holds the generated number and the engine's own lookup against the same expected number.
        // For Jiggle both must be 8; a table and an engine that agreed on a wrong number would
        // still fail.
        Assert.All(layers, l => Assert.Equal((l.Number, l.Number), (l.Generated, Layers.NameToLayer(l.Name))));
    }

    [Fact]
    public void PhysicsLayers_NumbersStayTheProjects_WhateverLayersTheFirstUserSees()
    {
        // A context of other content names "Jiggle" elsewhere; the table's numbers are the project's all the same,
        // and they are constants, so they can stand in a switch or another constant.
        string content = Path.Combine(Path.GetTempPath(), "zelvo-gen-layers-" + Guid.NewGuid().ToString("N"));
        // An empty content folder gives the context no project layers, which is why Player is
        // unknown (-1) below and Jiggle has the number 20 defined here.
        Directory.CreateDirectory(content);
        try
        {
            using var other = LibContexts.New(seed: 1, contentRoot: content, rethrow: false, registerFramework: false);
            other.Layers.Define(20, PhysicsLayers.Jiggle);
            Assert.Equal(20, Layers.NameToLayer(PhysicsLayers.Jiggle));
            Assert.Equal(-1, Layers.NameToLayer(PhysicsLayers.Player));
            // Compiles only while JiggleLayer is a true constant; a static property or readonly
            // field would break the build here.
            const int jiggle = PhysicsLayers.JiggleLayer;
            Assert.Equal((8, 9), (jiggle, PhysicsLayers.PlayerLayer));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void Tags_AgreeWithTheEnginesOwnNames()
    {
        Assert.Equal(SceneObject.Untagged, Tags.Untagged);
        Assert.Equal(Camera.MainCameraTag, Tags.MainCamera);
        Assert.Equal("MainRoad", Tags.MainRoad);
    }

    /// <summary>
    /// The generated operations act on whichever animator they are given, so a controller built in
    /// code with matching state names is enough, and the operations named for either controller
    /// work on it. Idle, added first, is playing before anything is asked for. The optional last
    /// argument is the normalized start time: 0.5 starts halfway through the clip.
    /// </summary>
    [Fact]
    public void AnimationConstants_HashTheStateNames_AndTheirOperationsDriveAnAnimator()
    {
        Assert.Equal("New State", AnimationConstants.NewStateStateName);
        Assert.Equal(Animator.StringToHash("Jiggle"), AnimationConstants.JiggleState);

        using var engine = new LibTestContext();
        var animator = new SceneObject("candy").AddComponent<Animator>();
        animator.controller = new AnimatorController();
        animator.controller.AddState("Idle", new AnimationClip());
        animator.controller.AddState("Jiggle", new AnimationClip());
        Assert.True(AnimationConstants.MeltedCandyAnimController1_IsPlaying_Idle_0(animator));
        AnimationConstants.MeltedCandyAnimController1_Play_Jiggle_0(animator);
        Assert.True(AnimationConstants.MeltedCandyAnimController1_IsPlaying_Jiggle_0(animator));
        Assert.False(AnimationConstants.MeltedCandyAnimController2_IsPlaying_Idle_0(animator));
        AnimationConstants.MeltedCandyAnimController2_Play_Idle_0(animator, 0.5f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    /// <summary>
    /// Spaces are dropped, a leading digit gets an underscore and a C# keyword gets an @. The
    /// accented letter is dropped as well, so the last name has nothing left and gives null.
    /// </summary>
    [Theory]
    [InlineData("New State", "NewState")]
    [InlineData("obstacle001_anim", "obstacle001_anim")]
    [InlineData("1st", "_1st")]
    [InlineData("class", "@class")]
    [InlineData("Ignore Raycast", "IgnoreRaycast")]
    [InlineData("é?!", null)]
    public void ToIdentifier_DropsWhatCannotAppearInAName(string name, string? expected) =>
        Assert.Equal(expected, ConstantsGenerator.ToIdentifier(name));

    /// <summary>
    /// Each row holds the file to overwrite, its new text, the place the message must name and a
    /// piece of the explanation. Clashes are judged by generated names: "New State" and "NewState"
    /// both become NewState, and a layer called Player also produces PlayerLayer, which a second
    /// layer of that name would repeat.
    /// </summary>
    public static TheoryData<string, string, string, string> BadSources() => new()
    {
        { ConstantsGenerator.TagsFile, "{\"tags\":[\"A\",\"A\"]}", "tags[1]", "twice" },
        { ConstantsGenerator.TagsFile, "{\"tags\":[\"New State\",\"NewState\"]}", "NewState", "also the name of" },
        { ConstantsGenerator.TagsFile, "{\"tags\":[\"\"]}", "tags[0]", "non-empty" },
        { ConstantsGenerator.TagsFile, "{\"tags\":[\"?\"]}", "\"?\"", "no character" },
        { ConstantsGenerator.TagsFile, "{\"tags\":", "tags.json", "not valid JSON" },
        { ConstantsGenerator.LayersFile, "{\"layers\":[{\"number\":32,\"name\":\"X\"}]}", "layers[0].number", "0 to 31" },
        { ConstantsGenerator.LayersFile, "{\"layers\":[{\"number\":8,\"name\":\"X\"},{\"number\":9,\"name\":\"X\"}]}", "layers[1].name", "two layers" },
        { ConstantsGenerator.LayersFile, "{\"layers\":[{\"number\":8,\"name\":\"Player\"},{\"number\":9,\"name\":\"PlayerLayer\"}]}", "PlayerLayer", "also the name of" },
        { ConstantsGenerator.LayersFile, "{\"layers\":[{\"number\":2,\"name\":\"Raycast\"}]}", "layers[0].name", "the engine's \"Ignore Raycast\"" },
        { ConstantsGenerator.LayersFile, "{\"layers\":[{\"number\":6,\"name\":\"Six\"}]}", "layers[0].name", "kept free" },
        { ConstantsGenerator.AnimatorStatesFile, "{\"controllers\":[{\"name\":\"c\",\"states\":[{\"name\":\"s\",\"layer\":-1}]}]}", "controllers[0].states[0].layer", "0 or more" },
        { ConstantsGenerator.AnimatorStatesFile, "{\"controllers\":[{\"name\":\"c\"}]}", "controllers[0].states", "expected an array" },
    };

    /// <summary>
    /// Only one source is replaced and the other two stay valid, so the error can come only from
    /// the bad one. The message must carry file, field and problem together, so that whoever edits
    /// the content can find the spot.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSources))]
    public void Generate_BadContent_NamesTheFileAndTheField(string file, string json, string field, string problem)
    {
        string dir = CopyOfContent();
        try
        {
            File.WriteAllText(Path.Combine(dir, file), json);
            var e = Assert.Throws<InvalidDataException>(() => ConstantsGenerator.Generate(dir));
            Assert.Contains(Path.GetFileName(file), e.Message);
            Assert.Contains(field, e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a missing file must be reported as
    /// InvalidDataException like any other bad content, not as a FileNotFoundException.
    /// </summary>
    [Fact]
    public void Generate_MissingSource_IsAnError()
    {
        string dir = CopyOfContent();
        try
        {
            File.Delete(Path.Combine(dir, ConstantsGenerator.LayersFile));
            var e = Assert.Throws<InvalidDataException>(() => ConstantsGenerator.Generate(dir));
            Assert.Contains("layers.json", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The output folder does not exist at first, so the first run reports each table as changed.
    /// After a hand edit to the first table, the second run restores that one and reports the other
    /// two as unchanged, which also shows that the results keep their order.
    /// </summary>
    [Fact]
    public void WriteInto_RewritesOnlyWhatChanged()
    {
        string root = Path.Combine(Path.GetTempPath(), "zelvo-gen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = ConstantsGenerator.WriteInto(root, Path.Combine(RepositoryRoot, "content"));
            Assert.All(first, f => Assert.True(f.Changed));
            File.AppendAllText(first[0].Path, "// edited by hand\n");
            var second = ConstantsGenerator.WriteInto(root, Path.Combine(RepositoryRoot, "content"));
            Assert.Equal([true, false, false], second.Select(f => f.Changed));
            Assert.DoesNotContain("edited by hand", File.ReadAllText(first[0].Path));
        }
        finally
        {
            // The folder is created by WriteInto, so it may be missing if that call failed;
            // deleting it unchecked would then hide the real failure.
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Names follow the bit order from low to high, and bits 0 and 4 give Default and UI. Bit 20
    /// has no name but still adds a separator, and an empty mask gives an empty string.
    /// </summary>
    [Fact]
    public void LayerMaskToString_NamesEachSetLayerWithATrailingSeparator()
    {
        using var engine = new LibTestContext();
        Assert.Equal("Default, UI, ", ZelDebug.LayerMaskToString(new LayerMask((1 << 0) | (1 << 4))));
        Assert.Equal("", ZelDebug.LayerMaskToString(LayerMask.None));
        Assert.Equal("Player, , ", ZelDebug.LayerMaskToString(new LayerMask((1 << 9) | (1 << 20))));

        ZelDebug.LogLayerMask(Layers.GetMask("Jiggle"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Info, "Jiggle, "));
    }

    /// <summary>
    /// Makes a private copy of the three sources that a test may damage; the caller deletes it. The
    /// project subfolder is created first because File.Copy does not create folders, and the GUID
    /// keeps tests running side by side apart.
    /// </summary>
    private static string CopyOfContent()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zelvo-gen-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "project"));
        foreach (var f in new[] { ConstantsGenerator.TagsFile, ConstantsGenerator.LayersFile, ConstantsGenerator.AnimatorStatesFile })
            File.Copy(Path.Combine(RepositoryRoot, "content", f), Path.Combine(dir, f));
        return dir;
    }
}
