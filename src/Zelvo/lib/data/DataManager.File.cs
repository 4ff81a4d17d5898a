using System.Globalization;
using Engine;

namespace ZelvoLib.DataManagement;

public static partial class DataManager
{
    /// <summary>Suffix of the temporary file <see cref="Save"/> writes before it replaces the save file.</summary>
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>Start of the name an unreadable save file is kept under: "zelvo.data.corrupt-20250101T120000Z".</summary>
    public const string CORRUPT_PREFIX = FILE_NAME + ".corrupt-";

    /// <summary>
    /// The largest save file read, in bytes. The game's own holds three entries; anything near this size is not a
    /// save of this game, and is refused with its size rather than read into memory.
    /// </summary>
    public const long MAX_FILE_BYTES = 16L * 1024 * 1024;

    // An unreadable file that could not be moved aside: Save must not replace it until it is.
    [ThreadStatic]
    private static string? unreadableFileInPlace;

    /// <summary>
    /// Loads the store from the file unless one is loaded. No file gives an empty store (and creates no file).
    /// </summary>
    /// <exception cref="DataLoadException">
    /// Something stands at the path but is not a regular file of at most <see cref="MAX_FILE_BYTES"/> (a folder, a
    /// named pipe, a device, a link to nothing), or the file cannot be read or decoded, its root is not a text, its
    /// JSON is malformed, or its lists do not match. No store is loaded afterwards and the path is left as it was.
    /// </exception>
    public static void Load()
    {
        if (data is not null)
            return;
        HasUnsavedChanges = false;
        string path = FilePath;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            data = new Data();
            return;
        }
        if (RegularFile.TryReadAllBytes(path, MAX_FILE_BYTES, out string? problem) is not { } bytes)
            throw new DataLoadException(path, new IOException($"it {problem}."));
        using var file = new MemoryStream(bytes, writable: false);
        data = ReadStore(file, path);
    }

    /// <summary>Decodes a store from the bytes of a save file; <paramref name="path"/> names it in the error.</summary>
    /// <exception cref="DataLoadException">The bytes do not decode, or their lists do not match.</exception>
    internal static Data ReadStore(Stream file, string path)
    {
        try
        {
            return new Data(DataFile.Decode(file));
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException)
        {
            throw new DataLoadException(path, e);
        }
    }

    /// <summary>Forgets the loaded store without touching the file, as a restart of the process would.</summary>
    internal static void Unload()
    {
        data = null;
        HasUnsavedChanges = false;
        unreadableFileInPlace = null;
    }

    /// <summary>
    /// The start-up load: as <see cref="Load"/>, but a file that fails to load does not stop the game. The failure
    /// is logged as one error line, the file (or the folder, pipe or link that stood in its place) is kept under a new
    /// name next to it ("zelvo.data.corrupt-&lt;UTC time&gt;"), and play goes on with an empty store. Nothing is ever
    /// deleted, overwritten or copied: when it cannot be renamed (an immutable file, a read-only folder) it stays where
    /// it is, and saving does not replace it.
    /// </summary>
    /// <returns>The path the unreadable file was moved to; null when it loaded (or there was none), or when it could not be moved.</returns>
    public static string? LoadOrRecover()
    {
        try
        {
            Load();
            return null;
        }
        catch (DataLoadException e)
        {
            data = new Data();
            if (TryMoveAside(e.FilePath, out string? kept, out Exception? moveError))
            {
                Log.Error($"{e.Message} It was kept as '{kept}'; starting with an empty store.");
                return kept;
            }
            unreadableFileInPlace = e.FilePath;
            Log.Error($"{e.Message} It could not be moved aside ({moveError!.Message}); starting with an empty store, and saving will not replace it.");
            return null;
        }
    }

    /// <summary>
    /// Writes the whole store to the file (loading it first when none is loaded), creating the data folder if needed.
    /// The new content goes to a temporary file in the same folder, is flushed to disk, and then replaces the old
    /// file in one rename, so a write that fails half-way leaves the previous file whole.
    /// </summary>
    /// <exception cref="IOException">The folder or file cannot be written; the previous file and the store are unchanged.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable; nothing changed.</exception>
    /// <exception cref="InvalidOperationException">A stored float list holds NaN or an infinity; nothing was written.</exception>
    public static void Save()
    {
        byte[] bytes = DataFile.Encode(Data.Serialize());
        string path = FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (unreadableFileInPlace == path && (File.Exists(path) || Directory.Exists(path)))
        {
            if (!TryMoveAside(path, out string? kept, out Exception? moveError))
                throw new IOException($"The unreadable save file '{path}' still cannot be moved aside, so it is not replaced: {moveError!.Message}", moveError);
            Log.Error($"The unreadable save file was kept as '{kept}'.");
        }
        unreadableFileInPlace = null;

        string temp = path + TEMP_SUFFIX;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            HasUnsavedChanges = false;
        }
        catch
        {
            TryDeleteTemp(temp);
            throw;
        }
    }

    /// <summary>Deletes the file if it exists and forgets the loaded store; the next access starts empty.</summary>
    public static void Reset()
    {
        string path = FilePath;
        if (File.Exists(path))
            File.Delete(path);
        data = null;
        HasUnsavedChanges = false;
        unreadableFileInPlace = null;
    }

    private static bool TryMoveAside(string path, out string? kept, out Exception? error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string dir = Path.GetDirectoryName(path)!;
        string baseName = Path.Combine(dir, CORRUPT_PREFIX + stamp);
        kept = baseName;
        for (int n = 2; File.Exists(kept) || Directory.Exists(kept); n++)
            kept = $"{baseName}-{n}";
        try
        {
            // A rename, never a copy: a move that may not overwrite copies a file it cannot link (an immutable one)
            // and then fails to remove it, leaving a new copy on every launch. The name was just found free.
            if (Directory.Exists(path))
                Directory.Move(path, kept);
            else
                File.Move(path, kept, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = null;
            error = e;
            return false;
        }
    }

    private static void TryDeleteTemp(string temp)
    {
        try
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is harmless: the next save writes over it.
        }
    }
}
