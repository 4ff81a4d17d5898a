/*
 * Tests RegularFile, which reads a file whole only if it is a regular file within a size limit,
 * and otherwise gives a short reason. Null bytes mean a refusal and a null problem means success,
 * so the tests look at both. xUnit makes a new instance for each test case, so each has its own
 * temporary folder, deleted in Dispose.
 */
namespace Engine.Tests.Core;

public sealed class RegularFileTests : IDisposable
{
    /// <summary>
    /// Small, so that a file of just this size and one a byte over it are cheap to make.
    /// </summary>
    private const long Limit = 1000;
    private readonly string dir = Directory.CreateTempSubdirectory("zelvo-regular-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PathOf(string name) => Path.Combine(dir, name);

    public static TheoryData<string, string> NotFiles() => new()
    {
        { SpecialFiles.Fifo, "is a named pipe (FIFO), not a regular file" },
        { SpecialFiles.Folder, "is a folder, not a regular file" },
        { SpecialFiles.LinkToZero, "is a device, not a regular file" },
        { SpecialFiles.Oversized, "is 1,001 bytes, more than the 1,000 bytes such a file may be" },
        { SpecialFiles.Socket, "is a socket, not a regular file" },
        { SpecialFiles.DanglingLink, "does not exist" },
    };

    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public void TryReadAllBytes_NotARegularFileWithinTheLimit_IsRefusedWithItsReason(string kind, string reason)
    {
        Skip.IfNot(SpecialFiles.Supported, "named pipes, devices and sockets are Unix files");
        string path = PathOf("thing");
        using (SpecialFiles.Make(kind, path, Limit))
        {
            // Asking for the problem and trying to read must agree word for word.
            Assert.Equal(reason, RegularFile.Problem(path, Limit));
            Assert.Null(RegularFile.TryReadAllBytes(path, Limit, out var problem));
            Assert.Equal(reason, problem);
        }
    }

    [Fact]
    public void TryReadAllBytes_RegularFilesUpToTheLimit_AreReadWhole()
    {
        // Exactly at the limit, which is still allowed; the Oversized row above covers 1,001
        // bytes.
        var bytes = new byte[Limit];
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(PathOf("full"), bytes);
        File.WriteAllBytes(PathOf("empty"), []);
        Assert.Equal(bytes, RegularFile.TryReadAllBytes(PathOf("full"), Limit, out var problem));
        Assert.Null(problem);
        // An empty file gives an empty array, not null, because null would mean it was refused.
        Assert.Empty(RegularFile.TryReadAllBytes(PathOf("empty"), Limit, out problem)!);
        Assert.Null(problem);
        Assert.Equal("does not exist", RegularFile.Problem(PathOf("none"), Limit));
    }

    [Fact]
    public void TryReadAllBytes_ALinkToARegularFile_ReadsTheFile()
    {
        File.WriteAllText(PathOf("target"), "hello");
        File.CreateSymbolicLink(PathOf("link"), PathOf("target"));
        // Links are followed; what counts is the thing at their end, as the device and dangling
        // link rows show for the refusals.
        Assert.Equal("hello"u8.ToArray(), RegularFile.TryReadAllBytes(PathOf("link"), Limit, out _));
    }

    [SkippableFact]
    public void TryReadAllBytes_AFileThatReportsNoSize_IsStillBoundedByTheLimit()
    {
        // The kernel's own files call themselves empty regular files and yet have content.
        Skip.IfNot(OperatingSystem.IsLinux(), "/proc is Linux's");
        var status = RegularFile.TryReadAllBytes("/proc/self/status", 1 << 20, out var problem);
        Assert.Null(problem);
        Assert.Contains("Pid:", System.Text.Encoding.ASCII.GetString(status!));
        // The size is not known beforehand, so the limit has to be applied while reading. That is
        // why this reason gives no size, unlike "is 1,001 bytes, more than...".
        Assert.Null(RegularFile.TryReadAllBytes("/proc/self/status", 10, out problem));
        Assert.Equal("is more than the 10 bytes such a file may be", problem);
        // Longer than the first guess at its size: the reading grows to the end.
        var maps = RegularFile.TryReadAllBytes("/proc/self/maps", 16 << 20, out problem);
        Assert.Null(problem);
        Assert.True(maps!.Length > 4096, $"{maps.Length} bytes");
        // Each line of this file ends in a newline, so a last byte of another kind would mean the
        // reading stopped partway.
        Assert.Equal((byte)'\n', maps[^1]);
    }

    [SkippableFact]
    public void TryReadAllBytes_AFileItsReaderMayNotOpen_SaysSo()
    {
        File.WriteAllText(PathOf("secret"), "x");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(PathOf("secret"), UnixFileMode.None);
        // Lets another user reach the file through its folder, so that the refusal comes from the
        // file's own mode.
        SpecialFiles.OpenToAll(dir);
        string? problem = null;
        Skip.IfNot(SpecialFiles.RunUnprivileged(() => RegularFile.TryReadAllBytes(PathOf("secret"), Limit, out problem)),
            "file modes are Unix ones, and as root they apply only where a thread can read files as another user");
        // Only the start is compared; what follows is the cause of the particular failure.
        Assert.StartsWith("cannot be read: ", problem);
    }
}
