namespace Zelvo.App;

/// <summary>Checks of the paths the command line names, made before a run so that it fails at once and plainly.</summary>
internal static class PathChecks
{
    /// <summary>
    /// Why <paramref name="folder"/> (a full path) cannot be used as a folder (it, or a folder it needs on its way,
    /// is a file), or null when it is a folder or can be created as one.
    /// </summary>
    public static string? FolderProblem(string folder)
    {
        if (Directory.Exists(folder))
            return null;
        if (File.Exists(folder))
            return $"'{folder}' is a file, not a folder";
        return ParentProblem(folder);
    }

    /// <summary>
    /// Why <paramref name="folder"/> (a full path) cannot hold saved files: it cannot be made (it is a file, lies under
    /// one, under a file system that refuses new folders such as /proc, or its name is too long) or a file cannot be
    /// written in it. Null when a probe file was written and removed there. Makes the folder when it is missing, as
    /// the first save would.
    /// </summary>
    public static string? WritableFolderProblem(string folder)
    {
        if (FolderProblem(folder) is { } problem)
            return problem;
        string probe = Path.Combine(folder, $".zelvo-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"'{folder}' cannot be used for saved progress: {OneLine(e.Message)}";
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").TrimEnd('.', ' ');

    /// <summary>
    /// Why a file cannot be written at <paramref name="file"/> (a full path): it is a folder, or the folder it goes in
    /// cannot be one. Null when it can be tried (permissions and disk space show only when writing).
    /// </summary>
    public static string? FileProblem(string file)
    {
        if (Directory.Exists(file))
            return $"'{file}' is a folder; give a file path";
        return ParentProblem(file);
    }

    /// <summary>The first existing entry above <paramref name="path"/> must be a folder, or the path cannot be made.</summary>
    private static string? ParentProblem(string path)
    {
        for (var parent = Path.GetDirectoryName(path); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (Directory.Exists(parent))
                return null;
            if (File.Exists(parent))
                return $"'{parent}' is a file, so '{path}' cannot be made under it";
        }
        return null;
    }
}
