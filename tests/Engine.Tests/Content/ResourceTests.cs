/*
 * Exercises loading content by name and building meshes in code. A loading test opens a
 * `TestEngine`, fills a `TempContent` with files and calls `Use()` before it asks `Resources.Load`
 * for anything. Refused content comes back as null with the reason in the engine's log, so those
 * tests check both; the log keeps its entries for the whole test, so a check for zero errors has
 * to come before the loads meant to fail. Tests of pure geometry need no engine: they call
 * `ProceduralMesh` directly and check winding, normals, vertex counts and closed edges.
 */
using System.Text;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>
/// A plain class, not an asset: it is filled in place from a nested JSON object such as {
/// "scenePath": "Level1" }, matched by field name.
/// </summary>
public sealed class SceneRef
{
    public string scenePath = "";
}

/// <summary>
/// Content files name this class in "type" and its fields in "fields", so renaming either breaks
/// the JSON in the tests below and the error texts they expect.
/// </summary>
public sealed class TestLevelList : DataAsset
{
    public SceneRef[] levels = [];
    /// <summary>
    /// No JSON here sets this field, so reading 1 back after a load shows that an omitted field
    /// keeps its initializer.
    /// </summary>
    public float weight = 1f;
    /// <summary>
    /// Written in JSON as the name of another resource, which lets two lists point at each other
    /// for the loop test.
    /// </summary>
    public TestLevelList? next;
}

