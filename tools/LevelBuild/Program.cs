// Writes the level scene files from their layouts (Levels.cs), deterministically, into a content folder:
//     dotnet run --project tools/LevelBuild -- content
// Each level is built in a headless engine from the folder's own templates, so run it again after changing a
// template that the levels copy (the player, the camera, a saw, a gate, ...) and commit what it writes.

using Engine;
using LevelBuild;

if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: LevelBuild CONTENT_FOLDER");
    return 2;
}
var contentRoot = Path.GetFullPath(args[0]);
if (!Directory.Exists(Path.Combine(contentRoot, "templates")))
{
    Console.Error.WriteLine($"LevelBuild: '{contentRoot}' is not a content folder (it has no templates/).");
    return 2;
}

using var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath(), ContentRoot = contentRoot });
ZelvoGame.GameContent.Register(context);
context.Log.Message += e =>
{
    if (e.Level != LogLevel.Info)
        Console.Error.WriteLine($"[{e.Level}] {e.Message}");
};
foreach (var layout in Levels.All)
{
    var bytes = LevelBuilder.Build(context, layout);
    var path = Path.Combine(contentRoot, layout.Name + ".json");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{Path.GetRelativePath(Environment.CurrentDirectory, path)}: {bytes.Length / 1024.0:0.0} KB");
}
if (context.Log.ErrorCount > 0)
{
    Console.Error.WriteLine($"LevelBuild: the engine logged {context.Log.ErrorCount} error(s) while building.");
    return 1;
}
return 0;
