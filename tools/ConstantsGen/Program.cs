// The constant classes' authoring command: writes Tags, PhysicsLayers and AnimationConstants
// (src/ZelvoGame/constants) from the project settings of the repository's content folder, or of CONTENT_FOLDER:
//     dotnet run --project tools/ConstantsGen [-- CONTENT_FOLDER]
// Run it after changing content/project/tags.json, layers.json or animator_states.json and commit what it writes; a
// test fails while the committed classes differ from what it would write.

using ConstantsGen;

if (args.Length > 1 || args.Any(a => a.StartsWith('-')))
{
    Console.Error.WriteLine("usage: ConstantsGen [CONTENT_FOLDER]");
    return 2;
}
string? root = ConstantsWriter.FindRepositoryRoot(Environment.CurrentDirectory);
if (root is null)
{
    Console.Error.WriteLine($"ConstantsGen: run it inside the source tree (no {ConstantsWriter.SolutionFile} above {Environment.CurrentDirectory}).");
    return 2;
}
string? content = args.Length == 1 ? Path.GetFullPath(args[0]) : null;
if (content is not null && !Directory.Exists(content))
{
    Console.Error.WriteLine($"ConstantsGen: there is no folder '{content}'.");
    return 2;
}
try
{
    foreach (var (path, changed) in ConstantsWriter.WriteInto(root, content))
        Console.WriteLine($"{(changed ? "wrote" : "unchanged")} {Path.GetRelativePath(root, path)}");
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"ConstantsGen: {e.Message}");
    return 1;
}
