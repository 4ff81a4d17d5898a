/*
 * Generates damaged save files from a fixed seed and checks that the reader loads them or rejects
 * them with DataLoadException. Fuzz works in memory: it takes a file from Corpus, passes it
 * through Mutate, or uses RandomBytes instead, and hands the result to ReadStore. The disk test
 * sends fewer inputs through LoadOrRecover and checks that the bytes survive in place or in the
 * kept file. Because the generators draw from one Random in sequence, adding or removing a draw
 * changes all the inputs after it.
 */
using System.Text;
using Xunit.Abstractions;
using ZelvoLib.DataManagement;

namespace Zelvo.Tests.Lib.Store;

/// <summary>
/// Seeded random and mutated save files fed to the reader: each either loads or fails with the store's load error,
/// quickly. Whatever loads must survive a write and a second read unchanged.
/// </summary>
[Collection(DataManagerCollection.Name)]
public class DataFileFuzzTests(ITestOutputHelper output) : DataManagerTestBase
{
    private const int Seed = 20240611;
    private const int InMemoryInputs = 40_000;
    private const int OnDiskInputs = 400;

    /// <summary>
    /// Besides structure and member names, the list holds values just outside a type's range, such
    /// as 2147483648 for Int32 and 9223372036854775808 for Int64, and half of a surrogate pair.
    /// </summary>
    private static readonly string[] JsonTokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "false", "0", "-1", "1e39", "1.5", "2147483648",
        "9223372036854775808", "\"intKeys\"", "\"intValues\"", "\"boolKeys\"", "\"floatValues\"", "{\"list\":", "\\u",
        "\\", "\"a\"", "[[[[[[[[[[[[[[[[[[[[", " ", "\u00e9", "\ud83d",
    ];

    [Fact]
    public async Task Reader_ThousandsOfMutatedFiles_LoadOrFailCleanly()
    {
        // The loop is synchronous and cannot be interrupted, so it runs on another thread and is
        // raced against a delay.
        var run = Task.Run(() => Fuzz(InMemoryInputs));
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(3)));
        Assert.True(finished == run, "the reader did not finish: a hang");
        // WhenAny does not throw for a failed task; this await brings out the exception with the
        // offending input.
        var (loaded, rejected) = await run;
        output.WriteLine($"{InMemoryInputs} inputs: {loaded} loaded, {rejected} rejected with the load error");
        Assert.Equal(InMemoryInputs, loaded + rejected);
        // Both outcomes are exercised, so the mutations reach past the outer layer.
        Assert.True(loaded > InMemoryInputs / 20, $"only {loaded} inputs loaded");
        // For 40,000 inputs the limits are more than 2,000 loaded and more than 8,000 rejected.
        Assert.True(rejected > InMemoryInputs / 5, $"only {rejected} inputs were rejected");
    }

    [Fact]
    public void StartUp_MutatedFilesOnDisk_AlwaysEndWithAUsableStore()
    {
        var random = new Random(Seed + 1);
        var corpus = Corpus();
        for (int i = 0; i < OnDiskInputs; i++)
        {
            byte[] input = Mutate(random, corpus[random.Next(corpus.Count)]);
            WriteFile(input);
            string? kept = DataManager.LoadOrRecover();
            // Null means the file was accepted, so it must still be there unchanged. Otherwise it
            // was moved, and the kept copy is deleted so that copies do not pile up.
            if (kept is null)
            {
                Assert.Equal(input, File.ReadAllBytes(FilePath));
            }
            else
            {
                Assert.Equal(input, File.ReadAllBytes(kept));
                Assert.False(File.Exists(FilePath));
                File.Delete(kept);
            }
            _ = DataManager.GetInt("last_unlocked_level", 0);
            // Unloading makes the next round read its own file instead of keeping this store.
            DataManager.Unload();
        }
    }

    private static (int Loaded, int Rejected) Fuzz(int count)
    {
        var random = new Random(Seed);
        var corpus = Corpus();
        int loaded = 0, rejected = 0;
        for (int i = 0; i < count; i++)
        {
            // Every eighth input is random, 5,000 of the 40,000; the rest are mutated corpus
            // files.
            byte[] input = i % 8 == 0 ? RandomBytes(random) : Mutate(random, corpus[random.Next(corpus.Count)]);
            ZelvoLib.DataManagement.Data data;
            try
            {
                data = DataManager.ReadStore(new MemoryStream(input), "fuzz");
            }
            catch (DataLoadException)
            {
                rejected++;
                continue;
            }
            catch (Exception e)
            {
                // The index and the hex dump allow the input to be replayed on its own.
                throw new Xunit.Sdk.XunitException($"input {i} ({Convert.ToHexString(input)}) escaped as {e}");
            }
            loaded++;
            // What loaded writes back and reads again to the same document.
            string json = Encoding.UTF8.GetString(DataFile.ToJsonUtf8(data.Serialize()));
            // The comparison is made on JSON text, so it covers all the tables at once, including
            // the order of their entries.
            var again = DataManager.ReadStore(new MemoryStream(DataFile.Encode(data.Serialize())), "again");
            Assert.Equal(json, Encoding.UTF8.GetString(DataFile.ToJsonUtf8(again.Serialize())));
        }
        return (loaded, rejected);
    }

    private static List<byte[]> Corpus()
    {
        // Fills many table types with awkward values: quotes, multi-byte characters, a surrogate
        // pair, a number below the Int32 range and a very small float.
        var full = new ZelvoLib.DataManagement.Data();
        full.intTable.Add("last_unlocked_level", 12);
        full.boolTable.Add("SoundOn", true);
        full.boolTable.Add("vibration_on", false);
        full.longTable.Add("ticks", -4_000_000_000L);
        full.stringTable.Add("name", "Zé \"漢\" 🙂");
        full.floatTable.Add("volume", 0.3f);
        full.intListTable.Add("stars", [1, 2, 3]);
        full.stringListTable.Add("seen", ["a", "b"]);
        full.floatListTable.Add("times", [1.25f, 1e-20f]);
        var game = new ZelvoLib.DataManagement.Data();
        game.intTable.Add("last_unlocked_level", 0);
        game.boolTable.Add("SoundOn", true);
        game.boolTable.Add("vibration_on", true);
        // The last two have an intact outer layer around unusual text: three keys for two values,
        // and no text at all.
        return
        [
            DataFile.Encode(new SerializableData()),
            DataFile.Encode(game.Serialize()),
            DataFile.Encode(full.Serialize()),
            DataFile.Wrap("{\"intValues\":[1,2],\"intKeys\":[\"a\",\"b\",\"c\"]}"u8),
            DataFile.Wrap(""u8),
        ];
    }

    private static byte[] RandomBytes(Random random)
    {
        // Lengths run from 0 to 63, and those of 18 or more can receive the 17-byte header.
        var bytes = new byte[random.Next(0, 64)];
        random.NextBytes(bytes);
        // Half of them start like a real file, so the decoder gets past the first record.
        if (bytes.Length > 17 && random.Next(2) == 0)
            DataFile.Wrap([])[..17].CopyTo(bytes, 0);
        return bytes;
    }

    private static byte[] Mutate(Random random, byte[] seed)
    {
        // Half of the mutations work on the JSON inside an intact outer layer, to reach the document reader and the
        // table builder; the rest damage the outer layer itself.
        if (random.Next(2) == 0)
        {
            // Unwrap needs an intact outer layer, so the seed must be an unmutated corpus file.
            string json = DataFile.Unwrap(new MemoryStream(seed));
            int rounds = 1 + random.Next(3);
            for (int r = 0; r < rounds; r++)
                json = MutateText(random, json);
            return DataFile.Wrap(Encoding.UTF8.GetBytes(json));
        }
        // Works on a copy, because the corpus array is used again for later inputs.
        var bytes = new List<byte>(seed);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3: bytes.RemoveRange(at, System.Math.Min(bytes.Count - at, 1 + random.Next(8))); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                case 5: bytes[System.Math.Min(22, bytes.Count - 1)] = (byte)random.Next(256); break; // length prefix
                default:
                    // Offsets 1, 5, 9 and 13 are the header's Int32 fields, and 18 follows the
                    // second record's type byte. The value is written low byte first, so 2 becomes
                    // 02 00 00 00, cut short at the end of the data.
                    int field = new[] { 1, 5, 9, 13, 18 }[random.Next(5)];
                    int value = new[] { 0, -1, 2, int.MaxValue, int.MinValue, 0x7F }[random.Next(6)];
                    for (int b = 0; b < 4 && field + b < bytes.Count; b++)
                        bytes[field + b] = (byte)(value >> (8 * b));
                    break;
            }
        }
        return bytes.ToArray();
    }

    private static string MutateText(Random random, string json)
    {
        // An empty text has no position to edit, so it is replaced by a token.
        if (json.Length == 0)
            return JsonTokens[random.Next(JsonTokens.Length)];
        int at = random.Next(json.Length);
        switch (random.Next(5))
        {
            case 0: return json.Remove(at, System.Math.Min(json.Length - at, 1 + random.Next(6)));
            case 1: return json.Insert(at, JsonTokens[random.Next(JsonTokens.Length)]);
            case 2: return json[..at] + (char)random.Next(32, 127) + json[(at + 1)..];
            case 3:
                // Copies up to 20 characters to another place, which can repeat keys or unbalance
                // brackets.
                int len = System.Math.Min(json.Length - at, 1 + random.Next(20));
                return json.Insert(random.Next(json.Length), json.Substring(at, len));
            default:
                // Cuts the text off at the chosen position; at 0 nothing is left, and a further
                // round would start from a token.
                return json[..at];
        }
    }
}
