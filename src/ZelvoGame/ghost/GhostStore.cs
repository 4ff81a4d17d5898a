using System.Globalization;
using Engine;

namespace ZelvoGame;

/// <summary>
/// The best runs kept on disk, one file per level scene in the folder "ghosts" of the current context's persistent
/// data folder, beside the save file ("ghosts/Level3" for the scene "levels/Level3"). Each engine context reads and
/// writes the folder of its own data path, so runs of the bot in separate contexts keep separate ghosts. Main thread.
/// </summary>
/// <remarks>
/// Only a regular file of at most <see cref="MaxFileBytes"/> is read. A file that cannot be played (broken, not a
/// ghost file, of another format version, of another level or figure) is kept aside under a new name next to it
/// ("Level3.corrupt-20250101T120000Z"), as an unreadable save file is, with one warning; the level then plays
/// without a ghost and the next win keeps its run again. Nothing is ever deleted.
/// </remarks>
public static class GhostStore
{
    /// <summary>Name of the folder of ghost files inside the persistent data folder.</summary>
    public const string FolderName = "ghosts";

    /// <summary>Largest ghost file read (bytes): some ten minutes of play.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>Between a ghost file's name and the time stamp of the name it is kept aside under.</summary>
    public const string CorruptInfix = ".corrupt-";

    /// <summary>Suffix of the temporary file a save writes before it replaces the ghost file.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Full path of the ghost folder of the current context.</summary>
    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>
    /// The file name for the level scene <paramref name="scene"/>: the last part of its resource name, with anything
    /// but letters, digits, '-' and '_' made '_', so that no scene name can lead the file out of the folder.
    /// </summary>
    public static string FileNameOf(string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        string last = scene[(scene.LastIndexOf('/') + 1)..];
        var name = new char[last.Length];
        for (int i = 0; i < last.Length; i++)
            name[i] = char.IsAsciiLetterOrDigit(last[i]) || last[i] is '-' or '_' ? last[i] : '_';
        return name.Length == 0 ? "_" : new string(name);
    }

    /// <summary>Full path of the ghost file of <paramref name="scene"/> in the current context.</summary>
    public static string PathOf(string scene) => Path.Combine(Folder, FileNameOf(scene));

    /// <summary>True when <paramref name="run"/> (won) should replace <paramref name="kept"/>: there is none, or it finished sooner.</summary>
    public static bool IsBetter(GhostTrack run, GhostTrack? kept)
    {
        ArgumentNullException.ThrowIfNull(run);
        return float.IsFinite(run.FinishSeconds) && (kept is null || run.FinishSeconds < kept.FinishSeconds);
    }

    /// <summary>
    /// The kept run of <paramref name="scene"/>, or null when there is none or it cannot be played (then it is kept
    /// aside and one warning says why). With <paramref name="figure"/>, a run of another figure cannot be played.
    /// </summary>
    public static GhostTrack? Load(string scene, GhostTrack? figure = null)
    {
        string path = PathOf(scene);
        bool isFolder = Directory.Exists(path);
        if (!isFolder && !File.Exists(path))
            return null;
        string? problem;
        GhostTrack? track = null;
        if (isFolder)
        {
            problem = "is a folder, not a ghost file";
        }
        else
        {
            track = ReadRegularFile(path, out problem);
            if (track is not null && track.Scene != scene)
                problem = $"holds a run of '{track.Scene}', not of '{scene}'";
            else if (track is not null && figure is not null && !track.SameFigure(figure))
                problem = "holds a run of another figure of the player";
        }
        if (problem is null)
            return track;
        SetAside(path, isFolder, problem);
        return null;
    }

    /// <summary>
    /// Writes <paramref name="track"/> as the kept run of its scene: to a temporary file in the folder, then over the
    /// old file in one rename, so a write that fails half-way leaves the old run whole. False (one warning) when it
    /// cannot be written.
    /// </summary>
    public static bool Save(GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        string path = PathOf(track.Scene);
        string temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                track.Write(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (File.Exists(temp))
                    File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A temporary file left behind is written over by the next save.
            }
            Log.Warning($"The ghost of '{track.Scene}' could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Reads the ghost file at <paramref name="path"/> if it is a regular file within the size limit; otherwise, or
    /// when its content is not a ghost track, null and what is wrong with it.
    /// </summary>
    private static GhostTrack? ReadRegularFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            // A link, a pipe or a device is not a file of ours. Pipes and devices report no length, so they are never
            // opened (opening a pipe would wait for a writer).
            if ((info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Device)) != 0)
            {
                problem = "is not a regular file";
                return null;
            }
            if (info.Length == 0)
            {
                problem = "is empty (or not a regular file)";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"is {info.Length} bytes, more than the {MaxFileBytes} a ghost file may have";
                return null;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!file.CanSeek)
            {
                problem = "is not a regular file";
                return null;
            }
            // Read no more than the limit, whatever the file has grown to since it was measured.
            var bytes = new byte[Math.Min(file.Length, MaxFileBytes + 1)];
            int read = 0;
            while (read < bytes.Length && file.Read(bytes, read, bytes.Length - read) is int n and > 0)
                read += n;
            if (read > MaxFileBytes)
            {
                problem = $"is more than the {MaxFileBytes} bytes a ghost file may have";
                return null;
            }
            return GhostTrack.Read(bytes.AsSpan(0, read));
        }
        catch (GhostFileException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        return null;
    }

    private static void SetAside(string path, bool isFolder, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + CorruptInfix + stamp;
        string kept = baseName;
        for (int n = 2; File.Exists(kept) || Directory.Exists(kept); n++)
            kept = $"{baseName}-{n}";
        try
        {
            if (isFolder)
                Directory.Move(path, kept);
            else
                File.Move(path, kept, overwrite: false);
            Log.Warning($"The ghost file '{path}' {problem}; it was kept as '{kept}', and the level plays without a ghost.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost file '{path}' {problem}, and it could not be moved aside ({e.Message}); the level plays without a ghost.");
        }
    }
}
