// The soft scenery authoring command: runs JiggleMeshSerialized.Setup on every soft mesh of the named object
// templates (one spring-mounted body per vertex of the mesh as it is described now) and writes each template back
// in place, keeping the comment at its top:
//     dotnet run --project tools/JiggleSetup -- content templates/candy/jiggle_blob_mint [...]
// Run it after changing the mesh, the spring settings or the place of a soft mesh in such a template, then run
// tools/LevelGen so that the levels copy the new bodies, and commit what both write.

using System.Text;
using Engine;
using Engine.Content;
using ZelvoGame;

if (args.Length < 2 || args.Any(a => a.StartsWith('-')))
{
    Console.Error.WriteLine("usage: JiggleSetup CONTENT_FOLDER TEMPLATE [TEMPLATE ...]   (a template by name, e.g. templates/candy/jiggle_blob_mint)");
    return 2;
}
var contentRoot = Path.GetFullPath(args[0]);
if (!Directory.Exists(Path.Combine(contentRoot, "templates")))
{
    Console.Error.WriteLine($"JiggleSetup: '{contentRoot}' is not a content folder (it has no templates/).");
    return 2;
}

using var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath(), ContentRoot = contentRoot });
GameContent.Register(context);
context.Log.Message += e =>
{
    if (e.Level != LogLevel.Info)
        Console.Error.WriteLine($"[{e.Level}] {e.Message}");
};
int failed = 0;
foreach (var name in args.Skip(1))
{
    var path = Path.Combine(contentRoot, name + ".json");
    if (!File.Exists(path))
    {
        Console.Error.WriteLine($"JiggleSetup: {name}: no file {path}.");
        failed++;
        continue;
    }
    var template = Resources.Load<SceneObject>(name);
    if (template is null)
    {
        Console.Error.WriteLine($"JiggleSetup: {name}: the template did not load (see the errors above).");
        failed++;
        continue;
    }
    var copy = EngineObject.Instantiate(template);
    try
    {
        copy.Name = template.Name;
        var soft = copy.GetComponentsInChildren<JiggleMeshSerialized>(includeInactive: true);
        if (soft.Count == 0)
        {
            Console.Error.WriteLine($"JiggleSetup: {name}: the template has no JiggleMeshSerialized.");
            failed++;
            continue;
        }
        foreach (var jiggle in soft)
            jiggle.Setup();
        var bytes = ContentWriter.WriteTemplate(copy, name + ".json");
        var old = File.ReadAllBytes(path);
        byte[] written = [.. LeadingComment(old), .. bytes];
        if (written.AsSpan().SequenceEqual(old))
        {
            Console.WriteLine($"{name}: unchanged");
            continue;
        }
        File.WriteAllBytes(path, written);
        Console.WriteLine($"{name}: {string.Join(", ", soft.Select(j => $"{j.rigidbodies.Length} bodies"))}");
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine($"JiggleSetup: {name}: {e.Message}");
        failed++;
    }
    finally
    {
        EngineObject.DestroyImmediate(copy);
    }
}
if (context.Log.ErrorCount > 0)
{
    Console.Error.WriteLine($"JiggleSetup: the engine logged {context.Log.ErrorCount} error(s).");
    return 1;
}
return failed == 0 ? 0 : 1;

// The lines of comment the file opens with (the writer knows nothing of comments).
static byte[] LeadingComment(byte[] file)
{
    var text = Encoding.UTF8.GetString(file);
    int end = 0;
    while (end < text.Length && text.AsSpan(end).StartsWith("//"))
    {
        int newline = text.IndexOf('\n', end);
        end = newline < 0 ? text.Length : newline + 1;
    }
    return Encoding.UTF8.GetBytes(text[..end]);
}
