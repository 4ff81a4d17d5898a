/*
 * Measures reading, building, loading and copying scene content, from a bare JSON parse up to a
 * full scene load, so that the cost of each stage can be told from its neighbours. Setup generates
 * the JSON, writes it to a temporary folder and opens one engine context that the benchmarks
 * share. Benchmarks that make objects live end in SettleStarts, at once or every 256th call, so
 * one call's pending starts do not pile up for later ones. The component classes exist only to
 * give the generated JSON fields of many kinds to fill.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;

namespace Zelvo.Bench.Content;

/// <summary>
/// The JSON written by ObjectText names this class and its fields as strings, so a rename here must
/// be repeated there; the same holds for the other component classes.
/// </summary>
public class BenchMover : Behaviour
{
    public float speed = 1f;
    public Vec3 direction = Vec3.UnitZ;
    public bool loop;
    public BenchTarget? target;
}

public class BenchTarget : Behaviour
{
    public int points = 10;
    public string label = "";
    public Color tint = Color.White;
}

public class BenchPath : Behaviour
{
    public List<Vec3> points = new();
    public float width = 1f;
}

public class BenchLink : Behaviour
{
    /// <summary>
    /// The generated JSON gives both fields the id of the object that carries them, so one id is
    /// resolved once as an object and once as its transform.
    /// </summary>
    public SceneObject? other;
    public Transform? anchor;
    public Quat turn = Quat.Identity;
}

/// <summary>
/// Loading a scene of 2,000 objects with 4 components each (500 roots with 3 children; numbers, vectors, colours,
/// lists and references between objects), and instantiating a template of 20 objects.
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    private string root = null!;
    private byte[] sceneBytes = null!;
    private ContentFile checkedScene = null!;
    private EngineContext context = null!;
    private SceneObject template = null!;
    private int copies;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "zelvo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        sceneBytes = Encoding.UTF8.GetBytes(SceneText(500, 3));
        // The same bytes go to disk and stay in memory, so the file and in-memory benchmarks work
        // on identical input.
        File.WriteAllBytes(Path.Combine(root, "Big.json"), sceneBytes);
        File.WriteAllText(Path.Combine(root, "Twenty.json"), TemplateText());
        context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = root });
        // Must precede the reads below, whose JSON refers to the component classes of this
        // assembly by name.
        context.Content.RegisterAssembly(typeof(ContentBench).Assembly);
        Resources.Root = root;
        checkedScene = ContentReader.Read("Big", sceneBytes);
        template = Resources.Load<SceneObject>("Twenty")!;
        // Loads the scene once before measuring, so LoadCached finds the file already read even
        // when it runs alone.
        SceneManager.LoadScene("Big");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        context.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Description = "JSON parse only (the floor of reading)")]
    public int ParseOnly()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(sceneBytes);
        // Counts root objects only, so the result is 500: the other 1,500 are nested under
        // "children".
        return doc.RootElement.GetProperty("objects").GetArrayLength();
    }

    [Benchmark(Description = "read the 1.1 MB scene file, plain (File.ReadAllBytes)")]
    public int ReadFilePlain() => File.ReadAllBytes(Path.Combine(root, "Big.json")).Length;

    [Benchmark(Description = "read the 1.1 MB scene file as loading does (regular file within the limit)")]
    public int ReadFileChecked()
    {
        string path = Path.Combine(root, "Big.json");
        // The loader's two steps: finding the resource (kind and size, opens nothing), then the checked read.
        _ = RegularFile.Problem(path, ContentService.MaxFileBytes);
        return RegularFile.TryReadAllBytes(path, ContentService.MaxFileBytes, out _)!.Length;
    }

    [Benchmark(Description = "read and check 2,000 objects")]
    public ContentFile Read() => ContentReader.Read("Big", sceneBytes);

    [Benchmark(Description = "LoadScene 2,000 objects, cold (read, check, build, replace)")]
    public Scene? LoadCold()
    {
        // Assigning the root, even to the same folder, empties the content cache; without it this
        // would measure the same as LoadCached.
        Resources.Root = root;
        var scene = SceneManager.LoadScene("Big");
        SettleStarts();
        return scene;
    }

    [Benchmark(Description = "LoadScene 2,000 objects, file cached (build, replace)")]
    public Scene? LoadCached()
    {
        var scene = SceneManager.LoadScene("Big");
        SettleStarts();
        return scene;
    }

    [Benchmark(Description = "build 2,000 objects from a checked file")]
    public int Build()
    {
        // The checked file is reused by every call, so only building, destroying and settling are
        // timed, with no reading.
        var roots = ContentReader.Build(checkedScene);
        foreach (var r in roots)
            EngineObject.DestroyImmediate(r);
        SettleStarts();
        return roots.Count;
    }

    [Benchmark(Description = "instantiate a 20-object template (and destroy the copy)")]
    public int Instantiate()
    {
        var copy = EngineObject.Instantiate(template, new Vec3(1f, 0f, 0f), Quat.Identity);
        int id = copy.InstanceId;
        EngineObject.DestroyImmediate(copy);
        // A frame per copy would swamp the figure. With 20 objects of 4 components, 256 copies
        // bring at most 20,480 behaviours between two frames.
        if (++copies % 256 == 0)
            SettleStarts();
        return id;
    }

    /// <summary>
    /// Behaviours that became live wait for their start callback until the next frame; an empty frame here keeps
    /// that queue from growing without bound while no frames run (its cost is part of the figures, amortised).
    /// </summary>
    private void SettleStarts() => context.RunFrame(0f);

    /// <summary>
    /// Object ids are index * 10 and the target component takes the next number, so they never
    /// collide while indices are distinct. Index 7 gives object 70, target 71, position [7, 0, 7]
    /// and speed 3.5.
    /// </summary>
    private static string ObjectText(int index, int children)
    {
        var sb = new StringBuilder();
        sb.Append($$"""{ "id": {{index * 10}}, "name": "Object{{index}}", "position": [{{index % 17}}, 0, {{index}}], "rotation": [0, {{index % 360}}, 0], """);
        sb.Append($$"""
            "components": [
              { "type": "BenchMover", "fields": { "speed": {{1 + index % 5}}.5, "direction": [0, 0, 1], "loop": true, "target": { "ref": {{index * 10 + 1}} } } },
              { "type": "BenchTarget", "id": {{index * 10 + 1}}, "fields": { "points": {{index}}, "label": "target {{index}}", "tint": "#FF8040" } },
              { "type": "BenchPath", "fields": { "points": [[0, 0, 0], [1, 0, 2], [2, 0, 4]], "width": 2 } },
              { "type": "BenchLink", "fields": { "other": { "ref": {{index * 10}} }, "anchor": { "ref": {{index * 10}} }, "turn": [0, 45, 0] } } ]
            """);
        if (children > 0)
        {
            sb.Append(", \"children\": [");
            for (int c = 0; c < children; c++)
            {
                if (c > 0)
                    sb.Append(',');
                // Children take the indices right after their parent's and get none of their own,
                // so nesting stops at one level.
                sb.Append(ObjectText(index + 1 + c, 0));
            }
            sb.Append(']');
        }
        sb.Append(" }");
        return sb.ToString();
    }

    private static string SceneText(int roots, int children)
    {
        var items = new List<string>();
        // Each root skips the indices its children use: with 3 children, root 2 has index 8 and
        // its children 9 to 11.
        for (int r = 0; r < roots; r++)
            items.Add(ObjectText(r * (children + 1), children));
        return $$"""{ "kind": "scene", "objects": [ {{string.Join(",\n", items)}} ] }""";
    }

    /// <summary>
    /// One root and 19 children make the 20 objects, with indices 0 to 19.
    /// </summary>
    private static string TemplateText() =>
        $$"""{ "kind": "template", "object": {{ObjectText(0, 19)}} }""";
}
