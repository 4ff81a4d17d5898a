using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

public static partial class RegularFile
{
    /// <summary>
    /// The kind and size of a file as Linux reports them (statx, whose record is the same on every architecture), and
    /// an open that cannot block: a named pipe opened without waiting for a writer is seen for what it is and closed.
    /// </summary>
    private static partial class Native
    {
        private const int AtFdCwd = -100;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1;
        private const uint StatxSize = 0x200;

        // The open flags of every architecture .NET runs Linux on (they differ only on ones it does not).
        private const int ReadOnly = 0;
        private const int NoControllingTerminal = 0x100;
        private const int NonBlocking = 0x800;
        private const int CloseOnExec = 0x80000;

        private const int NoEntry = 2;
        private const int NotADirectory = 20;
        private const int NotImplemented = 38;

        /// <summary>True where the calls below work: Linux on an architecture with the generic open flags, and a C library with statx.</summary>
        public static readonly bool IsAvailable = OperatingSystem.IsLinux()
            && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 or Architecture.X86 or Architecture.Arm
                or Architecture.RiscV64 or Architecture.LoongArch64
            && Probe();

        /// <summary>
        /// The kind and size of the file at <paramref name="path"/> (links followed); <paramref name="error"/> is the reason
        /// when the file system could not tell. False when the call is not possible here.
        /// </summary>
        public static bool StatPath(string path, out FileKind kind, out long size, out string? error)
        {
            var buffer = default(StatxBuffer);
            int result = Statx(AtFdCwd, path, 0, StatxType | StatxSize, ref buffer);
            return Interpret(result, ref buffer, out kind, out size, out error);
        }

        /// <summary>
        /// Opens <paramref name="path"/> for reading without blocking, then checks the open file itself; returns it only
        /// when it is a regular file of at most <paramref name="maxBytes"/> bytes.
        /// </summary>
        public static SafeFileHandle? OpenChecked(string path, long maxBytes, out string? problem)
        {
            int fd = Open(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                problem = errno is NoEntry or NotADirectory ? KindProblem(FileKind.Missing) : CannotRead(Marshal.GetPInvokeErrorMessage(errno));
                return null;
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            var buffer = default(StatxBuffer);
            int result = Statx(fd, "", AtEmptyPath, StatxType | StatxSize, ref buffer);
            if (!Interpret(result, ref buffer, out var kind, out long size, out problem))
                problem = CannotRead("the kind of file cannot be told");
            problem ??= KindProblem(kind) ?? SizeProblem(size, maxBytes);
            if (problem is null)
                return handle;
            handle.Dispose();
            return null;
        }

        private static bool Interpret(int result, ref StatxBuffer buffer, out FileKind kind, out long size, out string? error)
        {
            kind = FileKind.Other;
            size = 0;
            error = null;
            if (result != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == NotImplemented)
                    return false;
                if (errno is NoEntry or NotADirectory)
                    kind = FileKind.Missing;
                else
                    error = CannotRead(Marshal.GetPInvokeErrorMessage(errno));
                return true;
            }
            kind = (buffer.mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                0x1000 => FileKind.Pipe,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
            size = (long)Math.Min(buffer.size, long.MaxValue);
            return true;
        }

        private static bool Probe()
        {
            try
            {
                var buffer = default(StatxBuffer);
                return Statx(AtFdCwd, "/", 0, StatxType, ref buffer) == 0 || Marshal.GetLastPInvokeError() != NotImplemented;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return false;
            }
        }

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Statx(int dirFd, string path, int flags, uint mask, ref StatxBuffer buffer);

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Open(string path, int flags);

        /// <summary>struct statx: 256 bytes; only the mode (type and permission bits) and the size are read.</summary>
        [StructLayout(LayoutKind.Explicit, Size = 256)]
        private struct StatxBuffer
        {
            [FieldOffset(28)] public ushort mode;
            [FieldOffset(40)] public ulong size;
        }
    }
}