public class ResourceTests
{
    /// <summary>
    /// Only the start of a PNG, with no pixel data. The load test reads 16 by 8 back as the
    /// texture's size, so the two must change together.
    /// </summary>
    private static readonly byte[] TinyPngHeader =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 16, 0, 0, 0, 8, 8, 6, 0, 0, 0,
    ];

    /// <summary>
    /// Each case pairs a name with a piece of the error it must cause. Level1.json really exists in
    /// the content folder, so "./Level1" is refused for its form and not because nothing is there.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", "leaves the content folder")]
    [InlineData("/etc/passwd", "absolute path")]
    [InlineData("levels\\Level1", "backslash")]
    [InlineData("levels//Level1", "empty folder name")]
    [InlineData("./Level1", "leaves the content folder")]
    [InlineData("levels/../../Level1", "leaves the content folder")]
    [InlineData("C:/Windows/win", "':'")]
    [InlineData("", "empty")]
    public void Load_NameThatLeavesTheContentFolder_IsRefusedWithAnError(string name, string reason)
    {
        using var engine = new TestEngine();
        using var content = new TempContent().Add("Level1.json", """{ "kind": "template", "object": { "name": "L" } }""").Use();
        Assert.Null(Resources.Load<SceneObject>(name));
        // Exactly one error: a refused name must not also be reported as missing.
        Assert.Equal(1, engine.Context.Log.ErrorCount);
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, reason), string.Join("\n", engine.Context.Log.Entries()));
    }

    /// <summary>
    /// Covers names that look harmless but reach outside through the file system, once by a linked
    /// file and once by a linked folder. It is skippable because a system or account may not allow
    /// symbolic links.
    /// </summary>
    [SkippableFact]
    public void Load_LinkToAFileOutsideTheFolder_IsRefused()
    {
        using var engine = new TestEngine();
        using var content = new TempContent().Use();
        // The random part keeps runs that share the temp folder from colliding.
        var outside = Path.Combine(Path.GetTempPath(), "zelvo-outside-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(outside, TinyPngHeader);
        try
        {
            try
            {
                File.CreateSymbolicLink(Path.Combine(content.Root, "Sneaky.png"), outside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                // Skipping throws, so the test ends here, and the outer finally still deletes the
                // file.
                Skip.If(true, $"symbolic links cannot be made here: {e.Message}");
            }
            // The link leads to the folder holding the outside file, so "elsewhere/" plus its name
            // reaches that same file by a folder link and must give the other message.
            Directory.CreateSymbolicLink(Path.Combine(content.Root, "elsewhere"), Path.GetDirectoryName(outside)!);
            Assert.Null(Resources.Load<Texture2D>("Sneaky"));
            Assert.True(engine.Context.Log.Contains(LogLevel.Error, "links to a file outside the content folder"));
            // Resource names carry no extension, so ".png" is dropped.
            Assert.Null(Resources.Load<Texture2D>("elsewhere/" + Path.GetFileNameWithoutExtension(outside)));
            Assert.True(engine.Context.Log.Contains(LogLevel.Error, "through a link to a folder outside"));
        }
        finally
        {
            // The file lies outside the content folder, so the test has to remove it itself.
            File.Delete(outside);
        }
    }

    [Fact]
    public void Load_DataAssetMaterialMeshAndFiles_ByName_CachedPerContext()
    {
        using var engine = new TestEngine();
        using var content = new TempContent()
            .Add("DefLevelList.json", """{ "kind": "asset", "type": "TestLevelList", "fields": { "levels": [ { "scenePath": "Level1" }, { "scenePath": "Level2" } ] } }""")
            .Add("materials/Candy.json", """{ "kind": "asset", "type": "Material", "fields": { "color": "#FF8000", "mainTexture": "textures/Stripes" } }""")
            .Add("meshes/Ball.json", """{ "kind": "mesh", "generator": "sphere", "radius": 2, "segments": 6, "rings": 4 }""")
            .Add("textures/Stripes.png", TinyPngHeader)
            .Add("fonts/Main.ttf", [0, 1, 0, 0])
            .Add("sounds/Pop.wav", "RIFF")
            .Use();

        var list = Resources.Load<TestLevelList>("DefLevelList")!;
        Assert.Equal(["Level1", "Level2"], list.levels.Select(l => l.scenePath));
        Assert.Equal(1f, list.weight);
        Assert.Equal("DefLevelList", list.Name);
        // Asking by the base type gives the same instance, so the requested type does not split
        // the cache.
        Assert.Same(list, Resources.Load<DataAsset>("DefLevelList"));

        var material = Resources.Load<Material>("materials/Candy")!;
        Assert.Equal("#FF8000", material.color.ToHex());
        // The name inside the material's JSON resolves to the same cached texture as a direct
        // load.
        Assert.Same(Resources.Load<Texture2D>("textures/Stripes"), material.mainTexture);
        Assert.Equal((16, 8), (material.mainTexture!.Width, material.mainTexture.Height));
        // One image serves as texture and as sprite; the sprite wraps the cached texture instead
        // of holding a second one.
        Assert.Same(material.mainTexture, Resources.Load<Sprite>("textures/Stripes")!.Texture);

        var ball = Resources.Load<Mesh>("meshes/Ball")!;
        // Extents are half sizes, so a sphere of radius 2 has 2 here; the last argument is the
        // number of decimals compared.
        Assert.Equal(2f, ball.Bounds.extents.Y, 3);
        // The font and sound files hold only a few bytes, so these loads must succeed without
        // complete font or audio data.
        Assert.EndsWith("Main.ttf", Resources.Load<FontAsset>("fonts/Main")!.SourcePath);
        Assert.EndsWith("Pop.wav", Resources.Load<AudioClip>("sounds/Pop")!.SourcePath);
        Assert.Equal(0, engine.Context.Log.ErrorCount);

        // The asset is already cached by now, yet a request for an unrelated type must still fail
        // with an error and not a cast exception.
        Assert.Null(Resources.Load<Material>("DefLevelList"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "is a TestLevelList, not a Material"));
        Assert.Null(Resources.Load<SceneObject>("Missing"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "no resource 'Missing'"));
    }

    /// <summary>
    /// An error carries the trail of references to the bad value. For a template each step gives
    /// resource name, object name, then component and field; for an asset, resource name, then type
    /// and field.
    /// </summary>
    [Fact]
    public void Load_MalformedOrLoopingFiles_ReportTheFileObjectAndField()
    {
        using var engine = new TestEngine();
        using var content = new TempContent()
            .Add("Bad.json", """{ "kind": "template", "object": { "name": "Bad", "components": [ { "type": "KitchenSink", "fields": { "count": 1.5 } } ] } }""")
            .Add("Outer.json", """{ "kind": "template", "object": { "name": "Outer", "components": [ { "type": "KitchenSink", "fields": { "target": "Bad" } } ] } }""")
            .Add("Loop.json", """{ "kind": "template", "object": { "name": "Loop", "components": [ { "type": "KitchenSink", "fields": { "target": "Loop" } } ] } }""")
            .Add("ListA.json", """{ "kind": "asset", "type": "TestLevelList", "fields": { "next": "ListB" } }""")
            .Add("ListB.json", """{ "kind": "asset", "type": "TestLevelList", "fields": { "next": "ListA" } }""")
            .Use();
        // Outer.target leads to Bad, whose count of 1.5 is not whole, so Outer fails too. "Outer"
        // and "Bad" appear twice because each object is named like its file.
        Assert.Null(Resources.Load<SceneObject>("Outer"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "Outer: Outer: KitchenSink.target: Bad: Bad: KitchenSink.count: expected a whole number"),
            string.Join("\n", engine.Context.Log.Entries()));
        Assert.Null(Resources.Load<SceneObject>("Loop"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "template 'Loop' refers to itself"));
        // ListA loads ListB, which asks for ListA while that is still loading, so the loop is
        // reported at ListB's field and names ListA.
        Assert.Null(Resources.Load<TestLevelList>("ListA"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "ListA: TestLevelList.next: ListB: TestLevelList.next: 'ListA' refers to itself"),
            string.Join("\n", engine.Context.Log.Entries()));
    }

    /// <summary>
    /// The winding test takes the centroid of a triangle as its outward direction, so a solid added
    /// here must be convex and surround the origin. A flat mesh must be named "plane" or "disc" to
    /// be judged against +Y. In the fully rounded box the radius 0.2 is half the smallest side,
    /// 0.4.
    /// </summary>
    public static TheoryData<string, Mesh> Generated => new()
    {
        { "box", ProceduralMesh.Box(new Vec3(1f, 2f, 3f)) },
        { "rounded box", ProceduralMesh.RoundedBox(new Vec3(1.6f, 1.2f, 0.8f), 0.15f, 3) },
        { "fully rounded box", ProceduralMesh.RoundedBox(new Vec3(1f, 0.4f, 2f), 0.2f, 2) },
        { "sphere", ProceduralMesh.Sphere(0.5f, 12, 8) },
        { "welded sphere", ProceduralMesh.Sphere(0.5f, 12, 8, welded: true) },
        { "capsule", ProceduralMesh.Capsule(0.5f, 3f, 10, 4) },
        { "cylinder", ProceduralMesh.Cylinder(1f, 2f, 9) },
        { "open cylinder", ProceduralMesh.Cylinder(1f, 2f, 9, caps: false) },
        { "plane", ProceduralMesh.Plane(4f, 2f, 3) },
        { "disc", ProceduralMesh.Disc(1f, 7) },
    };

    [Theory]
    [MemberData(nameof(Generated))]
    public void Generators_WindTrianglesSoTheirFrontFacesOutward(string generator, Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.True(t.Length >= 3, generator);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.Colors.Length);
        bool flat = generator is "plane" or "disc";
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The winding decides this direction: corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0),
            // and swapping the last two flips it. A triangle without area gives zero and fails the
            // strict checks below.
            var face = Vec3.Cross(b - a, c - a);
            var outward = flat ? Vec3.UnitY : (a + b + c) / 3f;
            Assert.True(Vec3.Dot(face, outward) > 0f, $"{generator}: triangle {i / 3} faces inward");
            Assert.True(Vec3.Dot(face, n[t[i]]) > 0f, $"{generator}: triangle {i / 3} disagrees with its normals");
        }
    }

    /// <summary>
    /// With 12 segments and 6 rings the ordinary sphere has 7 × 13 = 91 vertices and the welded one
    /// 5 × 12 + 2 = 62. With 3 and 2, the counts are 12 and 5.
    /// </summary>
    [Theory]
    [InlineData(12, 6)]
    [InlineData(3, 2)]
    public void WeldedSphere_HasOneVertexPerPlaceOfTheOrdinarySphere_AndIsClosed(int segments, int rings)
    {
        var ordinary = ProceduralMesh.Sphere(0.35f, segments, rings);
        var welded = ProceduralMesh.Sphere(0.35f, segments, rings, welded: true);

        // The ordinary sphere repeats its poles on every column and its seam on every inner row.
        Assert.Equal((rings + 1) * (segments + 1), ordinary.VertexCount);
        // Only the inner rows carry a full ring, without a repeated seam vertex, and each pole is
        // a single vertex.
        Assert.Equal((rings - 1) * segments + 2, welded.VertexCount);
        var v = welded.Vertices.ToArray();
        var places = ordinary.Vertices.ToArray();
        for (int i = 0; i < v.Length; i++)
        {
            // Welded vertices must lie more than 1e-4 apart while places match within 1e-5, so no
            // ordinary place can match two of them. With the reverse search below, both spheres
            // cover exactly the same places.
            for (int k = 0; k < i; k++)
                Assert.True(Vec3.Distance(v[i], v[k]) > 1e-4f, $"vertices {k} and {i} share a place");
            var here = v[i];
            Assert.Contains(places, o => Vec3.Distance(o, here) < 1e-5f);
            // The sphere is centred on the origin, so position divided by radius is the unit
            // normal.
            Assert.True(Vec3.Distance(v[i] / 0.35f, welded.Normals[i]) < 1e-5f, $"vertex {i}: the normal is not the sphere's");
        }
        foreach (var o in places)
            Assert.Contains(v, w => Vec3.Distance(o, w) < 1e-5f);

        // The same surface: as many triangles, and every edge shared by exactly two of them (no hole, no seam).
        var t = welded.Triangles;
        Assert.Equal(ordinary.Triangles.Length, t.Length);
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle: for e = 2 the edge runs from corner 2 back to
                // corner 0.
                int a = t[i + e], b = t[i + (e + 1) % 3];
                // Neighbouring triangles walk a shared edge in opposite directions; putting the
                // smaller index first gives both the same key.
                var key = (Math.Min(a, b), Math.Max(a, b));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // A count of 1 would be a hole or an unwelded seam, and 3 or more would be surfaces
        // meeting in one edge.
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    [Fact]
    public void WeldedSphere_ReadsAndWritesAsTheSphereGeneratorsOption()
    {
        using var engine = new TestEngine();
        using var content = new TempContent()
            .Add("meshes/Blob.json", """{ "kind": "mesh", "generator": "sphere", "radius": 1, "segments": 8, "rings": 4, "welded": true }""")
            .Add("meshes/Ball.json", """{ "kind": "mesh", "generator": "sphere", "radius": 1, "segments": 8, "rings": 4, "welded": false }""")
            .Add("meshes/Bad.json", """{ "kind": "mesh", "generator": "sphere", "welded": 1 }""")
            .Add("meshes/Box.json", """{ "kind": "mesh", "generator": "box", "welded": true }""")
            .Use();

        // Three inner rows of 8 plus two poles make 26 vertices; the unwelded ball below has 5
        // rows of 9, which is 45. The counts show whether the option took effect.
        Assert.Equal(3 * 8 + 2, Resources.Load<Mesh>("meshes/Blob")!.VertexCount);
        Assert.Equal(5 * 9, Resources.Load<Mesh>("meshes/Ball")!.VertexCount);
        Assert.Equal(0, engine.Context.Log.ErrorCount);
        // The number 1 is not accepted in place of true.
        Assert.Null(Resources.Load<Mesh>("meshes/Bad"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "welded: expected true or false"), string.Join("\n", engine.Context.Log.Entries()));
        // The value is valid here, but an option foreign to the generator is an error and is not
        // ignored.
        Assert.Null(Resources.Load<Mesh>("meshes/Box"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "the box generator takes no \"welded\""));

        // Written inline, the option is kept when set and left out otherwise.
        var holder = new SceneObject("Holder");
        var a = holder.AddComponent<KitchenSink>();
        a.mesh = ProceduralMesh.Sphere(1f, 8, 4, welded: true);
        var text = Encoding.UTF8.GetString(ContentWriter.WriteTemplate(holder, "Holder"));
        Assert.Contains("\"welded\": true", text);
        // Reading the written text back and building it shows that the option survives a round
        // trip, not just that the word is printed.
        var copy = ContentReader.Build(ContentReader.Read("Holder", Encoding.UTF8.GetBytes(text)))[0];
        Assert.Equal(3 * 8 + 2, copy.GetComponent<KitchenSink>()!.mesh!.VertexCount);
        a.mesh = ProceduralMesh.Sphere(1f, 8, 4);
        Assert.DoesNotContain("welded", Encoding.UTF8.GetString(ContentWriter.WriteTemplate(holder, "Holder")));
    }

    /// <summary>
    /// In the second case the radius is exactly half the height, so the inner box has no thickness
    /// in Y, and there is only one segment per rounding.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 1.2f, 0.8f, 0.15f, 3)]
    [InlineData(1f, 0.4f, 2f, 0.2f, 1)]
    public void RoundedBox_LiesOnTheRoundedSurface_FillsItsSize_AndIsClosed(float x, float y, float z, float radius, int segments)
    {
        var size = new Vec3(x, y, z);
        var mesh = ProceduralMesh.RoundedBox(size, radius, segments);

        // Half the size of the box left after taking the radius off each side: for 1.6 × 1.2 × 0.8
        // and 0.15 this is (0.65, 0.45, 0.25).
        var inner = size / 2f - new Vec3(radius);
        var v = mesh.Vertices;
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        for (int i = 0; i < v.Length; i++)
        {
            // Every vertex is the radius away from the inner box, along its normal.
            var core = Vec3.Clamp(v[i], -inner, inner);
            Assert.Equal(radius, Vec3.Distance(v[i], core), 4);
            // The direction from the nearest point of the inner box to the vertex is the true
            // surface normal, on flat faces and rounded parts alike.
            Assert.True(Vec3.Distance(Vec3.Normalize(v[i] - core), mesh.Normals[i]) < 1e-4f, $"vertex {i}: the normal leaves the surface askew");
            min = Vec3.Min(min, v[i]);
            max = Vec3.Max(max, v[i]);
        }
        // Lying on the surface is not enough, since a mesh missing a whole side would pass that
        // check; the vertices must also reach the full size on all six sides.
        Assert.True(Vec3.Distance(min, -size / 2f) < 1e-4f && Vec3.Distance(max, size / 2f) < 1e-4f, $"bounds {min} to {max}");

        // Closed: every edge, counted by the places of its ends (the faces' grids meet without sharing vertices),
        // belongs to exactly two triangles.
        static (int, int, int) Key(Vec3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = Key(v[t[i + e]]);
                var b = Key(v[t[i + (e + 1) % 3]]);
                // Tuples compare by X, then Y, then Z, which gives the two ends a fixed order
                // whichever way a triangle walks the edge.
                var key = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    [Fact]
    public void RoundedBox_ReadsFromContent_AndRefusesARadiusTooLarge()
    {
        using var engine = new TestEngine();
        using var content = new TempContent()
            .Add("meshes/Block.json", """{ "kind": "mesh", "generator": "roundedBox", "size": [1.6, 1.2, 0.8], "radius": 0.15, "segments": 2 }""")
            .Add("meshes/Fat.json", """{ "kind": "mesh", "generator": "roundedBox", "size": [1, 1, 0.2], "radius": 0.2 }""")
            .Use();

        // Per axis 2 × 2 + 2 grid lines: six faces of 6 × 6 vertices.
        Assert.Equal(6 * 36, Resources.Load<Mesh>("meshes/Block")!.VertexCount);
        Assert.Equal(0, engine.Context.Log.ErrorCount);
        // The smallest side is 0.2, so the radius may be at most 0.1 and 0.2 is refused. Exactly
        // half is allowed, as the fully rounded boxes above rely on.
        Assert.Null(Resources.Load<Mesh>("meshes/Fat"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "radius must be positive and at most half the smallest size"), string.Join("\n", engine.Context.Log.Entries()));
    }
}
