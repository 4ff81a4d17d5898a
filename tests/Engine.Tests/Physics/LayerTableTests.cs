/*
 * Checks how layer names resolve to numbers from three sources: the engine's own names, the
 * settings file of the content folder in use, and definitions made by code. Each test starts a
 * TestEngine, puts a TempContent folder into use and then asks the static Layers lookups, which
 * have to follow whichever folder was used last. Bad settings entries are checked twice, in the
 * running engine's log and in the report of ContentCheck.
 */
using Engine.Content;
using Engine.Physics;
using Engine.Tests.Content;

namespace Engine.Tests.Physics;

public class LayerTableTests
{
    [Fact]
    public void Layers_EngineNamesAndTheProjectFile_RoundTrip_AndFollowTheContentFolder()
    {
        using var engine = new TestEngine();
        // Entries 0 and 4 repeat the engine's own names, which is accepted without an error.
        // Layers 1 to 3 are missing here and must still resolve.
        using var content = new TempContent().Add(LayerTable.SettingsFile, """
            { "layers": [ { "number": 0, "name": "Default" }, { "number": 4, "name": "UI" },
                          { "number": 8, "name": "Jiggle" }, { "number": 31, "name": "Last Layer" } ] }
            """).Use();
        (string Name, int Number)[] expected =
        [
            ("Default", 0), ("TransparentFX", 1), ("Ignore Raycast", 2), ("Water", 3), ("UI", 4),
            ("Jiggle", 8), ("Last Layer", 31), ("jiggle", -1), ("", -1),
        ];
        // Names are case-sensitive, so "jiggle" gives -1 although "Jiggle" is layer 8.
        Assert.All(expected, e => Assert.Equal(e.Number, Layers.NameToLayer(e.Name)));
        Assert.All(expected.Where(e => e.Number >= 0), e => Assert.Equal(e.Name, Layers.LayerToName(e.Number)));
        Assert.Equal(string.Empty, Layers.LayerToName(9));
        Assert.Equal(0, engine.Context.Log.ErrorCount);

        engine.Context.Layers.Define(9, "Player");
        // Bit 8 comes from the file and bit 9 from code: 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), Layers.GetMask("Jiggle", "Player").value);
        // Code that takes an engine layer or a name already in use gets an exception, whereas a
        // bad file entry is only logged.
        Assert.Throws<ArgumentException>(() => engine.Context.Layers.Define(2, "Mine"));
        Assert.Throws<ArgumentException>(() => engine.Context.Layers.Define(10, "Jiggle"));

        // Another folder without project settings: only the engine's names are left, also where no context is current.
        using var bare = new TempContent().Use();
        Assert.Equal(-1, Layers.NameToLayer("Jiggle"));
        Assert.Equal(0, Layers.NameToLayer("Default"));
    }

    [Theory]
    [InlineData("""{ "number": 3, "name": "Lava" }""", "layers[1]", "layer 3 is the engine's \"Water\"")]
    [InlineData("""{ "number": 6, "name": "Lava" }""", "layers[1]", "layer 6 is kept free by the engine")]
    [InlineData("""{ "number": 32, "name": "Lava" }""", "layers[1]", "layer 32 is outside 0 to 31")]
    [InlineData("""{ "number": 9, "name": "Jiggle" }""", "layers[1]", "layer 8 is already named \"Jiggle\"")]
    [InlineData("""{ "number": 9 }""", "layers[1].name", "each entry needs a \"name\"")]
    [InlineData("""{ "name": "Lava" }""", "layers[1].number", "each entry needs a whole \"number\"")]
    public void Layers_MalformedEntry_IsReportedByFileAndEntry_AndTheOthersStay(string entry, string field, string message)
    {
        using var engine = new TestEngine();
        // The bad entry comes second, hence "layers[1]" in the expected fields, and the valid
        // first entry must survive it.
        using var content = new TempContent().Add(LayerTable.SettingsFile, $$"""{ "layers": [ { "number": 8, "name": "Jiggle" }, {{entry}} ] }""").Use();
        Assert.Equal(8, Layers.NameToLayer("Jiggle"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, $"Layers: {LayerTable.SettingsFile}: {field}: {message}"), string.Join("\n", engine.Context.Log.Entries().Select(e => e.Message)));
        Assert.Equal(-1, Layers.NameToLayer("Lava"));

        var report = ContentCheck.Run(content.Root);
        // Single also proves that one bad entry doesn't cause follow-up problems.
        var problem = Assert.Single(report.Problems);
        Assert.Equal((LayerTable.SettingsFile, field), (problem.File, problem.Field));
    }
}
