using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Checks every file of a content folder: scenes, templates, assets and meshes are read and checked as loading
/// would (templates are also built, inactive), images, fonts and sounds must be of a known format, and project
/// settings (under <see cref="SettingsFolder"/>) must be well-formed JSON; .md notes are skipped. Runs in a context of its own.
/// </summary>
public static partial class ContentCheck
{
    /// <summary>Folder of project settings read by tools (tags, layers, animation states), not by the loader.</summary>
    public const string SettingsFolder = "project";

    /// <summary>Result of a check: how many files were looked at and every problem found, in file order.</summary>
    public sealed record Report(int FileCount, IReadOnlyList<ContentError> Problems);

    /// <summary>Checks every file under <paramref name="root"/> (hidden files and folders, starting with '.', are skipped).</summary>
    /// <param name="root">The content folder.</param>
    /// <param name="registerContent">
    /// Registers the application's content types with the checking context (the engine's own are always known), as
    /// the application does with its own context: the same call, so the check resolves names as a run would.
    /// </param>
    public static Report Run(string root, Action<EngineContext>? registerContent = null)
    {
        var problems = new List<ContentError>();
        var fullRoot = Path.GetFullPath(root);
        if (!Directory.Exists(fullRoot))
        {
            problems.Add(new ContentError(fullRoot, "", "", "the content folder does not exist"));
            return new Report(0, problems);
        }
        var files = ListFiles(fullRoot, problems);

        using var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath(), ContentRoot = fullRoot });
        var content = ContentService.Of(context);
        registerContent?.Invoke(context);
        // The layer names are read now, so that their problems are reported once, for their own file, below.
        context.Layers.EnsureLoaded();
        var logged = new List<string>();
        context.Log.Message += e =>
        {
            if (e.Level == LogLevel.Error)
                logged.Add(e.Message);
        };
        if (files.Count == 0)
            problems.Add(new ContentError(fullRoot, "", "", "the content folder holds no files"));
        foreach (var path in files)
        {
            var name = ResourcePath.NameOf(fullRoot, path);
            logged.Clear();
            try
            {
                CheckFile(content, fullRoot, path, name, problems);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that can be seen but not read (its mode, or gone meanwhile) is its own problem, not the end of the check.
                problems.Add(new ContentError(Relative(fullRoot, path), "", "", $"cannot be read: {e.Message.ReplaceLineEndings(" ")}"));
            }
            foreach (var message in logged)
                problems.Add(new ContentError(name, "", "", message));
        }
        logged.Clear();
        content.CheckFolder(problems);
        foreach (var message in logged)
            problems.Add(new ContentError("", "", "", message));
        return new Report(files.Count, problems);
    }

    private static void CheckFile(ContentService content, string root, string path, string name, List<ContentError> problems)
    {
        var relative = Relative(root, path);
        var nameProblem = ResourcePath.Problem(name);
        if (nameProblem is not null)
        {
            problems.Add(new ContentError(relative, "", "", nameProblem));
            return;
        }
        // Only regular files of a sane size are opened; a pipe would wait for a writer, a device never end.
        if (RegularFile.Problem(path, ContentService.MaxFileBytes) is { } notAFile)
        {
            problems.Add(new ContentError(relative, "", "", notAFile));
            return;
        }
        var ext = Path.GetExtension(path).ToLowerInvariant();
        // A licence notice must travel with the font or sound it covers; it is no resource.
        if (ext == ".txt" && Path.GetFileNameWithoutExtension(path).Equals("LICENSE", StringComparison.OrdinalIgnoreCase))
            return;
        switch (ext)
        {
            case ".json" when relative == Physics.LayerTable.SettingsFile:
                problems.AddRange(Physics.LayerTable.Read(root, Physics.LayerTable.EngineNames()));
                break;
            case ".json" when relative.StartsWith(SettingsFolder + "/", StringComparison.Ordinal):
                CheckJsonSyntax(path, relative, problems);
                break;
            case ".json":
                var file = content.LoadFile(name, null, out var problem, out var errors);
                if (file is null)
                {
                    if (errors.Count > 0)
                        problems.AddRange(errors);
                    else
                        problems.Add(new ContentError(name, "", "", problem!));
                }
                else if (file.Kind == ContentKind.Template && content.LoadTemplate(name, out problem, out errors) is null)
                {
                    if (errors.Count > 0)
                        problems.AddRange(errors);
                    else
                        problems.Add(new ContentError(name, "", "", problem!));
                }
                else if (file.Kind == ContentKind.Scene)
                {
                    // Built out of sight, as a load builds it, so that the rules about what a scene holds run as well.
                    problems.AddRange(SceneLoader.Of(EngineContext.Current).CheckBuilt(file));
                }
                break;
            case ".png" or ".jpg" or ".jpeg" or ".bmp" or ".tga":
                var (width, height, format) = ImageHeader.Read(path);
                if (format is null)
                    problems.Add(new ContentError(relative, "", "", "not a PNG, JPEG, BMP or TGA image"));
                else if (format == "png" && (width <= 0 || height <= 0))
                    problems.Add(new ContentError(relative, "", "", $"the image has no pixels ({width} x {height})"));
                break;
            case ".ttf" or ".otf":
                if (!StartsWithAny(path, [[0x00, 0x01, 0x00, 0x00], "OTTO"u8.ToArray(), "true"u8.ToArray(), "ttcf"u8.ToArray()]))
                    problems.Add(new ContentError(relative, "", "", "not a TrueType or OpenType font"));
                break;
            case ".wav" or ".ogg" or ".mp3" or ".flac":
                if (!StartsWithAny(path, ["RIFF"u8.ToArray(), "OggS"u8.ToArray(), "ID3"u8.ToArray(), [0xFF, 0xFB], [0xFF, 0xF3], [0xFF, 0xF2], "fLaC"u8.ToArray()]))
                    problems.Add(new ContentError(relative, "", "", "not a WAV, OGG, MP3 or FLAC sound"));
                break;
            case ".md":
                // Notes for authors.
                break;
            default:
                problems.Add(new ContentError(relative, "", "", $"unknown kind of file '{ext}'; content holds .json, images, fonts, sounds and .md notes"));
                break;
        }
    }

    private static void CheckJsonSyntax(string path, string relative, List<ContentError> problems)
    {
        if (RegularFile.TryReadAllBytes(path, ContentService.MaxFileBytes, out var problem) is not { } bytes)
        {
            problems.Add(new ContentError(relative, "", "", problem!));
            return;
        }
        if (ContentText.Check(relative, bytes) is { } textError)
        {
            problems.Add(textError);
            return;
        }
        try
        {
            using var _ = JsonDocument.Parse(bytes, ContentReader.DocumentOptions);
        }
        catch (JsonException e)
        {
            problems.Add(JsonErrorLocator.Locate(relative, bytes, e));
        }
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');

    private static bool StartsWithAny(string path, byte[][] signatures)
    {
        Span<byte> head = stackalloc byte[8];
        int n;
        using (var stream = File.OpenRead(path))
            n = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        foreach (var s in signatures)
            if (n >= s.Length && head[..s.Length].SequenceEqual(s))
                return true;
        return false;
    }
}
