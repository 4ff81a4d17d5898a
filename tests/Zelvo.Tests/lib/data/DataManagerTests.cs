/*
 * Checks the process-wide DataManager store in three ways: by what the typed getters return, by
 * the text of Dump, and by the bytes or inner JSON of the save file. Each test begins with an
 * unloaded store and an empty data folder. The usual path is set, Save, Unload, then get. The
 * Unload matters, because a loaded store answers from memory and would hide a file that was
 * written wrongly. Tests that start from a given file write it before the first access, since that
 * access loads the store and later changes to the file go unseen.
 */
using System.Text.Json;
using ZelvoLib.DataManagement;

namespace Zelvo.Tests.Lib.Store;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so the base constructor and
/// Dispose unload the store around every case.
/// </summary>
[Collection(DataManagerCollection.Name)]
public class DataManagerTests : DataManagerTestBase
{
    /// <summary>
    /// The part of the document after the int and bool tables when nothing else is stored. The
    /// order counts, values before keys for each type, because the test below compares whole files.
    /// </summary>
    private const string EmptyLists =
        "\"longValues\":[],\"longKeys\":[],\"stringValues\":[],\"stringKeys\":[],\"floatValues\":[],\"floatKeys\":[]," +
        "\"intListValues\":[],\"intListKeys\":[],\"stringListValues\":[],\"stringListKeys\":[],\"floatListValues\":[],\"floatListKeys\":[]";

    [Fact]
    public void FreshInstall_GameKeys_SaveWritesTheExactFile()
    {
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, DataManager.GetInt("last_unlocked_level", 0));
        Assert.True(DataManager.GetBool("SoundOn", true));
        Assert.True(DataManager.GetBool("vibration_on", true));
        Assert.False(File.Exists(FilePath)); // reading creates no file

        // No setter was called. The three reads stored their defaults, and those are the entries
        // Save writes.
        DataManager.Save();

