// The level authoring command: writes the scene file levels/LevelN of every description levels/descriptions/LevelN
// (or of those named), deterministically, into a content folder:
//     dotnet run --project tools/LevelGen -- content [Level3 ...]
// Each level is built in a headless engine from the folder's own templates, so run it again after changing a
// template that the levels copy (the player, the camera, a saw, a gate, ...) and commit what it writes.

using Engine;
using Engine.Content;
using LevelGen;
using ZelvoGame.Authoring;

const string descriptions = "levels/descriptions";

if (args.Length < 1 || args.Any(a => a.StartsWith('-')))
{
    Console.Error.WriteLine("usage: LevelGen CONTENT_FOLDER [LevelN ...]");
    return 2;
}
var contentRoot = Path.GetFullPath(args[0]);
var folder = Path.Combine(contentRoot, descriptions);
if (!Directory.Exists(Path.Combine(contentRoot, "templates")) || !Directory.Exists(folder))
{
    Console.Error.WriteLine($"LevelGen: '{contentRoot}' is not a content folder with level descriptions (it has no templates/ or {descriptions}/).");
    return 2;
}
var names = args.Length > 1
    ? args.Skip(1).ToList()
    : Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().OrderBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal).ToList();

using var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath(), ContentRoot = contentRoot });
ZelvoGame.GameContent.Register(context);
context.Log.Message += e =>
{
    if (e.Level != LogLevel.Info)
        Console.Error.WriteLine($"[{e.Level}] {e.Message}");
};
int failed = 0;
foreach (var name in names)
{
    string description = $"{descriptions}/{name}";
    var level = ContentService.Of(context).Load(description, typeof(LevelDescription), out var problem) as LevelDescription;
    if (level is null)
    {
        Console.Error.WriteLine($"LevelGen: {description}: {problem}");
        failed++;
        continue;
    }
    string scene = $"levels/{name}";
    try
    {
        var bytes = LevelScene.Build(context, level, scene);
        var path = Path.Combine(contentRoot, scene + ".json");
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"{Path.GetRelativePath(Environment.CurrentDirectory, path)}: {bytes.Length / 1024.0:0.0} KB");
    }
    catch (InvalidDataException e)
    {
        Console.Error.WriteLine($"LevelGen: {description}: {e.Message}");
        failed++;
    }
}
if (context.Log.ErrorCount > 0)
{
    Console.Error.WriteLine($"LevelGen: the engine logged {context.Log.ErrorCount} error(s) while building.");
    return 1;
}
return failed == 0 ? 0 : 1;
