namespace Engine.Content;

public static partial class ContentCheck
{
    /// <summary>
    /// Every entry under <paramref name="root"/> that is not a folder (files, and whatever else stands in a folder:
    /// pipes, devices, links), in ordinal order of their paths; hidden names (starting with '.') are skipped. A folder
    /// that cannot be listed is one problem and the walk goes on. Links to folders are not followed, so a link that
    /// leads back up cannot make the walk endless: one that stays inside the content folder is checked where it leads,
    /// and one that leaves it is a problem, as the loader refuses names through it.
    /// </summary>
    private static List<string> ListFiles(string root, List<ContentError> problems)
    {
        var files = new List<string>();
        string realRoot = RealFolder(root);
        var pending = new Stack<string>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            string dir = pending.Pop();
            List<FileSystemInfo> entries;
            try
            {
                entries = new DirectoryInfo(dir).EnumerateFileSystemInfos().ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                problems.Add(new ContentError(FolderName(root, dir), "", "", $"the folder cannot be read: {e.Message.ReplaceLineEndings(" ")}"));
                continue;
            }
            foreach (var entry in entries)
            {
                if (entry.Name.StartsWith('.'))
                    continue;
                if (entry is not DirectoryInfo folder)
                {
                    files.Add(entry.FullName);
                }
                else if (folder.LinkTarget is null)
                {
                    pending.Push(folder.FullName);
                }
                else if (!LeadsInside(folder, realRoot))
                {
                    problems.Add(new ContentError(FolderName(root, folder.FullName), "", "",
                        "links to a folder outside the content folder; nothing is loaded through it"));
                }
            }
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static bool LeadsInside(DirectoryInfo link, string realRoot)
    {
        try
        {
            var target = link.ResolveLinkTarget(returnFinalTarget: true);
            var full = target is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(target.FullName));
            return full is not null && (full == realRoot || full.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string RealFolder(string dir)
    {
        var target = new DirectoryInfo(dir).ResolveLinkTarget(returnFinalTarget: true);
        return Path.TrimEndingDirectorySeparator(target?.FullName ?? dir);
    }

    // A folder as a problem names it: its path under the content folder with a closing '/', or the content folder itself.
    private static string FolderName(string root, string dir) =>
        dir == root ? root : Path.GetRelativePath(root, dir).Replace(Path.DirectorySeparatorChar, '/') + "/";
}
