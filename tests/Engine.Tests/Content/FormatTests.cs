/*
 * Tests the content file format from both sides: what ContentWriter puts into a file and what
 * ContentReader accepts from one. Reading takes two steps, Read or TryRead for parsing and
 * checking the bytes, then Build for creating the objects, and the tests rely on a faulty file
 * stopping before the second. Round trips write, read and write again and compare the two outputs,
 * using the KitchenSink component for its many field kinds. The error tests derive their input
 * from one small scene, Valid, by replacing pieces of its text.
 */
using System.Text;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public class FormatTests
{
    /// <summary>A small scene in code: a hierarchy with references across it and a field of every kind.</summary>
    private static List<SceneObject> BuildSample()
    {
        var player = new SceneObject("Player") { Tag = "Player", Layer = 3 };
        player.Transform.LocalPosition = new Vec3(1.5f, 0.1f, -2f);
        player.Transform.LocalRotation = Rotations.Euler(10f, 45.5f, 0f);
        var body = new SceneObject("Body");
        body.Transform.SetParent(player.Transform, false);
        body.Transform.LocalScale = new Vec3(2f, 1f, 0.5f);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(player.Transform, false);
        // An inactive object has to be written too, and come back inactive.
        hidden.SetActive(false);
        hidden.Layer = 20;

        var a = player.AddComponent<KitchenSink>();
        var b = body.AddComponent<KitchenSink>();
        b.Enabled = false;
        a.count = -7;
        a.speed = 0.1f;
        a.precise = Math.PI;
        a.flag = true;
        a.label = "Zelvo \"candy\" é";
        a.big = long.MaxValue;
        a.small = 200;
        a.letter = 'z';
        a.flavour = Flavour.Lemon;
        a.toppings = Toppings.Sprinkles | Toppings.Syrup;
        a.v2 = new Vec2(1e-7f, 3f);
        a.v3 = new Vec3(float.MaxValue, -0.25f, 7f);
        a.rotation = Rotations.Euler(30f, 200f, 15f);
        a.tint = new Color(1f, 0.5f, 0.25f, 1f);
        a.numbers = [1, 2, 3];
        a.words = ["x", "y"];
        a.stats = new Stats { level = 4, colors = [Color.Red, new Color(0.2f, 0.3f, 0.4f, 0.5f)], range = new Vec2(-1f, 1f) };
        a.range = new Range2 { min = 1f, max = 2f };
        a.ranges = [new Range2 { min = 3f, max = 4f }];
        // These references point down the hierarchy and the next ones across it, to a transform
        // and to a component on another object, so the file needs local ids for both objects and
        // components.
        a.target = body;
        a.anchor = hidden.Transform;
        a.partner = b;
        // The list includes the object that owns the component, so a reference can lead back to
        // its own holder.
        a.group = [body, hidden, player];
        a.mesh = ProceduralMesh.Sphere(0.5f, 8, 6, Color.Cyan);
        a.material = new Material(Color.Green) { unlit = true };
        a.Secret = 42;
        // The field is marked NonSerialized, so this 9 must not reach the file; the round trip
        // expects 0 back.
        a.transient = 9;
        // Closes a cycle with a.partner: neither reference can be resolved until both components
        // exist.
        b.partner = a;
        // JSON has no number for infinity, so this value needs a form of its own in the file.
        b.speed = float.PositiveInfinity;
        // Only the root is returned; Body and Hidden are reached as its children.
        return [player];
    }

    [Fact]
    public void WriteReadWrite_GivesSameBytes_AndKeepsValues()
    {
        using var engine = new TestEngine();
        var first = ContentWriter.WriteScene(BuildSample(), "Sample");
        var file = ContentReader.Read("Sample", first);
        var roots = ContentReader.Build(file);
        var second = ContentWriter.WriteScene(roots, "Sample");
        // Comparing the bytes as text lets a failed assertion show the place where the two files
        // differ.
        Assert.Equal(Encoding.UTF8.GetString(first), Encoding.UTF8.GetString(second));

        var player = roots[0];
        Assert.Equal(("Player", "Player", 3), (player.Name, player.Tag, player.Layer));
        Assert.Equal(new Vec3(1.5f, 0.1f, -2f), player.Transform.LocalPosition);
        // Compared by angle, not by components, because the file holds Euler degrees and the
        // conversion there and back may shift the last digits.
        Assert.True(Rotations.Angle(Rotations.Euler(10f, 45.5f, 0f), player.Transform.LocalRotation) < 0.01f);
        var body = player.Transform.Find("Body")!.SceneObject;
        var hidden = player.Transform.Find("Hidden")!.SceneObject;
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(20, hidden.Layer);
        Assert.Equal(new Vec3(2f, 1f, 0.5f), body.Transform.LocalScale);

        var a = player.GetComponent<KitchenSink>()!;
        var b = body.GetComponent<KitchenSink>()!;
        Assert.False(b.Enabled);
        Assert.Equal((-7, 0.1f, Math.PI, true, "Zelvo \"candy\" é"), (a.count, a.speed, a.precise, a.flag, a.label));
        Assert.Equal((long.MaxValue, (byte)200, 'z', Flavour.Lemon, Toppings.Sprinkles | Toppings.Syrup),
            (a.big, a.small, a.letter, a.flavour, a.toppings));
        Assert.Equal(new Vec3(float.MaxValue, -0.25f, 7f), a.v3);
        // Compared in hex form, so a difference smaller than one step of a channel does not count.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f).ToHex(), a.tint.ToHex());
        Assert.Equal([1, 2, 3], a.numbers);
        // 0.3 x 255 = 76.5 and 0.5 x 255 = 127.5 lie between the steps of a two-digit hex channel,
        // so a plain hex form would round this colour.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), a.stats!.colors[1]);
        Assert.Equal((3f, 4f), (a.ranges[0].min, a.ranges[0].max));
        // Identity matters from here on: each reference must lead to the rebuilt object in this
        // hierarchy, not to an equal one or to the sample that was written.
        Assert.Same(body, a.target);
        Assert.Same(hidden.Transform, a.anchor);
        Assert.Same(b, a.partner);
        Assert.Same(a, b.partner);
        Assert.Equal([body, hidden, player], a.group);
        // Checks the vertex count only; the colour given to the sample's sphere plays no part in
        // it.
        Assert.Equal(ProceduralMesh.Sphere(0.5f, 8, 6).VertexCount, a.mesh!.VertexCount);
        Assert.True(a.material!.unlit);
        // A private field is kept because it carries the Authored attribute.
        Assert.Equal(42, a.Secret);
        Assert.Equal(0, a.transient);
        Assert.Equal(float.PositiveInfinity, b.speed);
    }

    [Fact]
    public void Write_RotationsAsEulerDegrees_ColoursAsHex_EnumsAndLayersByName()
    {
        using var engine = new TestEngine();
        // Gives layer 9 a name in this context, which the writer then uses in place of the number.
        engine.Context.Layers.Define(9, "Player");
        var o = new SceneObject("O") { Layer = 9 };
        o.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        var k = o.AddComponent<KitchenSink>();
        k.tint = Color.Red;
        k.flavour = Flavour.Cherry;
        var text = Encoding.UTF8.GetString(ContentWriter.WriteTemplate(o));
        Assert.Contains("\"rotation\": [0, 90, 0]", text);
        Assert.Contains("\"layer\": \"Player\"", text);
        Assert.Contains("\"tint\": \"#FF0000\"", text);
        Assert.Contains("\"flavour\": \"Cherry\"", text);
        Assert.DoesNotContain("transient", text);
        // Handle is a value type the format cannot hold; the writer leaves the field out without
        // raising an error.
        Assert.DoesNotContain("handle", text);
    }

    [Fact]
    public void Write_ReferenceOutsideTheFile_NamesObjectAndField()
    {
        using var engine = new TestEngine();
        var outside = new SceneObject("Outside");
        var o = new SceneObject("Inside");
        // Outside is not below the object being written, so no local id in the file could stand
        // for it. The writer throws instead of dropping the reference silently.
        o.AddComponent<KitchenSink>().target = outside;
        var e = Assert.Throws<ContentException>(() => ContentWriter.WriteTemplate(o, "T"));
        var error = Assert.Single(e.Errors);
        Assert.Equal(("T", "Inside", "KitchenSink.target"), (error.File, error.ObjectPath, error.Field));
    }

    /// <summary>
    /// Not valid JSON until BODY is replaced. BODY stands on the third line, inside the fields of
    /// the component on Player/Body. Id 1 is the Player object and id 2 its KitchenSink, which the
    /// reference tests rely on.
    /// </summary>
    private const string Valid = """
        { "kind": "scene", "objects": [
          { "name": "Player", "id": 1, "components": [ { "type": "KitchenSink", "id": 2, "fields": { "count": 1 } } ],
            "children": [ { "name": "Body", "components": [ { "type": "KitchenSink", "fields": { BODY } } ] } ] } ] }
        """;

    /// <summary>
    /// Each row holds the file text, the object path, the field and a part of the message. For
    /// example ref 99 matches no id and is dangling, while ref 2 exists but is a component, so it
    /// cannot fill a SceneObject field. Array faults name the element, as in position[0]. A new row
    /// must contain exactly one fault, because the test expects a single error.
    /// </summary>
    public static TheoryData<string, string, string, string> Malformed => new()
    {
        { Valid.Replace("\"type\": \"KitchenSink\", \"fields\": { BODY }", "\"type\": \"NoSuchMono\""), "Player/Body", "NoSuchMono", "unknown type" },
        { Valid.Replace("BODY", "\"speeed\": 2"), "Player/Body", "KitchenSink.speeed", "no authored field" },
        { Valid.Replace("BODY", "\"count\": \"three\""), "Player/Body", "KitchenSink.count", "expected a whole number" },
        { Valid.Replace("BODY", "\"v3\": [1, 2]"), "Player/Body", "KitchenSink.v3", "array of 3 numbers" },
        { Valid.Replace("BODY", "\"flavour\": \"Banana\""), "Player/Body", "KitchenSink.flavour", "Mint, Cherry, Lemon" },
        { Valid.Replace("BODY", "\"small\": 300"), "Player/Body", "KitchenSink.small", "0 to 255" },
        { Valid.Replace("BODY", "\"target\": { \"ref\": 99 }"), "Player/Body", "KitchenSink.target", "dangling reference" },
        { Valid.Replace("BODY", "\"target\": { \"ref\": 2 }"), "Player/Body", "KitchenSink.target", "not a SceneObject" },
        { Valid.Replace("BODY", "\"stats\": { \"level\": true }"), "Player/Body", "KitchenSink.stats.level", "expected a whole number" },
        { Valid.Replace("BODY", "\"transient\": 1"), "Player/Body", "KitchenSink.transient", "NonSerialized" },
        { Valid.Replace("BODY", "\"count\": 1x"), "Player/Body", "KitchenSink.count", "JSON syntax error at line 3" },
        { Valid.Replace("BODY", "\"count\": 1").Replace("\"name\": \"Body\"", "\"name\": \"Body\", \"layer\": 40"), "Player/Body", "layer", "0 to 31" },
        { Valid.Replace("BODY", "\"count\": 1").Replace("\"name\": \"Body\"", "\"name\": \"Body\", \"position\": [\"NaN\", 0, 0]"), "Player/Body", "position[0]", "NaN is out of bounds" },
        { Valid.Replace("BODY", "\"count\": 1").Replace("\"name\": \"Body\"", "\"name\": \"Body\", \"rotation\": [0, 1e30, 0]"), "Player/Body", "rotation[1]", "out of bounds" },
        { Valid.Replace("BODY", "\"count\": 1").Replace("\"name\": \"Body\"", "\"name\": \"Body\", \"scale\": [0, 1, 1]"), "Player/Body", "scale[0]", "0 is out of bounds" },
        { Valid.Replace("\"type\": \"KitchenSink\", \"fields\": { BODY }", "\"type\": \"SphereCollider\", \"fields\": { \"radius\": 0 }"), "Player/Body", "SphereCollider.radius", "greater than 0" },
        { Valid.Replace("\"type\": \"KitchenSink\", \"fields\": { BODY }", "\"type\": \"Rigidbody\", \"fields\": { \"mass\": \"NaN\" }"), "Player/Body", "Rigidbody.mass", "NaN is out of bounds" },
        { Valid.Replace("\"type\": \"KitchenSink\", \"fields\": { BODY }", "\"type\": \"BoxCollider\", \"fields\": { \"size\": [1, -2, 1] }"), "Player/Body", "BoxCollider.size[1]", "-2 is out of bounds" },
        { Valid.Replace("\"type\": \"KitchenSink\", \"fields\": { BODY }", "\"type\": \"SpringJoint\", \"fields\": { \"anchor\": [\"Infinity\", 0, 0] }"), "Player/Body", "SpringJoint.anchor[0]", "Infinity is out of bounds" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Read_MalformedFile_GivesOneErrorNamingFileObjectAndField_AndBuildsNothing(string json, string path, string field, string message)
    {
        using var engine = new TestEngine();
        // Taken before reading, so that the last assertion can show that the refused file left no
        // object in the active scene.
        int rootsBefore = SceneManager.ActiveScene.RootCount;
        var file = ContentReader.TryRead("Level1", Encoding.UTF8.GetBytes(json), out var errors);
        Assert.Null(file);
        var error = Assert.Single(errors);
        Assert.Equal(("Level1", path, field), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(message, error.Message);
        // The printed form puts file, object path and field in front of the message, in that
        // order.
        Assert.StartsWith($"Level1: {path}: {field}: ", error.ToString());
        Assert.Equal(rootsBefore, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void Read_NonFiniteNumberInAFieldThatIsNotPhysical_IsKept()
    {
        using var engine = new TestEngine();
        // The same words are refused in a position, a mass or a collider size; speed and v3 are
        // plain fields of a behaviour, so NaN and Infinity pass as strings.
        var roots = ContentReader.Build(ContentReader.Read("Level1", Valid.Replace("BODY", "\"speed\": \"NaN\", \"v3\": [\"Infinity\", 0, 0]")));
        var body = roots[0].Transform.GetChild(0).SceneObject.GetComponent<KitchenSink>()!;
        Assert.True(float.IsNaN(body.speed));
        Assert.Equal(float.PositiveInfinity, body.v3.X);
    }

    /// <summary>Files whose bytes are not text: the byte to break, what takes its place, and the words of the one error.</summary>
    public static TheoryData<string, byte[], string> BadText => new()
    {
        { "Body", [0xFF], "invalid UTF-8" },
        { "Body", [0xC0, 0xAF], "invalid UTF-8" },
        { "Body", [(byte)'B', 0xE2, 0x82], "invalid UTF-8" },
        { "Body", [0xED, 0xA0, 0x80], "invalid UTF-8" },
        { "Body", "\\uD800x"u8.ToArray(), "a lone surrogate escape" },
        { "Body", "\\uDC00"u8.ToArray(), "a lone surrogate escape" },
        { "Body", "\\uD800\\u0041"u8.ToArray(), "a lone surrogate escape" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Read_TextThatIsNotUtf8OrALoneSurrogate_GivesOneErrorWithTheByteOffset(string replaced, byte[] with, string words)
    {
        using var engine = new TestEngine();
        var good = Encoding.UTF8.GetBytes(Valid.Replace("BODY", "\"count\": 1"));
        int at = good.AsSpan().IndexOf(Encoding.UTF8.GetBytes(replaced));
        // Splices the broken bytes in place of the replaced word. This is done on bytes because a
        // C# string encoded as UTF-8 could not carry the invalid sequences.
        byte[] bytes = [.. good.AsSpan(0, at), .. with, .. good.AsSpan(at + replaced.Length)];
        int line = good.AsSpan(0, at).Count((byte)'\n') + 1;
        // The fault is the first byte that breaks: a lead byte left without its continuation is the one at fault.
        int offset = with[0] == (byte)'B' ? at + 1 : at;
        // Columns count bytes from 1: the first byte after a line feed is one past it. On a first
        // line LastIndexOf gives -1, which yields offset + 1 and is right as well.
        int column = offset - good.AsSpan(0, offset).LastIndexOf((byte)'\n');

        var file = ContentReader.TryRead("Level1", bytes, out var errors);

        Assert.Null(file);
        var error = Assert.Single(errors);
        // Object path and field are expected empty; the byte offset, line and column in the
        // message locate the fault instead.
        Assert.Equal(("Level1", "", ""), (error.File, error.ObjectPath, error.Field));
        Assert.StartsWith($"{words} at byte offset {offset} (line {line}, column {column})", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart to the lone surrogates above. The first name is a high and a low surrogate
    /// escape that form one character. The second reaches the reader as two backslashes and uD800,
    /// which is an escaped backslash followed by ordinary letters. The third holds its characters
    /// directly as UTF-8.
    /// </summary>
    [Theory]
    [InlineData("\\uD83D\\uDE00")]
    [InlineData("\\\\uD800")]
    [InlineData("é 😀")]
    public void Read_SurrogatePairsAndEscapedBackslashes_AreText(string name)
    {
        using var engine = new TestEngine();
        // The quotes are part of the search text, so only the name Body is replaced.
        var file = ContentReader.TryRead("Level1", Encoding.UTF8.GetBytes(Valid.Replace("BODY", "\"count\": 1").Replace("\"Body\"", $"\"{name}\"")), out var errors);
        Assert.Empty(errors);
        Assert.NotNull(file);
    }

    [Fact]
    public void Read_ValidFile_ResolvesLocalIdsToObjectsAndComponents()
    {
        using var engine = new TestEngine();
        // All three fields refer to id 1, the Player object. The type of the field decides what it
        // receives: the object itself, its Transform, or its KitchenSink component.
        var roots = ContentReader.Build(ContentReader.Read("Level1", Valid.Replace("BODY", "\"target\": { \"ref\": 1 }, \"partner\": { \"ref\": 1 }, \"anchor\": { \"ref\": 1 }")));
        var player = roots[0];
        var body = player.Transform.GetChild(0).SceneObject.GetComponent<KitchenSink>()!;
        Assert.Same(player, body.target);
        Assert.Same(player.Transform, body.anchor);
        Assert.Same(player.GetComponent<KitchenSink>(), body.partner);
    }

    [Fact]
    public void Build_ActivatesOnlyAfterEveryFieldIsSet()
    {
        using var engine = new TestEngine();
        // A refers to id 7, which appears only later in the file, so the reference must wait until
        // B has been created.
        const string json = """
            { "kind": "scene", "objects": [
              { "name": "A", "components": [ { "type": "AwakeProbe", "fields": { "value": 1, "other": { "ref": 7 } } } ] },
              { "name": "B", "components": [ { "type": "AwakeProbe", "id": 7, "fields": { "value": 2 } } ] } ] }
            """;
        var roots = ContentReader.Build(ContentReader.Read("S", json));
        var a = roots[0].GetComponent<AwakeProbe>()!;
        // The second number tells the failures apart: -1 would mean that A awoke without its
        // reference, 0 that B existed but its value was not yet set.
        Assert.Equal((1, 2), (a.valueAtAwake, a.otherValueAtAwake));
    }

    [Fact]
    public void Read_ColourForms_AllAccepted()
    {
        using var engine = new TestEngine();
        // Covers hex with and without alpha and arrays of three and four numbers. The last two
        // digits of the tint are its alpha: hex 80 is 128, hence 128 / 255 below.
        var json = """{ "kind": "template", "object": { "name": "O", "components": [ { "type": "KitchenSink", "fields": { "tint": "#00FF0080", "stats": { "colors": ["#102030", [0.5, 0.5, 0.5], [1, 0, 0, 0.5]] } } } ] } }""";
        var k = ContentReader.Build(ContentReader.Read("C", json))[0].GetComponent<KitchenSink>()!;
        Assert.Equal(new Color(0f, 1f, 0f, 128 / 255f), k.tint);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), k.stats!.colors[1]);
        Assert.Equal(0.5f, k.stats.colors[2].a);
    }

    [Fact]
    public void AuthoredCallbacks_KeepADictionaryThroughFilesAndCopies()
    {
        using var engine = new TestEngine();
        var o = new SceneObject("O");
        var holder = o.AddComponent<TableHolder>();
        holder.table["mint"] = 1;
        holder.table["lemon"] = 2;

        // Table is a dictionary, and its entries reach the file through its two lists:
        // OnBeforeWrite fills them, and OnAfterRead rebuilds the entries from them.
        var text = ContentWriter.WriteTemplate(o, "T");
        var read = ContentReader.Build(ContentReader.Read("T", text))[0].GetComponent<TableHolder>()!;
        Assert.Equal(2, read.table["lemon"]);

        // Added after the write, so the lists still hold two entries. The copy can only get the
        // third if Instantiate runs the callbacks again.
        holder.table["cherry"] = 3;
        var copy = EngineObject.Instantiate(holder);
        Assert.NotSame(holder.table, copy.table);
        Assert.Equal(3, copy.table["cherry"]);
        // Exactly three: the earlier two entries are neither lost nor joined by leftovers.
        Assert.Equal(3, copy.table.Count);
    }

    [Fact]
    public void EngineComponents_FoundByName_RoundTripThroughFiles()
    {
        using var engine = new TestEngine();
        // The folder must be complete and in use before the load below, which takes the material
        // and the layer name from it. One component is named with its namespace and the others
        // without, and both forms must be found.
        using var content = new TempContent()
            .Add("materials/Candy.json", """{ "kind": "asset", "type": "Material", "fields": { "color": "#FF80C0" } }""")
            .Add("project/layers.json", """{ "layers": [ { "number": 8, "name": "Jiggle" } ] }""")
            .Add("Crate.json", """
                { "kind": "template", "object": { "name": "Crate", "layer": "Jiggle", "components": [
                  { "type": "MeshFilter", "fields": { "sharedMesh": { "generator": "box", "size": [1, 2, 1] } } },
                  { "type": "MeshRenderer", "fields": { "sharedMaterial": "materials/Candy" } },
                  { "type": "Rigidbody", "fields": { "mass": 4, "isKinematic": true } },
                  { "type": "Engine.Physics.BoxCollider", "fields": { "size": [1, 2, 1], "isTrigger": true } } ] } }
                """)
            .Use();
        var template = Resources.Load<SceneObject>("Crate")!;
        Assert.Equal(8, template.Layer);
        Assert.Equal(4f, template.GetComponent<Engine.Physics.Rigidbody>()!.Mass);
        // The file names the material by its resource name, and loading that name again must give
        // the same instance, not a second copy.
        Assert.Same(Resources.Load<Material>("materials/Candy"), template.GetComponent<MeshRenderer>()!.sharedMaterial);

        var first = ContentWriter.WriteTemplate(template, "Crate");
        var text = Encoding.UTF8.GetString(first);
        // The material goes back out as its name and the mesh as its generator, so neither is
        // spelled out in the template.
        Assert.Contains("\"sharedMaterial\": \"materials/Candy\"", text);
        Assert.Contains("\"generator\": \"box\"", text);
        var again = ContentReader.Build(ContentReader.Read("Crate", first))[0];
        Assert.Equal(text, Encoding.UTF8.GetString(ContentWriter.WriteTemplate(again, "Crate")));
    }

    [Fact]
    public void UiTemplate_RectTransformsAndControls_RoundTripAndInstantiate()
    {
        using var engine = new TestEngine();
        const string json = """
            { "kind": "template", "object": { "name": "Popup", "components": [
                { "type": "RectTransform", "fields": { "sizeDelta": [1920, 1080] } },
                { "type": "Canvas", "fields": { "sortingOrder": 10 } } ],
              "children": [ { "name": "Continue", "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "anchoredPosition": [0, 120] } },
                { "type": "Image", "id": 1, "fields": { "color": "#40C080" } },
                { "type": "Button", "fields": { "targetGraphic": { "ref": 1 } } } ] } ] } }
            """;
        var popup = ContentReader.Build(ContentReader.Read("Popup", json))[0];
        var button = popup.Transform.GetChild(0).SceneObject;
        // Listing a RectTransform among the components makes it the object's own transform, in
        // place of a plain Transform.
        Assert.IsType<Engine.UI.RectTransform>(popup.Transform);
        Assert.Equal(new Vec2(0f, 120f), ((Engine.UI.RectTransform)button.Transform).anchoredPosition);
        Assert.Same(button.GetComponent<Engine.UI.Image>(), button.GetComponent<Engine.UI.Button>()!.targetGraphic);

        var text = ContentWriter.WriteTemplate(popup, "Popup");
        var again = ContentReader.Build(ContentReader.Read("Popup", text))[0];
        Assert.Equal(Encoding.UTF8.GetString(text), Encoding.UTF8.GetString(ContentWriter.WriteTemplate(again, "Popup")));

        var copy = EngineObject.Instantiate(popup);
        var copyButton = copy.Transform.GetChild(0).SceneObject;
        Assert.Equal(10, copy.GetComponent<Engine.UI.Canvas>()!.sortingOrder);
        // References inside the template must be redirected in the copy: its button has to drive
        // its own image, not the one in the original popup.
        Assert.Same(copyButton.GetComponent<Engine.UI.Image>(), copyButton.GetComponent<Engine.UI.Button>()!.targetGraphic);
        Assert.Equal(new Vec2(0.5f, 0f), ((Engine.UI.RectTransform)copyButton.Transform).anchorMin);
    }
}
