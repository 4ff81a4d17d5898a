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
