using Zelvo.App;

namespace App.Tests;

/// <summary>The app run in-process with its output captured.</summary>
internal static class AppRun
{
    public static (int Code, string Output, string[] ErrorLines) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}

/// <summary>
/// A temporary folder for command-line cases: a plain file "afile", a folder "shot.png", an empty data folder
/// "data", and a content folder "content" with the scene files given to <see cref="Scene"/>.
/// </summary>
internal sealed class CommandLineFolder : IDisposable
{
    public CommandLineFolder()
    {
        Root = Directory.CreateTempSubdirectory("zelvo-cli-").FullName;
        File.WriteAllText(Path.Combine(Root, "afile"), "not a folder");
        Directory.CreateDirectory(Path.Combine(Root, "shot.png"));
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }

    public string Content => Path.Combine(Root, "content");

    /// <summary>Writes the scene file <paramref name="name"/> (a resource name) holding <paramref name="objects"/> (JSON objects).</summary>
    public CommandLineFolder Scene(string name, string objects)
    {
        var path = Path.Combine(Content, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $$"""{ "kind": "scene", "objects": [ {{objects}} ] }""");
        return this;
    }

    /// <summary>
    /// Copies the game's content from the repository into the content folder, except its levels and their list, and
    /// lists <paramref name="levels"/> (scene names) as the levels instead.
    /// </summary>
    public CommandLineFolder GameContent(params string[] levels)
    {
        var from = RepositoryContent();
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("levels" + Path.DirectorySeparatorChar, StringComparison.Ordinal) || relative == "DefLevelList.json")
                continue;
            var target = Path.Combine(Content, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var list = string.Join(", ", levels.Select(l => $$"""{ "scenePath": "{{l}}" }"""));
        File.WriteAllText(Path.Combine(Content, "DefLevelList.json"), $$"""{ "kind": "asset", "type": "LevelListScriptable", "fields": { "levels": [ {{list}} ] } }""");
        return this;
    }

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository root (Zelvo.slnx) is not above the test binaries.");
    }

    /// <summary><paramref name="args"/> with "{root}" replaced by the folder's path.</summary>
    public string[] Args(string args) => args.Replace("{root}", Root, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
