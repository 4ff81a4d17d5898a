using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Zelvo.TestSupport;

/// <summary>
/// Things that stand where a file is expected but are no plain file: a named pipe, a folder, a link to an endless
/// device, a file over a size limit, a socket, a link to nothing. For the tables of special files of the content, the
/// save file and the recordings.
/// </summary>
public static class SpecialFiles
{
    public const string Fifo = "named pipe";
    public const string Folder = "folder";
    public const string LinkToZero = "link to /dev/zero";
    public const string Oversized = "oversized file";
    public const string Socket = "socket";
    public const string DanglingLink = "link to nothing";

    /// <summary>True where named pipes, devices and sockets exist as files (not on Windows).</summary>
    public static bool Supported => !OperatingSystem.IsWindows();

    /// <summary>
    /// Makes the thing <paramref name="kind"/> at <paramref name="path"/>; an oversized file is one byte over
    /// <paramref name="limit"/> (sparse, so it costs no disk). Dispose the result when the case ends: for a named pipe
    /// it stops a watcher that frees any reader blocked in opening it (it then reads an empty file), so a reader
    /// that waits for a writer fails its assertions instead of hanging the test run.
    /// </summary>
    public static IDisposable Make(string kind, string path, long limit = 0)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Fifo:
                if (MakeFifo(path, 0b110_100_100) != 0)
                    throw new IOException($"mkfifo '{path}' failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                return new PipeWatcher(path);
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Oversized:
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                    file.SetLength(limit + 1);
                break;
            case Socket:
                var socket = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case DanglingLink:
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            default:
                throw new ArgumentException($"No special file '{kind}'.", nameof(kind));
        }
        return new Nothing();
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a thread of its own that file permissions apply to: as root (whom folder and
    /// file modes do not stop) that thread reads the file system as the user "nobody"; otherwise as the current user.
    /// False, and nothing runs, where that cannot be arranged (Windows, or root without a way to change the thread's
    /// file-system user).
    /// </summary>
    public static bool RunUnprivileged(Action action)
    {
        if (OperatingSystem.IsWindows())
            return false;
        bool root = GetEffectiveUserId() == 0;
        Exception? failure = null;
        bool ran = false;
        var thread = new Thread(() =>
        {
            // The file-system user is the thread's own on Linux, so the rest of the test process keeps root's rights.
            if (root)
            {
                if (!OperatingSystem.IsLinux())
                    return;
                SetFileSystemUserId(Nobody);
                if (SetFileSystemUserId(Nobody) != Nobody)
                    return;
            }
            try
            {
                ran = true;
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                if (root)
                    SetFileSystemUserId(0);
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return ran;
    }

    /// <summary>Makes <paramref name="path"/> (and what a test made under it) readable by others, for <see cref="RunUnprivileged"/>.</summary>
    public static void OpenToAll(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        var all = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(path, all);
        foreach (var dir in Directory.EnumerateDirectories(path, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(dir, all);
    }

    private const uint Nobody = 65534;
    private const int WriteOnly = 0x1;
    private const int NonBlocking = 0x800;

    private sealed class Nothing : IDisposable
    {
        public void Dispose()
        {
        }
    }

    /// <summary>Opens the pipe's write end whenever a reader waits on it (a non-blocking open succeeds only then), and closes it at once.</summary>
    private sealed class PipeWatcher : IDisposable
    {
        private readonly Thread thread;
        private volatile bool stopped;

        public PipeWatcher(string path)
        {
            thread = new Thread(() =>
            {
                while (!stopped)
                {
                    int fd = Open(path, WriteOnly | NonBlocking);
                    if (fd >= 0)
                        Close(fd);
                    Thread.Sleep(20);
                }
            })
            { IsBackground = true };
            thread.Start();
        }

        public void Dispose()
        {
            stopped = true;
            thread.Join();
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    // Returns the previous file-system user id; calling it twice with the same id reads back whether it took.
    [DllImport("libc", EntryPoint = "setfsuid")]
    private static extern uint SetFileSystemUserId(uint id);
}
