namespace Engine.Content;

/// <summary>
/// Resource names and the files they stand for. A name is a path under the content folder without extension,
/// with '/' between folders ("DefLevelList", "meshes/Cube"). Names that could reach outside the folder are refused:
/// absolute paths, backslashes, drive letters, empty, "." or ".." segments, control characters.
/// </summary>
public static class ResourcePath
{
    /// <summary>Why <paramref name="name"/> is not a valid resource name, or null when it is.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "a resource name cannot be empty";
        if (name.Length > 512)
            return "the resource name is too long";
        if (name[0] == '/' || Path.IsPathRooted(name))
            return $"'{name}' is an absolute path; give a name under the content folder";
        foreach (char c in name)
        {
            if (c == '\\')
                return $"'{name}' contains a backslash; separate folders with '/'";
            if (c == ':')
                return $"'{name}' contains ':'";
            if (char.IsControl(c))
                return $"'{Printable(name)}' contains a control character";
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0)
                return $"'{name}' has an empty folder name";
            if (segment is "." or "..")
                return $"'{name}' leaves the content folder";
        }
        return null;
    }

    /// <summary>
    /// The full path of resource <paramref name="name"/> with <paramref name="extension"/> under
    /// <paramref name="root"/>, or null with the reason when the name is invalid or the path leaves the root.
    /// </summary>
    public static string? Resolve(string root, string name, string extension, out string? problem)
    {
        problem = Problem(name);
        if (problem is not null)
            return null;
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(fullRoot, name + extension));
        if (!IsUnder(fullRoot, full))
        {
            problem = $"'{name}' leaves the content folder";
            return null;
        }
        // A link inside the folder (the file or a folder on the way to it) may still point out of it.
        try
        {
            var realRoot = Path.TrimEndingDirectorySeparator(RealPath(fullRoot));
            var folder = fullRoot;
            foreach (var segment in Path.GetDirectoryName(name.Replace('/', Path.DirectorySeparatorChar))?.Split(Path.DirectorySeparatorChar) ?? [])
            {
                if (segment.Length == 0)
                    continue;
                folder = Path.Combine(folder, segment);
                var linked = Directory.Exists(folder) ? new DirectoryInfo(folder).ResolveLinkTarget(returnFinalTarget: true) : null;
                if (linked is not null && !IsUnderOrSame(realRoot, Path.GetFullPath(linked.FullName)))
                {
                    problem = $"'{name}' goes through a link to a folder outside the content folder";
                    return null;
                }
            }
            var target = File.Exists(full) ? new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) : null;
            if (target is not null && !IsUnder(realRoot, Path.GetFullPath(target.FullName)))
            {
                problem = $"'{name}' links to a file outside the content folder";
                return null;
            }
        }
        catch (IOException e)
        {
            problem = $"'{name}' cannot be read: {e.Message}";
            return null;
        }
        return full;
    }

    /// <summary>The resource name of a file under <paramref name="root"/> (its relative path without extension).</summary>
    public static string NameOf(string root, string fullPath)
    {
        var relative = Path.GetRelativePath(Path.GetFullPath(root), fullPath).Replace(Path.DirectorySeparatorChar, '/');
        var ext = Path.GetExtension(relative);
        return ext.Length > 0 ? relative[..^ext.Length] : relative;
    }

    private static bool IsUnder(string root, string path) =>
        path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static bool IsUnderOrSame(string root, string path) => path == root || IsUnder(root, path);

    private static string RealPath(string dir)
    {
        var info = new DirectoryInfo(dir);
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target?.FullName ?? info.FullName;
    }

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
