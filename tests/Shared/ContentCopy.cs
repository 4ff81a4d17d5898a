namespace Zelvo.TestSupport;

/// <summary>
/// Content folders for tests that bring levels of their own: the game's content copied without its levels and their
/// list, and a level list naming the scenes a test wrote.
/// </summary>
public static class ContentCopy
{
    /// <summary>The content file that lists the levels in play order.</summary>
    public const string LevelListFile = "DefLevelList.json";

    /// <summary>
    /// Copies every file under <paramref name="from"/> to the same relative path under <paramref name="to"/>, except
    /// the "levels" folder, the level list and the files whose relative path <paramref name="skip"/> accepts. A file
    /// already in <paramref name="to"/> is replaced when <paramref name="overwrite"/> is set; otherwise it fails the copy.
    /// </summary>
    public static void WithoutLevels(string from, string to, Func<string, bool>? skip = null, bool overwrite = false)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("levels" + Path.DirectorySeparatorChar, StringComparison.Ordinal) || relative == LevelListFile
                || skip?.Invoke(relative) == true)
                continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite);
        }
    }

    /// <summary>Writes the level list of <paramref name="contentDir"/> naming <paramref name="scenes"/> (resource names) in this order.</summary>
    public static void WriteLevelList(string contentDir, IEnumerable<string> scenes)
    {
        var list = string.Join(", ", scenes.Select(s => $$"""{ "scenePath": "{{s}}" }"""));
        File.WriteAllText(Path.Combine(contentDir, LevelListFile), $$"""{ "kind": "asset", "type": "LevelListScriptable", "fields": { "levels": [ {{list}} ] } }""");
    }
}