        string json = "{\"intValues\":[0],\"intKeys\":[\"last_unlocked_level\"],\"boolValues\":[true,true],\"boolKeys\":[\"SoundOn\",\"vibration_on\"]," + EmptyLists + "}";
        byte[] text = System.Text.Encoding.UTF8.GetBytes(json);
        // The length takes two bytes of seven bits each, low bits first, which holds only for 128
        // to 16383. For example, 300 gives 0xAC (44 plus the continuation bit) and then 2, and 44
        // + 2 * 128 is 300. A document outside the range would need a different number of length
        // bytes in the array below.
        Assert.True(text.Length > 127 && text.Length < 16384);
        byte[] expected =
        [
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
            0x06, 1, 0, 0, 0, (byte)(text.Length | 0x80), (byte)(text.Length >> 7),
            .. text,
            0x0B,
        ];
        Assert.Equal(expected, File.ReadAllBytes(FilePath));
        Assert.Equal(json, DataManager.Dump());
    }

    [Fact]
    public void Save_CreatesTheDataFolderOnAFreshInstall_AndLeavesNoTemporaryFile()
    {
        // The context does not create the folder, so Save has to.
        Assert.False(Directory.Exists(Engine.DataDir));
        DataManager.SetInt("last_unlocked_level", 3);
        DataManager.Save();
        Assert.True(File.Exists(FilePath));
        // Comparing the full listing, not just looking for the save file, is what catches a
        // leftover temporary file.
        Assert.Equal([DataManager.FILE_NAME], Directory.GetFiles(Engine.DataDir).Select(Path.GetFileName));

        // Without the Unload, the 3 would come from memory and prove nothing about the file.
        DataManager.Unload();
        Assert.Equal(3, DataManager.GetInt("last_unlocked_level", 0));
    }

    /// <summary>
    /// A getter also writes: on a missing key it adds the default to the table, so Dump shows the
    /// key without any set or Save.
    /// </summary>
    [Fact]
    public void GetBool_MissingKey_StoresTheDefault()
    {
        Assert.True(DataManager.GetBool("SoundOn", true));
        using var doc = JsonDocument.Parse(DataManager.Dump());
        Assert.Equal("SoundOn", doc.RootElement.GetProperty("boolKeys")[0].GetString());
        Assert.True(doc.RootElement.GetProperty("boolValues")[0].GetBoolean());
        // Once stored, a different default no longer applies.
        Assert.True(DataManager.GetBool("SoundOn", false));
    }

    [Fact]
    public void GetIntList_IsTheLiveList_AndSaveWritesItAsARecord()
    {
        var list = DataManager.GetIntList("scores");
        Assert.Empty(list);
        // There is no setter for lists. Adding to the returned list changes the store itself, and
        // Save picks the change up.
        list.Add(5);
        Assert.Same(list, DataManager.GetIntList("scores"));
        DataManager.GetStringList("names").Add("ann");
        DataManager.GetFloatList("times").Add(0.25f);
        DataManager.Save();

        using var doc = JsonDocument.Parse(JsonInFile());
        var root = doc.RootElement;
        // Each list is wrapped in an object with a single "list" member, not written as an array
        // within an array.
        Assert.Equal("[{\"list\":[5]}]", root.GetProperty("intListValues").GetRawText());
        Assert.Equal("[\"scores\"]", root.GetProperty("intListKeys").GetRawText());
        Assert.Equal("[{\"list\":[\"ann\"]}]", root.GetProperty("stringListValues").GetRawText());
        Assert.Equal("[{\"list\":[0.25]}]", root.GetProperty("floatListValues").GetRawText());

        DataManager.Unload();
        Assert.Equal([5], DataManager.GetIntList("scores"));
        Assert.Equal(["ann"], DataManager.GetStringList("names"));
    }

    [Fact]
    public void Load_WhileLoaded_DoesNotReReadTheChangedFile()
    {
        DataManager.SetInt("last_unlocked_level", 1);
        DataManager.Save();
        // Replaces the file behind the loaded store. Load returns without reading it, so the 1 in
        // memory wins over the 9 on disk.
        WriteFile(FileWithJson("{\"intValues\":[9],\"intKeys\":[\"last_unlocked_level\"]}"));
        DataManager.Load();
        Assert.Equal(1, DataManager.GetInt("last_unlocked_level", 0));
    }

    [Fact]
    public void Reset_DeletesTheFileAndForgetsTheStore()
    {
        DataManager.SetInt("last_unlocked_level", 7);
        DataManager.Save();
        DataManager.Reset();
        Assert.False(DataManager.IsLoaded);
        Assert.False(File.Exists(FilePath));
        // Getting 42 shows that the 7 is gone from both memory and disk. This read loads the store
        // again, yet only Save brings the file back.
        Assert.Equal(42, DataManager.GetInt("last_unlocked_level", 42));
        Assert.False(File.Exists(FilePath));
        DataManager.Save();
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void Keys_KeepTheOrderTheyWereFirstAdded()
    {
        DataManager.SetInt("b", 1);
        DataManager.SetInt("a", 2);
        DataManager.SetInt("c", 3);
        DataManager.SetInt("b", 10); // overwriting does not move the key
        DataManager.Save();
        DataManager.Unload();
        // The key added after a reload goes behind the loaded ones, so the order survives the
        // file.
        DataManager.SetInt("d", 4);
        Assert.StartsWith("{\"intValues\":[10,2,3,4],\"intKeys\":[\"b\",\"a\",\"c\",\"d\"]", DataManager.Dump());
    }

    [Fact]
    public void Tables_HaveTheirOwnKeySpaces_AndKeysAreCaseSensitive()
    {
        DataManager.SetInt("x", 5);
        DataManager.SetBool("x", true);
        DataManager.SetString("x", "five");
        DataManager.SetInt("X", 6);
        DataManager.Save();
        DataManager.Unload();
        Assert.Equal(5, DataManager.GetInt("x", 0));
        Assert.True(DataManager.GetBool("x", false));
        Assert.Equal("five", DataManager.GetString("x", ""));
        Assert.Equal(6, DataManager.GetInt("X", 0));
    }

    [Fact]
    public void Load_KeysLongerThanValues_IgnoresTheExtraKeys()
    {
        // Values and keys are paired by index. "b" at index 1 has no value, so it is dropped and
        // the later get returns its own default, -1.
        WriteFile(FileWithJson("{\"intValues\":[1],\"intKeys\":[\"a\",\"b\"]}"));
        DataManager.Load();
        Assert.Equal(1, DataManager.GetInt("a", 0));
        Assert.Equal(-1, DataManager.GetInt("b", -1));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"boolValues\":[false],\"boolKeys\":[\"SoundOn\"],\"futureMember\":{\"x\":[1,2]}}")]
    public void Load_EmptyOrPartialDocuments_LeaveTheRestEmpty(string json)
    {
        WriteFile(FileWithJson(json));
        DataManager.Load();
        // Only the last row stores SoundOn, as false, so the get returns false there and the
        // default true in the other rows. The negation lines this up with Contains.
        Assert.Equal(json.Contains("SoundOn"), !DataManager.GetBool("SoundOn", true));
        Assert.Empty(DataManager.Data.intTable);
    }

    /// <summary>
    /// The rows include the largest float, the smallest subnormal, the smallest normal value,
    /// negative zero, and 16777217, which a float already rounds to 16777216.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(16777217f)]
    [InlineData(-123456.79f)]
    [InlineData(1.17549435e-38f)]
    public void Floats_ReadBackToTheSame32BitValue(float value)
    {
        DataManager.SetFloat("f", value);
        DataManager.GetFloatList("fl").Add(value);
        DataManager.Save();
        DataManager.Unload();
        // Bits are compared because -0f equals 0f as a number. The default 1f matches no row, so a
        // lost key fails too.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(DataManager.GetFloat("f", 1f)));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(DataManager.GetFloatList("fl")[0]));
    }

    [Fact]
    public void Values_RoundTripAtTheirLimits_AndTextsWithAnyCharacters()
    {
        DataManager.SetLong("big", long.MinValue);
        DataManager.SetInt("min", int.MinValue);
        string odd = "quote\" slash\\ tab\t nl\n <&> é 漢 🙂 \u0001";
        DataManager.SetString(odd, odd);
        // An empty text and a null must stay distinct after the round trip.
        DataManager.GetStringList("l").AddRange([odd, "", null]);
        DataManager.Save();
        DataManager.Unload();
        Assert.Equal(long.MinValue, DataManager.GetLong("big", 0));
        Assert.Equal(int.MinValue, DataManager.GetInt("min", 0));
        Assert.Equal(odd, DataManager.GetString(odd, ""));
        Assert.Equal([odd, "", null], DataManager.GetStringList("l"));
    }

    [Fact]
    public void SetFloat_RejectsValuesTheFileCannotHold_AndSaveRefusesThemInLists()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => DataManager.SetFloat("f", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => DataManager.SetFloat("f", float.PositiveInfinity));
        DataManager.SetInt("last_unlocked_level", 2);
        DataManager.Save();
        byte[] before = File.ReadAllBytes(FilePath);

        // The store cannot check a value added to a live list, so NaN is found only at Save, whose
        // message names the key.
        DataManager.GetFloatList("speeds").Add(float.NaN);
        var e = Assert.Throws<InvalidOperationException>(DataManager.Save);
        Assert.Contains("speeds", e.Message);
        // The refusal leaves the earlier file untouched, byte for byte.
        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void TypedGetAndSet_AllocateNothingOnceKeysExist()
    {
        // Twice: the second set of an existing key compares the values, which makes each type's comparer once.
        for (int i = 0; i < 2; i++)
        {
            DataManager.SetInt("last_unlocked_level", 1);
            DataManager.SetBool("SoundOn", true);
            DataManager.SetFloat("volume", 0.5f);
            DataManager.SetLong("ticks", 1L);
        }
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                DataManager.SetInt("last_unlocked_level", DataManager.GetInt("last_unlocked_level", 0) + 1);
                DataManager.SetBool("SoundOn", !DataManager.GetBool("SoundOn", true));
                DataManager.SetFloat("volume", DataManager.GetFloat("volume", 0f) + 1f);
                // Doubling from 1 wraps to 0 after 64 rounds in default unchecked arithmetic and
                // then stays 0. Only the allocation count matters here.
                DataManager.SetLong("ticks", DataManager.GetLong("ticks", 0L) * 2);
            }
        }));
        // The 1 set before the measured loop plus 1000 increments.
        Assert.Equal(1001, DataManager.GetInt("last_unlocked_level", 0));
    }

    [Fact]
    public void LazyAccess_LoadsTheStoreOnce()
    {
        WriteFile(FileWithJson("{\"intValues\":[4],\"intKeys\":[\"last_unlocked_level\"]}"));
        // Writing the file and asking for its path do not load the store; the first get does.
        Assert.False(DataManager.IsLoaded);
        Assert.Equal(4, DataManager.GetInt("last_unlocked_level", 0));
        Assert.True(DataManager.IsLoaded);
    }
}
