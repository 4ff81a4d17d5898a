using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// The one way files named by outside input (content, the save file, input recordings) are read: only a regular file
/// (links followed) of at most a given size is opened. Anything else (a folder, a named pipe, a device, a socket, a
/// file over the limit) is refused with a short reason, before it is opened where the platform can tell, so nothing
/// blocks on a pipe nobody writes to and no endless device fills the memory.
/// </summary>
/// <remarks>
/// Reasons are clauses without a subject ("is a named pipe (FIFO), not a regular file"), for the caller to put after
/// the name it shows. On Linux the kind of file is read from the file system before opening and again from the open file, so
/// swapping the file in between does not get past the check. Elsewhere a folder is refused and the size limit holds
/// while reading; a named pipe could still block there (desktops other than Linux have none in a game's folders).
/// </remarks>
public static partial class RegularFile
{
    /// <summary>Why <paramref name="path"/> is not a regular file of at most <paramref name="maxBytes"/> bytes, or null when it is. Opens nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxBytes"/> is negative.</exception>
    public static string? Problem(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (Native.IsAvailable && Native.StatPath(path, out var kind, out long size, out string? error))
            return error ?? KindProblem(kind) ?? SizeProblem(size, maxBytes);
        return ManagedProblem(path, maxBytes);
    }

    /// <summary>
    /// The whole content of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes; otherwise null and the reason in <paramref name="problem"/>. A file that grows past the limit while it is
    /// read is refused too.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxBytes"/> is negative or 2 GiB or more.</exception>
    public static byte[]? TryReadAllBytes(string path, long maxBytes, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxBytes, (long)Array.MaxLength);
        problem = Problem(path, maxBytes);
        if (problem is not null)
            return null;
        try
        {
            using var handle = Native.IsAvailable
                ? Native.OpenChecked(path, maxBytes, out problem)
                : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return handle is null ? null : ReadBounded(handle, maxBytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = CannotRead(e.Message);
            return null;
        }
    }

    /// <summary>"1,200 bytes", "3.5 MiB": a limit as a reason shows it.</summary>
    public static string Size(long bytes) => bytes < 1024 * 1024
        ? Bytes(bytes)
        : (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MiB";

    // A size over a limit is shown to the byte: just over 16 MiB is not "16 MiB".
    private static string Bytes(long bytes) => bytes.ToString("N0", CultureInfo.InvariantCulture) + " bytes";

    private static string? KindProblem(FileKind kind) => kind switch
    {
        FileKind.Regular => null,
        FileKind.Missing => "does not exist",
        FileKind.Folder => "is a folder, not a regular file",
        FileKind.Pipe => "is a named pipe (FIFO), not a regular file",
        FileKind.CharacterDevice or FileKind.BlockDevice => "is a device, not a regular file",
        FileKind.Socket => "is a socket, not a regular file",
        _ => "is not a regular file",
    };

    private static string? SizeProblem(long size, long maxBytes) =>
        size > maxBytes ? $"is {Bytes(size)}, more than the {Size(maxBytes)} such a file may be" : null;

    private static string CannotRead(string why) => "cannot be read: " + why.ReplaceLineEndings(" ");

    private static string? ManagedProblem(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path))
                return KindProblem(FileKind.Folder);
            if (!info.Exists)
                return KindProblem(FileKind.Missing);
            return SizeProblem(info.Length, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CannotRead(e.Message);
        }
    }

    // Reads at most one byte past the limit: the size seen at the check may no longer hold (or was never known, as
    // for the kernel's own files, which report none). A file of the size it reports is read into one array of that
    // size, and one byte more is asked for to see that it ended.
    private static byte[]? ReadBounded(SafeFileHandle handle, long maxBytes, out string? problem)
    {
        problem = null;
        long known = RandomAccess.GetLength(handle);
        var buffer = new byte[(int)Math.Min(maxBytes + 1, known > 0 ? known : 4096)];
        int length = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (length > maxBytes)
            {
                problem = $"is more than the {Size(maxBytes)} such a file may be";
                return null;
            }
            if (length == buffer.Length)
            {
                if (RandomAccess.Read(handle, probe, length) == 0)
                    return buffer;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(4096L, (long)buffer.Length * 2)));
                buffer[length++] = probe[0];
                continue;
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (n == 0)
                return length == buffer.Length ? buffer : buffer[..length];
            length += n;
        }
    }

    private enum FileKind
    {
        Missing,
        Regular,
        Folder,
        Pipe,
        CharacterDevice,
        BlockDevice,
        Socket,
        Other,
    }
}
