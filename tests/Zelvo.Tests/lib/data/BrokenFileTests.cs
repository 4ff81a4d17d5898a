/*
 * Tests how DataManager behaves when the save file cannot be loaded or a save cannot finish. One
 * table of broken inputs feeds two theories: Load must throw and leave the file in place, while
 * LoadOrRecover must move it aside and go on with an empty store. Place sets up the input and
 * AssertKept checks that it survived. The other tests block writing or moving, by folder modes or,
 * as root, by an immutable attribute set through libc. DataManager is static, so tests call Unload
 * where the next access has to read the disk again.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Engine;
using ZelvoLib.DataManagement;

namespace Zelvo.Tests.Lib.Store;

/// <summary>Unreadable and inconsistent save files, and saves that cannot complete.</summary>
[Collection(DataManagerCollection.Name)]
public class BrokenFileTests : DataManagerTestBase
{
    private static byte[] ValidFile() =>
        FileWithJson("{\"intValues\":[3],\"intKeys\":[\"last_unlocked_level\"],\"boolValues\":[false],\"boolKeys\":[\"SoundOn\"]}");

    /// <summary>
    /// Unreadable saves: bytes that do not decode, and (with no bytes) things of <see cref="SpecialFiles"/> that stand
    /// where the file should be.
    /// </summary>
    public static TheoryData<string, byte[]?> BrokenFiles()
    {
        // Arrays are references, so the record type is damaged in a clone; the truncated cases
        // below still need the valid bytes intact. Index 17 is the first byte after the 17-byte
        // header, where the next record's type stands.
        byte[] valid = ValidFile();
        byte[] wrongRecord = (byte[])valid.Clone();
        wrongRecord[17] = 0x63; // not a record type
        // The fixed seed gives the same 200 bytes on each run, so a failure can be repeated.
        byte[] random = new byte[200];
        new Random(7).NextBytes(random);
        // The same header, but the root is an array of one Int32 (ArraySinglePrimitive), not a string.
        byte[] intArrayRoot =
        [
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
            0x0F, 1, 0, 0, 0, 1, 0, 0, 0, 8, 42, 0, 0, 0,
            0x0B,
        ];
        // The first column is more than a label: where the bytes are null, Place, AssertKept and
        // NotAFileReasons look the case up by that name. An empty array is a real file of 0 bytes,
        // not a special case. 1e39 is a valid JSON number but lies beyond the largest float, about
        // 3.4e38.
        return new TheoryData<string, byte[]?>
        {
            { "0 bytes", [] },
            { "truncated in the text", valid[..(valid.Length / 2)] },
            { "truncated before the end record", valid[..^1] },
            { "wrong record type", wrongRecord },
            { "root is not a text", intArrayRoot },
            { "malformed JSON", FileWithJson("{\"intValues\":[1,") },
            { "JSON root is an array", FileWithJson("[]") },
            { "text after the document", FileWithJson("{} {}") },
            { "wrong element type", FileWithJson("{\"intValues\":[\"one\"],\"intKeys\":[\"a\"]}") },
            { "member is not an array", FileWithJson("{\"intKeys\":null}") },
            { "float out of range", FileWithJson("{\"floatValues\":[1e39],\"floatKeys\":[\"f\"]}") },
            { "keys shorter than values", FileWithJson("{\"intValues\":[1,2],\"intKeys\":[\"a\"]}") },
            { "duplicate key", FileWithJson("{\"boolValues\":[true,false],\"boolKeys\":[\"SoundOn\",\"SoundOn\"]}") },
            { "duplicate list key", FileWithJson("{\"intListValues\":[{\"list\":[]},{\"list\":[1]}],\"intListKeys\":[\"a\",\"a\"]}") },
            { "random bytes", random },
            { SpecialFiles.Fifo, null },
            { SpecialFiles.Folder, null },
            { SpecialFiles.LinkToZero, null },
            { SpecialFiles.Oversized, null },
            { SpecialFiles.DanglingLink, null },
        };
    }

    /// <summary>What each thing that is no file is refused with, in the one line the start-up logs.</summary>
    private static readonly Dictionary<string, string> NotAFileReasons = new()
    {
        [SpecialFiles.Fifo] = "it is a named pipe (FIFO), not a regular file.",
        [SpecialFiles.Folder] = "it is a folder, not a regular file.",
        [SpecialFiles.LinkToZero] = "it is a device, not a regular file.",
        [SpecialFiles.Oversized] = "it is 16,777,217 bytes, more than the 16 MiB such a file may be.",
        [SpecialFiles.DanglingLink] = "it does not exist.",
    };

    /// <summary>Puts the case at the save file's path: its bytes, or the special thing named <paramref name="name"/>.</summary>
    private IDisposable Place(string name, byte[]? bytes)
    {
        if (bytes is not null)
        {
            // An ordinary file needs no clean-up of its own here, so an empty stream serves as a
            // disposable that does nothing and callers can treat both kinds alike.
            WriteFile(bytes);
            return new MemoryStream();
        }
        Skip.IfNot(SpecialFiles.Supported, "named pipes and devices are Unix files");
        // The limit is passed along for the oversized case, which has to be just one byte above
        // it: 16 MiB is 16,777,216 bytes, so the file has 16,777,217, the number in the expected
        // message.
        return SpecialFiles.Make(name, FilePath, DataManager.MAX_FILE_BYTES);
    }

    /// <summary>The case is at <paramref name="path"/> as it was placed: the same bytes, or the same kind of thing.</summary>
    private static void AssertKept(string name, byte[]? bytes, string path)
    {
        if (bytes is not null)
        {
            Assert.Equal(bytes, File.ReadAllBytes(path));
            return;
        }
        // Special things are checked by their metadata only. Reading would never end for
        // /dev/zero, and opening a pipe that has no writer would block the test.
        var info = new FileInfo(path);
        switch (name)
        {
            case SpecialFiles.Folder:
                Assert.True(Directory.Exists(path), name);
                break;
            case SpecialFiles.LinkToZero:
                Assert.Equal("/dev/zero", info.LinkTarget);
                break;
            case SpecialFiles.DanglingLink:
                // The target does not exist, so the link itself is the only thing that can be
                // shown to have survived.
                Assert.NotNull(info.LinkTarget);
                break;
            case SpecialFiles.Oversized:
                Assert.Equal(DataManager.MAX_FILE_BYTES + 1, info.Length);
                break;
            default:
                // Only the named pipe gets here; it exists and reports a length of 0.
                Assert.True(info.Exists && info.Length == 0, name);
                break;
        }
    }

    /// <summary>
    /// File.Exists is false for a folder, so both checks are needed to show that the folder case
    /// was moved away too.
    /// </summary>
    private static bool NothingAt(string path) => !File.Exists(path) && !Directory.Exists(path);

    [SkippableTheory]
    [MemberData(nameof(BrokenFiles))]
    public void Load_BrokenFile_ReportsAnErrorAndLeavesTheFile(string name, byte[]? bytes)
    {
        // Here _ is a real variable, not a discard, so the placed thing is disposed only when the
        // test ends, after the checks.
        using var _ = Place(name, bytes);
        // Load is the strict way in: it throws and moves nothing. Assert.Throws wants exactly this
        // type, so a raw I/O or JSON exception that slips through fails the test.
        var e = Assert.Throws<DataLoadException>(DataManager.Load);
        Assert.Equal(FilePath, e.FilePath);
        Assert.False(DataManager.IsLoaded, name);
        AssertKept(name, bytes, FilePath);
    }

    [SkippableTheory]
    [MemberData(nameof(BrokenFiles))]
    public void StartUp_BrokenFile_KeepsItAsideAndPlaysOnWithAnEmptyStore(string name, byte[]? bytes)
    {
        using var _ = Place(name, bytes);
        string? kept = DataManager.LoadOrRecover();

        Assert.NotNull(kept);
        Assert.StartsWith(DataManager.CORRUPT_PREFIX, Path.GetFileName(kept));
        AssertKept(name, bytes, kept);
        Assert.True(NothingAt(FilePath), name);
        // Assert.Single also fails on a second error entry, so one broken file must give exactly
        // one error in the log.
        var error = Assert.Single(Engine.Context.Log.Entries(), e => e.Level == LogLevel.Error).Message;
        Assert.Contains(Path.GetFileName(kept), error);
        Assert.DoesNotContain('\n', error);
        if (bytes is null)
            Assert.Contains($"cannot be loaded: {NotAFileReasons[name]} It was kept as", error);

        // The store is usable and empty, and the next save writes a fresh file without touching the kept one.
        Assert.Equal(0, DataManager.GetInt("last_unlocked_level", 0));
        // The valid file holds level 3 and SoundOn false, and some cases are damaged copies of it.
        // Getting the defaults 0 and true shows that nothing was salvaged from a half-read file.
        Assert.True(DataManager.GetBool("SoundOn", true));
        DataManager.Save();
        Assert.True(File.Exists(FilePath));
        AssertKept(name, bytes, kept);
        DataManager.Unload();
        // The default is now false, so true can only come from the new file. That requires the
        // earlier GetBool to have put its default into the store, and Save to have written it.
        Assert.True(DataManager.GetBool("SoundOn", false));
    }

    [Fact]
    public void LazyAccess_BrokenFile_RecoversLikeStartUp()
    {
        // No load is called here; the first GetInt has to trigger both the load and the recovery.
        WriteFile(FileWithJson("{"));
        Assert.Equal(0, DataManager.GetInt("last_unlocked_level", 0));
        Assert.Single(Directory.GetFiles(Engine.DataDir, DataManager.CORRUPT_PREFIX + "*"));
    }

    [Fact]
    public void StartUp_TwoBrokenFilesInOneSecond_AreBothKept()
    {
        WriteFile(FileWithJson("{"));
        string? first = DataManager.LoadOrRecover();
        // Unloading makes the second call start from the disk again. Both recoveries run back to
        // back, so a kept name built only from the time in seconds would collide and lose the
        // first file.
        DataManager.Unload();
        WriteFile(FileWithJson("["));
        string? second = DataManager.LoadOrRecover();
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Equal(2, Directory.GetFiles(Engine.DataDir, DataManager.CORRUPT_PREFIX + "*").Length);
    }

    [Fact]
    public void Save_WhenTheTemporaryFileCannotBeCreated_ReportsItAndKeepsThePreviousFile()
    {
        DataManager.SetInt("last_unlocked_level", 4);
        DataManager.Save();
        byte[] before = File.ReadAllBytes(FilePath);

        // Something that is not a file sits where the new content would be written.
        Directory.CreateDirectory(FilePath + DataManager.TEMP_SUFFIX);
        DataManager.SetInt("last_unlocked_level", 5);
        var e = Assert.ThrowsAny<Exception>(DataManager.Save);
        // UnauthorizedAccessException does not derive from IOException, so both are accepted for
        // the blocked path.
        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // A failed save must not roll back memory: the file still holds 4 while the store keeps 5,
        // ready for another try.
        Assert.Equal(5, DataManager.GetInt("last_unlocked_level", 0));
    }

    [Fact]
    public void Save_OverAStaleTemporaryFile_ReplacesIt()
    {
        Directory.CreateDirectory(Engine.DataDir);
        // The stale content is much longer than a save with one integer. Writing over it without
        // truncating would leave old bytes after the new end.
        File.WriteAllBytes(FilePath + DataManager.TEMP_SUFFIX, new byte[5000]);
        DataManager.SetInt("last_unlocked_level", 6);
        DataManager.Save();
        Assert.False(File.Exists(FilePath + DataManager.TEMP_SUFFIX));
        DataManager.Unload();
        Assert.Equal(6, DataManager.GetInt("last_unlocked_level", 0));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void Save_IntoAReadOnlyFolder_ReportsItAndKeepsThePreviousFile()
    {
        SkipUnlessPermissionsApply();
        DataManager.SetInt("last_unlocked_level", 1);
        DataManager.Save();
        byte[] before = File.ReadAllBytes(FilePath);
        // The folder is locked only after the first save, which needs to write the file that is
        // compared later.
        MakeReadOnly(Engine.DataDir);
        try
        {
            DataManager.SetInt("last_unlocked_level", 2);
            Assert.ThrowsAny<Exception>(DataManager.Save);
            Assert.Equal(before, File.ReadAllBytes(FilePath));
        }
        finally
        {
            // Restored even when an assertion fails, because files in a locked folder cannot be
            // deleted afterwards.
            MakeWritable(Engine.DataDir);
        }
    }

    [SkippableTheory]
    [InlineData("read-only folder")]
    [InlineData("immutable file")]
    [UnsupportedOSPlatform("windows")]
    public void StartUp_BrokenFileThatCannotBeMoved_IsNeverOverwrittenNorCopied(string how)
    {
        bool folder = how == "read-only folder";
        byte[] broken = FileWithJson("{");
        WriteFile(broken);
        if (folder)
        {
            SkipUnlessPermissionsApply();
            MakeReadOnly(Engine.DataDir);
        }
        else
        {
            // The condition does the work as well as testing it: SetImmutable locks the file here,
            // and is tried only as root.
            Skip.IfNot(RunningAsRoot() && SetImmutable(FilePath, true), "making a file immutable needs root and a file system with the attribute");
        }
        try
        {
            // Every launch says so once, and none leaves a copy behind.
            for (int launch = 1; launch <= 3; launch++)
            {
                // Unload stands in for a new launch. The error count runs on across launches, so
                // it must be 1, 2, then 3.
                DataManager.Unload();
                Assert.Null(DataManager.LoadOrRecover());
                Assert.Equal(launch, Errors);
            }
            Assert.True(Logged("could not be moved aside"));
            Assert.Equal([Path.GetFileName(FilePath)], Directory.GetFileSystemEntries(Engine.DataDir).Select(Path.GetFileName));
            Assert.Equal(0, DataManager.GetInt("last_unlocked_level", 0));
            DataManager.SetInt("last_unlocked_level", 1);
            // With the broken file stuck in place, Save has to refuse, since going on would
            // overwrite the only copy.
            Assert.ThrowsAny<IOException>(DataManager.Save);
            Assert.Equal(broken, File.ReadAllBytes(FilePath));
            // The refused save must not leave a temporary file behind either.
            Assert.Single(Directory.GetFileSystemEntries(Engine.DataDir));
        }
        finally
        {
            if (folder)
                MakeWritable(Engine.DataDir);
            else
                SetImmutable(FilePath, false);
        }
        // Once the folder is writable again, the save first moves the broken file aside.
        DataManager.Save();
        Assert.Equal(broken, File.ReadAllBytes(Directory.GetFiles(Engine.DataDir, DataManager.CORRUPT_PREFIX + "*").Single()));
    }

    /// <summary>
    /// Folder modes do not stop root, so as root a folder is made read-only with the file system's immutable
    /// attribute instead (ext4, XFS, Btrfs and tmpfs have it); only where neither works do the tests skip.
    /// </summary>
    private static void SkipUnlessPermissionsApply()
    {
        Skip.If(OperatingSystem.IsWindows(), "folder permissions are tested with Unix modes");
        if (!RunningAsRoot())
            return;
        var probe = Directory.CreateTempSubdirectory("zelvo-immutable-").FullName;
        bool immutable = SetImmutable(probe, true);
        // The attribute has to be cleared first, because an immutable folder cannot be deleted.
        if (immutable)
            SetImmutable(probe, false);
        Directory.Delete(probe);
        Skip.IfNot(immutable, "running as root, which ignores folder modes, on a file system where the immutable attribute cannot be set");
    }

    private static bool RunningAsRoot() => Environment.UserName == "root" || GetEffectiveUserId() == 0;

    [UnsupportedOSPlatform("windows")]
    private static void MakeReadOnly(string dir)
    {
        // The execute bit stays set for ordinary users so that files inside can still be opened
        // and compared; without the write bit nothing can be created, renamed or deleted there.
        if (RunningAsRoot())
            Assert.True(SetImmutable(dir, true), $"could not make '{dir}' immutable");
        else
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    [UnsupportedOSPlatform("windows")]
    private static void MakeWritable(string dir)
    {
        // The result is not asserted: this runs in finally blocks, where a new exception would
        // hide the test's own failure.
        if (RunningAsRoot())
            SetImmutable(dir, false);
        else
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private const nuint GetFlagsRequest = 0x80086601; // FS_IOC_GETFLAGS
    private const nuint SetFlagsRequest = 0x40086602; // FS_IOC_SETFLAGS
    private const int ImmutableFlag = 0x10;           // FS_IMMUTABLE_FL

    /// <summary>Sets or clears the immutable attribute of <paramref name="dir"/> (a folder or a file); false when the file system refuses.</summary>
    private static bool SetImmutable(string dir, bool on)
    {
        int fd = Open(dir, 0);
        if (fd < 0)
            return false;
        try
        {
            // The current flags are read first so that only the immutable bit changes. For
            // example, 0x80000 becomes 0x80010 when switched on and 0x80000 again when switched
            // off.
            int flags = 0;
            if (Ioctl(fd, GetFlagsRequest, ref flags) != 0)
                return false;
            flags = on ? flags | ImmutableFlag : flags & ~ImmutableFlag;
            return Ioctl(fd, SetFlagsRequest, ref flags) == 0;
        }
        finally
        {
            Close(fd);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>
    /// The same int serves both directions: the get request fills it in and the set request reads
    /// it.
    /// </summary>
    [DllImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static extern int Ioctl(int fd, nuint request, ref int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();
}
