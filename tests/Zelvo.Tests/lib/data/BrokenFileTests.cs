/*
 * Feeds damaged save files to DataManager and blocks its saves, checking that the player's bytes
 * on disk are not lost. Load is strict: it throws DataLoadException and leaves the file where it
 * is. LoadOrRecover, and the first lazy access, instead move the file to a name starting with
 * CORRUPT_PREFIX and go on with an empty store. Save goes through a file with TEMP_SUFFIX, so a
 * failed save keeps the previous content. The tests share the static DataManager, and call Unload
 * when the next access has to read from disk.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using ZelvoLib.DataManagement;

namespace Zelvo.Tests.Lib.Store;

/// <summary>Unreadable and inconsistent save files, and saves that cannot complete.</summary>
[Collection(DataManagerCollection.Name)]
public class BrokenFileTests : DataManagerTestBase
{
    /// <summary>
    /// The stored 3 and false differ from the defaults 0 and true that the recovery test asks for,
    /// so data leaking out of a damaged copy would be noticed.
    /// </summary>
    private static byte[] ValidFile() =>
        FileWithJson("{\"intValues\":[3],\"intKeys\":[\"last_unlocked_level\"],\"boolValues\":[false],\"boolKeys\":[\"SoundOn\"]}");

    /// <summary>
    /// Pairs a label, used in failure messages, with the file's bytes. Both theories below run over
    /// the whole set.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles()
    {
        byte[] valid = ValidFile();
        byte[] wrongRecord = (byte[])valid.Clone();
        // The header record takes 17 bytes, one for its type and four Int32 fields, so index 17
        // holds the type byte of the second record.
        wrongRecord[17] = 0x63; // not a record type
        byte[] random = new byte[200];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        // The same header, but the root is an array of one Int32 (ArraySinglePrimitive), not a string.
        byte[] intArrayRoot =
        [
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
            0x0F, 1, 0, 0, 0, 1, 0, 0, 0, 8, 42, 0, 0, 0,
            0x0B,
        ];
        // The cases go from the outer layer inwards: record structure, then JSON syntax, then
        // member types, then the rules for building tables. 1e39, for example, is valid JSON but
        // exceeds the largest float, about 3.4e38.
        return new TheoryData<string, byte[]>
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
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Load_BrokenFile_ReportsAnErrorAndLeavesTheFile(string name, byte[] bytes)
    {
        WriteFile(bytes);
        var e = Assert.Throws<DataLoadException>(DataManager.Load);
        Assert.Equal(FilePath, e.FilePath);
        Assert.False(DataManager.IsLoaded, name);
        Assert.Equal(bytes, File.ReadAllBytes(FilePath));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void StartUp_BrokenFile_KeepsItAsideAndPlaysOnWithAnEmptyStore(string name, byte[] bytes)
    {
        WriteFile(bytes);
        // The result is the path of the file that was moved aside, or null when nothing was moved.
        string? kept = DataManager.LoadOrRecover();

        Assert.NotNull(kept);
        Assert.StartsWith(DataManager.CORRUPT_PREFIX, Path.GetFileName(kept));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.False(File.Exists(FilePath), name);
        Assert.Equal(1, Errors);
        Assert.True(Logged(Path.GetFileName(kept)));

        // The store is usable and empty, and the next save writes a fresh file without touching the kept one.
        Assert.Equal(0, DataManager.GetInt("last_unlocked_level", 0));
        Assert.True(DataManager.GetBool("SoundOn", true));
        DataManager.Save();
        Assert.True(File.Exists(FilePath));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
    }

    [Fact]
    public void LazyAccess_BrokenFile_RecoversLikeStartUp()
    {
        WriteFile(FileWithJson("{"));
        // Nothing was loaded beforehand, so this read itself triggers the load and the recovery.
        Assert.Equal(0, DataManager.GetInt("last_unlocked_level", 0));
        Assert.Single(Directory.GetFiles(Engine.DataDir, DataManager.CORRUPT_PREFIX + "*"));
    }

    [Fact]
    public void StartUp_TwoBrokenFilesInOneSecond_AreBothKept()
    {
        WriteFile(FileWithJson("{"));
        string? first = DataManager.LoadOrRecover();
        // Without the unload the second broken file would not be read. The two recoveries run back
        // to back, so a kept name based only on the second would clash.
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
        // Which of the two types is thrown for a directory in the file's place depends on the
        // platform.
        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // The failed save leaves the new value in memory, so a later save can still write it.
        Assert.Equal(5, DataManager.GetInt("last_unlocked_level", 0));
    }

    [Fact]
    public void Save_OverAStaleTemporaryFile_ReplacesIt()
    {
        Directory.CreateDirectory(Engine.DataDir);
        // The stale file is longer than the new content, so writing over it without truncating
        // would leave old bytes at the end.
        File.WriteAllBytes(FilePath + DataManager.TEMP_SUFFIX, new byte[5000]);
        DataManager.SetInt("last_unlocked_level", 6);
        DataManager.Save();
        Assert.False(File.Exists(FilePath + DataManager.TEMP_SUFFIX));
        // Dropping the store from memory makes the next read come from the file.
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
        MakeReadOnly(Engine.DataDir);
        try
        {
            DataManager.SetInt("last_unlocked_level", 2);
            Assert.ThrowsAny<Exception>(DataManager.Save);
            Assert.Equal(before, File.ReadAllBytes(FilePath));
        }
        finally
        {
            // This must run even when an assertion fails, because a folder left read-only could
            // not be emptied or deleted afterwards.
            MakeWritable(Engine.DataDir);
        }
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void StartUp_BrokenFileThatCannotBeMoved_IsNeverOverwritten()
    {
        SkipUnlessPermissionsApply();
        byte[] broken = FileWithJson("{");
        WriteFile(broken);
        MakeReadOnly(Engine.DataDir);
        try
        {
            // Null here means that the broken file is still in its place, so the store is empty
            // but must not be saved over it.
            Assert.Null(DataManager.LoadOrRecover());
            Assert.True(Logged("could not be moved aside"));
            Assert.Equal(0, DataManager.GetInt("last_unlocked_level", 0));
            DataManager.SetInt("last_unlocked_level", 1);
            // Save tries again to move the broken file aside, and fails rather than replace it.
            Assert.ThrowsAny<IOException>(DataManager.Save);
            Assert.Equal(broken, File.ReadAllBytes(FilePath));
        }
        finally
        {
            MakeWritable(Engine.DataDir);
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
        // Windows is ruled out first because the root check may call into libc. Ordinary users
        // return early, since folder modes do stop them.
        Skip.If(OperatingSystem.IsWindows(), "folder permissions are tested with Unix modes");
        if (!RunningAsRoot())
            return;
        var probe = Directory.CreateTempSubdirectory("zelvo-immutable-").FullName;
        bool immutable = SetImmutable(probe, true);
        // The attribute is cleared again because an immutable directory cannot be deleted.
        if (immutable)
            SetImmutable(probe, false);
        Directory.Delete(probe);
        Skip.IfNot(immutable, "running as root, which ignores folder modes, on a file system where the immutable attribute cannot be set");
    }

    /// <summary>
    /// The name is checked first; the effective user id also catches root rights held under another
    /// user name.
    /// </summary>
    private static bool RunningAsRoot() => Environment.UserName == "root" || GetEffectiveUserId() == 0;

    [UnsupportedOSPlatform("windows")]
    private static void MakeReadOnly(string dir)
    {
        // A failure to set the attribute has to stop the test here, or it would go on with a
        // folder that is still writable. For other users, read and execute rights keep the files
        // inside readable.
        if (RunningAsRoot())
            Assert.True(SetImmutable(dir, true), $"could not make '{dir}' immutable");
        else
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    [UnsupportedOSPlatform("windows")]
    private static void MakeWritable(string dir)
    {
        if (RunningAsRoot())
            SetImmutable(dir, false);
        else
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private const nuint GetFlagsRequest = 0x80086601; // FS_IOC_GETFLAGS
    private const nuint SetFlagsRequest = 0x40086602; // FS_IOC_SETFLAGS
    private const int ImmutableFlag = 0x10;           // FS_IMMUTABLE_FL

    /// <summary>Sets or clears the immutable attribute of <paramref name="dir"/>; false when the file system refuses.</summary>
    private static bool SetImmutable(string dir, bool on)
    {
        // Flags 0 opens the directory read-only, which is enough for the attribute requests. A
        // negative descriptor means the open failed.
        int fd = Open(dir, 0);
        if (fd < 0)
            return false;
        try
        {
            int flags = 0;
            if (Ioctl(fd, GetFlagsRequest, ref flags) != 0)
                return false;
            // Just the one bit changes and the directory's other attributes are kept: 0x80010
            // becomes 0x80000 when cleared.
            flags = on ? flags | ImmutableFlag : flags & ~ImmutableFlag;
            return Ioctl(fd, SetFlagsRequest, ref flags) == 0;
        }
        finally
        {
            // The descriptor is a plain integer that nothing else releases, so it is closed on the
            // early return as well.
            Close(fd);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static extern int Ioctl(int fd, nuint request, ref int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();
}
