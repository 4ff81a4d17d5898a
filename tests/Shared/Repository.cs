namespace Zelvo.TestSupport;

/// <summary>The repository the tests were built in: its root (the folder holding Zelvo.slnx) and its content folder.</summary>
public static class Repository
{
    /// <summary>The repository's root folder, found above the test binaries.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The repository's content folder.</summary>
    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root (Zelvo.slnx) is not above the test binaries.");
    }
}
