using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace App.Tests;

/// <summary>
/// Reads the assembly references of every built project (the app's output holds them all) and checks that
/// dependencies point down only and that the platform libraries stay behind their one adapter each.
/// </summary>
public class LayerFenceTests
{
    /// <summary>
    /// Our projects' assemblies and the two platform libraries; any other reference must be the base library. The
    /// framework (src/Zelvo) is Zelvo.Framework and the app (src/App) is zelvo.
    /// </summary>
    private static readonly HashSet<string> Fenced =
        ["Zelvo.Ecs", "Engine", "Engine.Raylib", "Packages", "Zelvo.Framework", "ZelvoGame", "Zelvo.Demos", "zelvo", "Jitter2", "Raylib-cs"];

    public static TheoryData<string, string[]> Layers => new()
    {
        { "Zelvo.Ecs", [] },
        { "Engine", ["Jitter2"] },
        { "Engine.Raylib", ["Engine", "Raylib-cs"] },
        { "Packages", ["Engine"] },
        { "Zelvo.Framework", ["Zelvo.Ecs", "Engine", "Packages"] },
        { "ZelvoGame", ["Zelvo.Ecs", "Engine", "Packages", "Zelvo.Framework"] },
        // The demonstration scenes sit above the game: the game's title scene reaches them only by the scene name
        // its content gives, and the app registers their types.
        { "Zelvo.Demos", ["Zelvo.Ecs", "Engine", "Packages", "Zelvo.Framework", "ZelvoGame"] },
        { "zelvo", ["Zelvo.Ecs", "Engine", "Engine.Raylib", "Packages", "Zelvo.Framework", "ZelvoGame", "Zelvo.Demos"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void References_OfEachProject_PointDownAndKeepPlatformLibrariesFenced(string assembly, string[] allowed)
    {
        var references = ReferencesOf(assembly);
        // For example, if Packages referenced Zelvo, it would be reported, because Zelvo is fenced
        // and the row for Packages allows only Engine.
        var outside = references.Where(r => Fenced.Contains(r) && !allowed.Contains(r)).ToList();
        Assert.True(outside.Count == 0, $"{assembly} references {string.Join(", ", outside)}");
        // Catches third-party libraries that neither set knows about.
        var foreign = references.Where(r => !Fenced.Contains(r) && !IsBaseLibrary(r)).ToList();
        Assert.True(foreign.Count == 0, $"{assembly} references libraries outside the base library: {string.Join(", ", foreign)}");
    }

    [Fact]
    public void PlatformLibraries_AreReferencedByTheirAdapterOnly()
    {
        var all = Layers.Select(row => (string)row[0]).ToDictionary(a => a, ReferencesOf);
        // An exact match, so it also fails if the adapter stops using its library.
        Assert.Equal(["Engine"], all.Where(p => p.Value.Contains("Jitter2")).Select(p => p.Key));
        Assert.Equal(["Engine.Raylib"], all.Where(p => p.Value.Contains("Raylib-cs")).Select(p => p.Key));
    }

    /// <summary>
    /// The dot in the prefix matters: a library called "Systematic" does not pass as part of the
    /// base library.
    /// </summary>
    private static bool IsBaseLibrary(string name) =>
        name is "netstandard" or "mscorlib" || name == "System" || name.StartsWith("System.", StringComparison.Ordinal);

    private static List<string> ReferencesOf(string assembly)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        Assert.True(File.Exists(path), $"{path} is not built next to the tests");
        // Reads the metadata from the file without loading the assembly into the test process.
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        // The list is built before the reader is disposed; a lazy query would read the metadata
        // too late.
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToList();
    }
}
