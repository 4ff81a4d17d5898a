using System.Globalization;
using System.Text;
using ZelvoGame;
using ZelvoLib;

namespace ConstantsGen;

/// <summary>
/// Writes the game's constant classes from its tables (<see cref="ProjectTables"/>): <c>Tags</c>,
/// <c>PhysicsLayers</c> and <c>AnimationConstants</c>, committed under <see cref="OutputFolder"/> of the repository.
/// </summary>
public static class ConstantsWriter
{
    /// <summary>Where the generated classes live, relative to the repository root.</summary>
    public const string OutputFolder = "src/ZelvoGame/constants";

    /// <summary>The file the solution is recognised by when looking for the repository root.</summary>
    public const string SolutionFile = "Zelvo.slnx";

    /// <summary>The command that writes the classes, as their header names it.</summary>
    public const string Command = "dotnet run --project tools/ConstantsGen";

    /// <summary>One generated file: its name in <see cref="OutputFolder"/> and its text.</summary>
    public readonly record struct GeneratedFile(string FileName, string Text);

    /// <summary>The texts of the three classes for the content in <paramref name="contentDir"/>.</summary>
    /// <exception cref="InvalidDataException">The tables do not read (see <see cref="ProjectTables.Read"/>); the message names the file and the field.</exception>
    public static IReadOnlyList<GeneratedFile> Generate(string contentDir)
    {
        var tables = ProjectTables.Read(contentDir);
        return
        [
            new("Tags.g.cs", BuildTags(tables)),
            new("PhysicsLayers.g.cs", BuildLayers(tables)),
            new("AnimationConstants.g.cs", BuildAnimations(tables)),
        ];
    }

    /// <summary>
    /// Generates into <paramref name="repositoryRoot"/>/<see cref="OutputFolder"/>, writing only files whose text
    /// changed. <paramref name="contentDir"/> defaults to the repository's content folder.
    /// </summary>
    /// <returns>Every generated file's path and whether it was rewritten.</returns>
    public static IReadOnlyList<(string Path, bool Changed)> WriteInto(string repositoryRoot, string? contentDir = null)
    {
        var files = Generate(contentDir ?? Path.Combine(repositoryRoot, "content"));
        string output = Path.Combine(repositoryRoot, OutputFolder);
        Directory.CreateDirectory(output);
        var result = new List<(string, bool)>();
        foreach (var (name, text) in files)
        {
            string path = Path.Combine(output, name);
            bool changed = !File.Exists(path) || File.ReadAllText(path) != text;
            if (changed)
                File.WriteAllText(path, text, new UTF8Encoding(false));
            result.Add((path, changed));
        }
        return result;
    }

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file, or null.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                return dir.FullName;
        return null;
    }

    private static string BuildTags(ProjectTables tables)
    {
        var gen = new ClassGenerator("Tags", true);
        foreach (var tag in tables.Tags)
            gen.DefineConstString(tag.Id, tag.Name);
        return Header(ProjectTables.TagsFile) + gen.CloseClass();
    }

    private static string BuildLayers(ProjectTables tables)
    {
        // The numbers are written out as constants, not looked up when the class is first used: a lookup would
        // fix, for the whole process, whatever layer table happened to be current at that moment (a test or tool
        // with layers of its own would give every later user its numbers).
        var gen = new ClassGenerator("PhysicsLayers", true);
        foreach (var layer in tables.Layers)
            gen.DefineConstString(layer.NameId, layer.Name);
        gen.WriteLine();
        foreach (var layer in tables.Layers)
            gen.WriteLine($"public const int {layer.NumberId} = {layer.Number.ToString(CultureInfo.InvariantCulture)};");
        return Header(ProjectTables.LayersFile) + gen.CloseClass();
    }

    private static string BuildAnimations(ProjectTables tables)
    {
        var gen = new ClassGenerator("AnimationConstants", true);
        gen.Use("Engine.Animation");
        foreach (var state in tables.States)
        {
            gen.DefineConstString(state.NameId, state.Name);
            gen.WriteLine($"public static readonly int {state.HashId} = Animator.StringToHash({state.NameId});");
        }
        foreach (var op in tables.Operations)
        {
            string layer = op.Layer.ToString(CultureInfo.InvariantCulture);
            gen.WriteLine();
            gen.WriteLine($"public static void {op.PlayId}(Animator animator)");
            gen.OpenCurlyBrackets();
            gen.WriteLine($"animator.Play({op.State.HashId}, {layer});");
            gen.CloseCurlyBrackets();
            gen.WriteLine();
            gen.WriteLine($"public static void {op.PlayId}(Animator animator, float normalizedTime)");
            gen.OpenCurlyBrackets();
            gen.WriteLine($"animator.Play({op.State.HashId}, {layer}, normalizedTime);");
            gen.CloseCurlyBrackets();
            gen.WriteLine();
            gen.WriteLine($"public static bool {op.IsPlayingId}(Animator animator)");
            gen.OpenCurlyBrackets();
            gen.WriteLine($"return animator.GetCurrentAnimatorStateInfo({layer}).IsName({op.State.NameId});");
            gen.CloseCurlyBrackets();
        }
        return Header(ProjectTables.AnimatorStatesFile) + gen.CloseClass();
    }

    private static string Header(string source) =>
        "// <auto-generated>\n" +
        $"//     Generated from content/{source} by `{Command}`.\n" +
        "//     Change the content and run the command again; edits here are lost.\n" +
        "// </auto-generated>\n" +
        "namespace ZelvoGame;\n\n";
}
