/*
 * Checks that ZelSerializedDictionary carries its pairs through the keyData and valueData lists,
 * first by calling its write and read hooks directly and then through a whole template file.
 */
using System.Text;
using Engine;
using Engine.Content;
using ZelvoLib;

namespace Zelvo.Tests.Lib.Core;

public sealed class ScoreTable : Behaviour
{
    public ZelSerializedDictionary<string, int> scores = new();
}

public class SerializedDictionaryTests
{
    [Fact]
    public void Hooks_MirrorThePairs_AndTheShorterListWins()
    {
        var d = new ZelSerializedDictionary<string, int> { ["b"] = 2, ["a"] = 1 };
        d.OnBeforeWrite();
        // The lists follow insertion order, b before a, and are not sorted.
        Assert.Equal(["b", "a"], d.keyData);
        Assert.Equal([2, 1], d.valueData);

        d.keyData = ["x", "y", "x", "z"];
        // Four keys meet three values, so z has no partner and is dropped. x comes twice and its 3
        // replaces the 1, which leaves two entries.
        d.valueData = [1, 2, 3];
        d.OnAfterRead();
        Assert.Equal(2, d.Count);
        Assert.Equal(3, d["x"]); // the later value of a repeated key
        Assert.Equal(2, d["y"]);
        Assert.False(d.ContainsKey("z"));
    }

    [Fact]
    public void TemplateFile_RoundTripsTheDictionary()
    {
        using var engine = new LibTestContext();
        var owner = new SceneObject("owner");
        var table = owner.AddComponent<ScoreTable>();
        table.scores["level1"] = 3;
        table.scores["level2"] = 1;

        byte[] file = ContentWriter.WriteTemplate(owner, "scores");
        Assert.Contains("level2", Encoding.UTF8.GetString(file));
        var copy = ContentReader.Build(ContentReader.Read("scores", file)).Single();
        var read = copy.GetComponent<ScoreTable>()!.scores;
        Assert.Equal(3, read["level1"]);
        Assert.Equal(1, read["level2"]);
    }
}
