/*
 * Writes one changed copy of a small level for each entry of Cases and checks that the level
 * loader and the content check judge it alike. Cases pairs each change with the refusal it must
 * cause, or with null when the level must stay playable. The class fixture Folder writes all the
 * copies once, before the tests run, and notes the byte offsets that some messages quote. The
 * theory then loads one copy at a time, and the fact checks the whole folder in one run. Changes
 * to the JSON tree find their target by object name, while byte changes are applied to the
 * finished text.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Content;
using Engine.Physics;

namespace ZelvoGame.Tests.Levels;

/// <summary>
/// Hostile changes to a small level made here (not a shipped one): every change is either refused, by the level
/// loader and by the content check alike, with one problem naming the file, the object and the field, or the level
/// plays with every pose finite.
/// </summary>
[Collection(Level.StoreCollection.Name)]
public class LevelMutationTests(LevelMutationTests.Folder folder) : IClassFixture<LevelMutationTests.Folder>
{
    /// <summary>A change to the fixture level's JSON text, or to its bytes.</summary>
    public sealed record Mutation(string Name, Action<JsonObject>? Edit = null, Func<byte[], byte[]>? Bytes = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>Where the problem is: the object path, the field, and words of its message ("" path and field: the file).</summary>
    public sealed record Expected(string Path, string Field, string Words);

    /// <summary>
    /// The name is at once the key, the theory's argument and part of the file name, so it must be
    /// unique (ToDictionary throws on a repeat) and fit for a file name. NaN and Infinity are given
    /// as texts because JSON has no number for them. To add a case, give path, field and words if
    /// it must be refused, or leave them out if it must play.
    /// </summary>
    private static readonly Dictionary<string, (Mutation Mutation, Expected? Refusal)> Cases = new[]
    {
        // Numbers that physics cannot use: non-finite, zero where positive, absurdly large.
        Case("PositionNaN", s => Obj(s, "Player")["position"] = Arr("NaN", 0, 0), "Player", "position[0]", "NaN is out of bounds"),
        Case("RotationInfinite", s => Obj(s, "Player")["rotation"] = Arr(0, "Infinity", 0), "Player", "rotation[1]", "Infinity is out of bounds"),
        Case("ScaleZero", s => Obj(s, "Goal")["scale"] = Arr(1, 0, 1), "Goal", "scale[1]", "0 is out of bounds"),
        Case("ScaleHuge", s => Obj(s, "Candy Blob")["scale"] = Arr(1e30, 1e30, 1e30), "Candy Blob", "scale[0]", "out of bounds"),
        Case("MassNaN", s => Fields(s, "Player", "Rigidbody")["mass"] = "NaN", "Player", "Rigidbody.mass", "NaN is out of bounds"),
        Case("MassZero", s => Fields(s, "Player", "Rigidbody")["mass"] = 0, "Player", "Rigidbody.mass", "greater than 0"),
        Case("CapsuleRadiusNegative", s => Fields(s, "Player", "CapsuleCollider")["radius"] = -1, "Player", "CapsuleCollider.radius", "-1 is out of bounds"),
        Case("BoxSizeZero", s => Fields(s, "Goal", "BoxCollider")["size"] = Arr(5.2, 0, 1), "Goal", "BoxCollider.size[1]", "0 is out of bounds"),
        Case("AnchorNaN", s => Fields(s, "RB 0", "SpringJoint")["connectedAnchor"] = Arr("NaN", 0, 0), "Candy Blob/RB 0", "SpringJoint.connectedAnchor[0]", "NaN is out of bounds"),
        Case("AnchorHuge", s => Fields(s, "RB 0", "SpringJoint")["anchor"] = Arr(1e9, 0, 0), "Candy Blob/RB 0", "SpringJoint.anchor[0]", "out of bounds"),
        Case("SpringInfinite", s => Fields(s, "RB 0", "SpringJoint")["spring"] = "Infinity", "Candy Blob/RB 0", "SpringJoint.spring", "Infinity is out of bounds"),
        // Bodies out of proportion: to the level, and to their blob.
        Case("ColliderOversized", s => Fields(s, "RB 0", "SphereCollider")["radius"] = 100, "Candy Blob/RB 0", "SphereCollider.radius", "on a moving body"),
        Case("BlobBodyLargerThanBlob", s => Fields(s, "RB 0", "SphereCollider")["radius"] = 0.5, "Candy Blob/RB 0", "SphereCollider.radius", "larger than its blob"),
        // Bad text.
        Bytes("InvalidUtf8", b => Replace(b, "\"Sun\"", [(byte)'"', 0xFF, (byte)'u', (byte)'n', (byte)'"']), "", "", "invalid UTF-8 at byte offset {Sun+1}"),
        Bytes("EncodedSurrogate", b => Replace(b, "\"Sun\"", [(byte)'"', 0xED, 0xA0, 0x80, (byte)'"']), "", "", "invalid UTF-8 at byte offset {Sun+1}"),
        Case("LoneSurrogateEscape", s => Obj(s, "Sun")["name"] = "SURROGATE", "", "", "lone surrogate escape at byte offset {SURROGATE}"),
        // Missing pieces.
        Case("NoLevelController", s => Roots(s).Remove(Obj(s, "LevelController")), "", "", "exactly one LevelController; this one has 0"),
        Case("TwoLevelControllers", s => ((JsonArray)Obj(s, "LevelController")["components"]!).Add(JsonNode.Parse("""{ "type": "LevelController" }""")),
            "LevelController", "LevelController", "this one has 2"),
        Case("RoadUntagged", s => Obj(s, "Road")["tag"] = "Untagged", "", "", "tagged \"MainRoad\""),
        Case("NoPlayer", s => Roots(s).Remove(Obj(s, "Player")), "", "", "exactly one player"),
        Case("NoGoal", s => Roots(s).Remove(Obj(s, "Goal")), "", "", "needs a goal"),
        Case("GoalWithoutTrigger", s => Fields(s, "Goal", "BoxCollider")["isTrigger"] = false, "Goal", "", "trigger collider"),
        Case("UnknownTag", s => Obj(s, "Goal")["tag"] = "Finnish", "Goal", "tag", "\"Finnish\" is not one of the project's tags"),
        Case("UnnamedLayer", s => Obj(s, "Goal")["layer"] = 20, "Goal", "layer", "layer 20 has no name"),
        // Changes that leave the level playable.
        Case("Unchanged", _ => { }),
        Case("FarButFinite", s =>
        {
            // A large height that must still be accepted, in contrast to the refused 1e30 and 1e9
            // above.
            Obj(s, "Sun")["position"] = Arr(0, 5000, 0);
            // Whole turns, two forward and three back: angles beyond 360 degrees are accepted.
            Obj(s, "Sun")["rotation"] = Arr(720, -1080, 0);
        }),
        Case("MirroredSun", s => Obj(s, "Sun")["scale"] = Arr(-1, 1, 1)),
    }.ToDictionary(c => c.Mutation.Name, c => (c.Mutation, c.Refusal));

    /// <summary>
    /// Hands over names instead of the cases themselves: xUnit can serialize strings, so it can
    /// list and run each case by itself, while delegates cannot be carried that way.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// Serves both as the path below the content folder and as the file name in problems: "NoGoal"
    /// gives "levels/MutantNoGoal".
    /// </summary>
    private static string Scene(string name) => "levels/Mutant" + name;

    [Theory]
    [MemberData(nameof(Names))]
    public void LevelLoad_HostileChange_IsRefusedInOneLine_OrPlaysWithFinitePoses(string name)
    {
        var (_, refusal) = Cases[name];
        var data = Directory.CreateTempSubdirectory("zelvo-mutants-data-").FullName;
        try
        {
            // Declared inside the try block, so the context is disposed before the finally block
            // deletes its data folder.
            using var context = GameContexts.New(seed: 7, data, contentRoot: Repository.Content);
            // The context is created on the repository's content; this points loading at the
            // changed copies and must come before LoadScene.
            Resources.Root = folder.Content;
            var scene = SceneManager.LoadScene(Scene(name));
            var errors = context.Log.Entries().Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
            if (refusal is not null)
            {
                Assert.Null(scene);
                // One line even when a change breaks several values: ScaleHuge sets three bad
                // numbers, and only scale[0] is expected to be reported.
                var line = Assert.Single(errors);
                // Empty parts are dropped, so a problem of the whole file leaves no stray colons.
                // PositionNaN gives "levels/MutantPositionNaN: Player: position[0]", while NoGoal
                // gives just "levels/MutantNoGoal".
                var where = string.Join(": ", new[] { Scene(name), refusal.Path, refusal.Field }.Where(p => p.Length > 0));
                Assert.StartsWith($"Scene '{Scene(name)}' not loaded: {where}: ", line, StringComparison.Ordinal);
                Assert.Contains(folder.Words(name, refusal.Words), line, StringComparison.Ordinal);
                return;
            }
            Assert.NotNull(scene);
            var player = SceneObject.FindWithTag("Player")!.GetComponent<Rigidbody>()!;
            float start = player.Position.Z;
            // Two seconds of play in steps of 0.02 s, for bad values that show up only once
            // physics has run.
            context.RunFrames(100, 0.02f);
            Assert.Empty(LevelPlay.BrokenTransforms());
            // Reads the log again, because the list above was taken before the frames ran.
            Assert.Equal("", string.Join("\n", context.Log.Entries().Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
            // The road runs along +z, so gaining more than one unit of z shows that the level
            // really plays and did not merely load.
            Assert.True(player.Position.Z > start + 1f, $"the player stayed at {player.Position}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void ContentCheck_EveryHostileChange_GivesTheSameProblemAsTheLoader_AndPassesThePlayableOnes()
    {
        // A single run covers the whole folder; the loop then picks out the problems of each file.
        var report = ContentCheck.Run(folder.Content, GameContent.Register);
        foreach (var (name, (_, refusal)) in Cases)
        {
            var found = report.Problems.Where(p => p.File == Scene(name)).ToList();
            if (refusal is null)
            {
                Assert.True(found.Count == 0, $"{name}: {string.Join(" | ", found)}");
                continue;
            }
            Assert.True(found.Count == 1, $"{name}: {(found.Count == 0 ? "not found" : string.Join(" | ", found))}");
            // Path and field must match exactly here, where the loader's test sees them as the
            // start of a log line.
            Assert.Equal((refusal.Path, refusal.Field), (found[0].ObjectPath, found[0].Field));
            Assert.Contains(folder.Words(name, refusal.Words), found[0].Message, StringComparison.Ordinal);
        }
        // Nothing else in the folder is wrong: each change is reported once, for its own file.
        Assert.All(report.Problems, p => Assert.StartsWith("levels/Mutant", p.File, StringComparison.Ordinal));
    }

    /// <summary>
    /// A content folder with the game's templates and settings (not its levels), the fixture level changed by each
    /// case as "levels/MutantNAME", and a level list that names all of them.
    /// </summary>
    public sealed class Folder : IDisposable
    {
        /// <summary>
        /// Case name to marker name to byte offset; filled by the constructor and read by Words.
        /// </summary>
        private readonly Dictionary<string, Dictionary<string, int>> offsets = new();

        public Folder()
        {
            Root = Directory.CreateTempSubdirectory("zelvo-mutants-").FullName;
            ContentCopy.WithoutLevels(Repository.Content, Content,
                skip: relative => relative.StartsWith("demos", StringComparison.Ordinal) || relative == "MainMenu.json");
            // WriteAllBytes does not create missing folders, so this one must exist before the
            // loop.
            Directory.CreateDirectory(Path.Combine(Content, "levels"));
            foreach (var (name, (mutation, _)) in Cases)
            {
                // Built afresh for each case, because the edits change the tree in place and would
                // otherwise pile up from case to case.
                var scene = FixtureLevel();
                mutation.Edit?.Invoke(scene);
                var bytes = Encoding.UTF8.GetBytes(scene.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                // A lone surrogate cannot pass through a .NET string: its escape goes in as text.
                bytes = Replace(bytes, "\"SURROGATE\"", Encoding.UTF8.GetBytes("\"\\uD800x\""));
                // Taken before the byte change, which overwrites the "Sun" text but leaves its
                // start where it was. That offset is the opening quote's, so the bad byte sits one
                // further on, hence "{Sun+1}"; the surrogate's offset already has the one added
                // and points at the backslash. A marker that is absent gives a meaningless number,
                // which does no harm as long as the case's words do not quote it.
                var found = new Dictionary<string, int>
                {
                    ["Sun"] = IndexOf(bytes, "\"Sun\""),
                    ["SURROGATE"] = IndexOf(bytes, "\"\\uD800x\"") + 1,
                };
                if (mutation.Bytes is not null)
                    bytes = mutation.Bytes(bytes);
                offsets[name] = found;
                File.WriteAllBytes(Path.Combine(Content, Scene(name) + ".json"), bytes);
            }
            // Names every copy in the level list, so that the list agrees with the files just
            // written.
            ContentCopy.WriteLevelList(Content, Cases.Keys.Select(Scene));
        }

        public string Root { get; }

        public string Content => Path.Combine(Root, "content");

        /// <summary><paramref name="words"/> with "{Sun+1}" and "{SURROGATE}" replaced by the byte offsets in case <paramref name="name"/>'s file.</summary>
        public string Words(string name, string words) => words
            .Replace("{Sun+1}", (offsets[name]["Sun"] + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{SURROGATE}", offsets[name]["SURROGATE"].ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

        /// <summary>
        /// xUnit calls this once, after the last test of the class; Root also holds the content
        /// folder.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    /// <summary>
    /// The fixture: a straight road along +z at height 1, 24 units long; the player and camera at its start; a candy
    /// blob beside the road; the goal 18 units along; a sun; the level controller with the result popups.
    /// </summary>
    private static JsonObject FixtureLevel()
    {
        // Each template gets its own block of ids, a thousand apart, so that ids from different
        // templates do not clash in one scene. This holds while a template's own ids stay below
        // 1000; the controller written below uses id 1.
        var road = Template("templates/road", 0, 0, 0, 1000);
        var points = new JsonArray();
        // The invariant culture keeps a decimal comma out of the JSON, and the doubled braces
        // leave JSON's single ones as plain text.
        foreach (float z in (float[])[0f, 12f, 24f])
            points.Add(JsonNode.Parse(string.Create(CultureInfo.InvariantCulture, $$"""{ "position": [0, 1, {{z}}], "normal": [0, 1, 0], "size": 1, "color": "#FFFFFF" }""")));
        // Replaces the template's own points, so the fixture's road does not depend on the shape
        // stored there.
        Comp(road, "SplinePath")["fields"]!["points"] = points;
        var objects = new JsonArray
        {
            JsonNode.Parse("""{ "name": "Sun", "rotation": [55, 160, 0], "components": [ { "type": "DirectionalLight" } ] }"""),
            road,
            Template("templates/Player", 0, 1, 0.5f, 2000),
            Template("templates/FollowerCamera", 0, 2.8f, -2.2f, 3000),
            Template("templates/candy/jiggle_blob_mint", 1.6f, 1, 9, 4000),
            Template("templates/goal", 0, 3, 18, 5000),
            JsonNode.Parse("""
                { "name": "LevelController", "components": [
                    { "type": "TemplateReferences", "id": 1, "fields": {
                        "levelCompletePopupTemplate": "templates/popupLevelComplete",
                        "levelFailedPopupTemplate": "templates/popupLevelFailed" } },
                    { "type": "LevelController", "fields": { "templateReferences": { "ref": 1 } } } ] }
                """),
        };
        return new JsonObject { ["kind"] = "scene", ["objects"] = objects };
    }

    /// <summary>
    /// No expectation means a null refusal: the level must load, play and pass the content check.
    /// </summary>
    private static (Mutation Mutation, Expected? Refusal) Case(string name, Action<JsonObject> edit) => (new Mutation(name, edit), null);

    private static (Mutation Mutation, Expected? Refusal) Case(string name, Action<JsonObject> edit, string path, string field, string words) =>
        (new Mutation(name, edit), new Expected(path, field, words));

    /// <summary>
    /// Named argument, so Edit stays null and the constructor of Folder leaves the tree as it is.
    /// </summary>
    private static (Mutation Mutation, Expected? Refusal) Bytes(string name, Func<byte[], byte[]> bytes, string path, string field, string words) =>
        (new Mutation(name, Bytes: bytes), new Expected(path, field, words));

    /// <summary>
    /// Returns the scene's own array, not a copy, so that removing an object from it changes the
    /// level.
    /// </summary>
    private static JsonArray Roots(JsonObject scene) => (JsonArray)scene["objects"]!;

    /// <summary>The first object named <paramref name="name"/>, depth first.</summary>
    private static JsonObject Obj(JsonObject scene, string name)
    {
        // Pushed in reverse, so that objects come off the stack in file order. With roots A
        // (children a1, a2) and B, the visits go A, a1, a2, B, and the first match wins if a name
        // occurs twice.
        var stack = new Stack<JsonNode>(Roots(scene).Reverse()!);
        while (stack.Count > 0)
        {
            var o = (JsonObject)stack.Pop();
            if ((string?)o["name"] == name)
                return o;
            if (o["children"] is JsonArray children)
                foreach (var c in children.Reverse())
                    stack.Push(c!);
        }
        // Thrown while Folder is being built, so renaming an object in a template fails the whole
        // class at once instead of leaving a case without its change.
        throw new InvalidOperationException($"the fixture has no object '{name}'");
    }

    /// <summary>
    /// Takes the first component of the type and throws if there is none.
    /// </summary>
    private static JsonObject Comp(JsonObject o, string type) =>
        (JsonObject)((JsonArray)o["components"]!).First(c => (string?)c!["type"] == type)!;

    private static JsonObject Fields(JsonObject scene, string name, string type)
    {
        var c = Comp(Obj(scene, name), type);
        // A component may leave out "fields" altogether; an empty object is then attached to it,
        // so that what the caller sets ends up in the level.
        return (JsonObject)(c["fields"] ??= new JsonObject());
    }

    /// <summary>
    /// Keeps each value's own type, so an int 0 is written as 0. Non-finite numbers must come as
    /// texts, since the serializer throws on a double NaN by default. Null or another type is
    /// refused.
    /// </summary>
    private static JsonArray Arr(params object[] values) => new(values.Select(v => v switch
    {
        string s => JsonValue.Create(s),
        double d => JsonValue.Create(d),
        int i => JsonValue.Create(i),
        float f => JsonValue.Create(f),
        _ => throw new ArgumentException("a number or a text", nameof(values)),
    }).ToArray<JsonNode?>());

    private static JsonObject Template(string name, float x, float y, float z, int idOffset)
    {
        // Template files may hold comments and trailing commas, which the parser refuses by
        // default.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Content, name + ".json")), documentOptions: options)!;
        // Written out and parsed again to get a node without a parent: a JsonNode that already has
        // one cannot be added to another tree.
        var copy = (JsonObject)JsonNode.Parse(file["object"]!.ToJsonString())!;
        // Replaces the position stored in the template; its rotation and scale stay.
        copy["position"] = new JsonArray(x, y, z);
        MoveIds(copy, idOffset);
        return copy;
    }

    /// <summary>
    /// Adds the offset to every whole-number "id" and "ref" at any depth. Both move by the same
    /// amount, so links inside a template survive: with offset 5000, id 2 and a ref to 2 both
    /// become 5002.
    /// </summary>
    private static void MoveIds(JsonNode? node, int offset)
    {
        switch (node)
        {
            case JsonObject o:
                // An "id" or "ref" that is missing or not a whole number is left alone.
                foreach (var key in new[] { "id", "ref" })
                    if (o[key] is JsonValue v && v.TryGetValue(out int id))
                        o[key] = id + offset;
                // Also visits the numbers just moved, but a plain value matches neither case of
                // the switch, so nothing is shifted twice.
                foreach (var (_, child) in o.ToList())
                    MoveIds(child, offset);
                break;
            case JsonArray a:
                foreach (var child in a)
                    MoveIds(child, offset);
                break;
        }
    }

    /// <summary>
    /// Counts in bytes, not characters, as the expected messages do; -1 if the text is absent.
    /// </summary>
    private static int IndexOf(byte[] bytes, string text) => bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Replaces the first occurrence only. Without one it returns the same array, which lets the
    /// constructor of Folder call it for every case though one alone holds the SURROGATE marker.
    /// </summary>
    private static byte[] Replace(byte[] bytes, string text, byte[] with)
    {
        int at = IndexOf(bytes, text);
        if (at < 0)
            return bytes;
        // Skips the text by its UTF-8 length, since the array is indexed by byte and the
        // replacement may be longer or shorter.
        return [.. bytes.AsSpan(0, at), .. with, .. bytes.AsSpan(at + Encoding.UTF8.GetByteCount(text))];
    }
}
