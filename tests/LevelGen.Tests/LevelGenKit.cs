using System.Text.Json;
using Engine;
using ZelvoGame.Authoring;

namespace LevelGen.Tests;

/// <summary>A headless engine on the repository's content folder, where levels are built, and small descriptions.</summary>
internal sealed class LevelGenKit : IDisposable
{
    public LevelGenKit()
    {
        Context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath(), ContentRoot = Repository.Content });
        ZelvoGame.GameContent.Register(Context);
    }

    public EngineContext Context { get; }

    public void Dispose() => Context.Dispose();

    /// <summary>A road drawn point by point: 44 units straight along +z at height 6, then a bend to the right, 3 wide.</summary>
    public static RoadShape DrawnRoad() => new()
    {
        points = [new(0f, 6f, 0f), new(0f, 6f, 12f), new(0f, 6f, 30f), new(0f, 6f, 44f), new(6f, 6.5f, 60f), new(8f, 6.5f, 72f)],
        width = 3f,
        segmentLength = 0.5f,
        kerbSegments = 4,
    };

    public static LevelDescription Level(RoadShape road, params RoadThing[] things) =>
        new() { summary = "A test level.", road = road, things = [.. things] };

    /// <summary>The objects at the top of a written scene file, by name, in order.</summary>
    public static List<JsonElement> Objects(byte[] scene)
    {
        using var doc = JsonDocument.Parse(scene, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return [.. doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.Clone())];
    }

    public static Vec3 Position(JsonElement o)
    {
        var p = o.GetProperty("position");
        return new Vec3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }
}
