/*
 * Brings the generated filter sources on disk in line with what FilterTemplate.Generate returns,
 * or with --check only reports the differences. Main reads the options, finds the repository root,
 * then compares each generated text with its file and writes or lists those that differ. The exit
 * code carries the outcome: 0 for success, 1 for differences found by --check, 2 for an unknown
 * option or no repository root.
 */
using System.Text;

namespace Zelvo.Ecs.FilterGenerator;

/// <summary>
/// Writes the filter classes of Zelvo.Ecs from their template:
/// <c>dotnet run --project tools/Zelvo.Ecs.FilterGenerator</c> (from anywhere inside the repository).
/// </summary>
public static class Program
{
    private const string Usage =
        """
        usage: dotnet run --project tools/Zelvo.Ecs.FilterGenerator [-- --check]

        Writes src/Zelvo.Ecs/Filter1.g.cs to Filter5.g.cs and PackedFilter1.g.cs to PackedFilter5.g.cs from
        tools/Zelvo.Ecs.FilterGenerator/FilterTemplate.cs and FilterTemplate.Packed.cs, rewriting only files whose
        text changed.

          --check   write nothing; list the files that differ from the template and exit 1 if any do
          --help    show this text
        """;

    public static int Main(string[] args)
    {
        bool check = false;
        foreach (string arg in args)
        {
            switch (arg)
            {
                case "--check":
                    check = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"filter-generator: unknown option '{arg}' (see --help)");
                    return 2;
            }
        }

        // The working directory wins, so the checkout the tool is started from is the one it acts
        // on; the program's own folder is the fallback.
        string? root = FilterTemplate.FindRepositoryRoot(Environment.CurrentDirectory)
                       ?? FilterTemplate.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            Console.Error.WriteLine($"filter-generator: runs inside the source tree (no {FilterTemplate.SolutionFile} above {Environment.CurrentDirectory})");
            return 2;
        }

        int stale = 0;
        foreach (var (name, text) in FilterTemplate.Generate())
        {
            string path = Path.Combine(root, FilterTemplate.OutputFolder, name);
            // Existence is tested first because ReadAllText throws on a missing file. The
            // comparison is exact, so a difference in line endings alone counts as a change.
            bool changed = !File.Exists(path) || File.ReadAllText(path) != text;
            if (!changed)
            {
                Console.WriteLine($"unchanged {path}");
                continue;
            }

            stale++;
            if (check)
            {
                Console.WriteLine($"differs   {path}");
            }
            else
            {
                File.WriteAllText(path, text, new UTF8Encoding(false));
                Console.WriteLine($"wrote     {path}");
            }
        }

        // Without --check the result is 0 even when files were rewritten.
        return check && stale > 0 ? 1 : 0;
    }
}
