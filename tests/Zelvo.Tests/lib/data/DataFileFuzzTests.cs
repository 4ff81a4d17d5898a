using System.Text;
using CsCheck;
using Xunit.Abstractions;
using ZelvoLib.DataManagement;

namespace Zelvo.Tests.Lib.Store;

/// <summary>
/// Seeded random and mutated save files fed to the reader: each either loads or fails with the store's load error,
/// quickly. Whatever loads must survive a write and a second read unchanged. The inputs are drawn by CsCheck from a
/// fixed seed, the same ones on every run; a failing one is shrunk to a small failing input before it is reported
/// (<see cref="FuzzSweep"/>).
/// </summary>
[Collection(DataManagerCollection.Name)]
public class DataFileFuzzTests(ITestOutputHelper output) : DataManagerTestBase
{
    private const ulong Seed = 20240611;
    private const int InMemoryInputs = 40_000;
    private const int OnDiskInputs = 400;

    private static readonly string[] JsonTokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "false", "0", "-1", "1e39", "1.5", "2147483648",
        "9223372036854775808", "\"intKeys\"", "\"intValues\"", "\"boolKeys\"", "\"floatValues\"", "{\"list\":", "\\u",
        "\\", "\"a\"", "[[[[[[[[[[[[[[[[[[[[", " ", "\u00e9", "\ud83d",
    ];

    [Fact]
    public async Task Reader_ThousandsOfMutatedFiles_LoadOrFailCleanly()
    {
        var corpus = Corpus();
        int loaded = 0, rejected = 0;
        var run = Task.Run(() => FuzzSweep.Run(SaveFileInput.Any, Seed, InMemoryInputs, input =>
        {
            if (ReadBack(input.Make(corpus)))
                loaded++;
            else
                rejected++;
        }, print: input => Describe(input, corpus)));
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(3)));
        Assert.True(finished == run, "the reader did not finish: a hang");
        await run;
        output.WriteLine($"{InMemoryInputs} inputs: {loaded} loaded, {rejected} rejected with the load error");
        Assert.Equal(InMemoryInputs, loaded + rejected);
        // Both outcomes are exercised, so the mutations reach past the outer layer.
        Assert.True(loaded > InMemoryInputs / 20, $"only {loaded} inputs loaded");
        Assert.True(rejected > InMemoryInputs / 5, $"only {rejected} inputs were rejected");
    }

    [Fact]
    public void StartUp_MutatedFilesOnDisk_AlwaysEndWithAUsableStore()
    {
        var corpus = Corpus();
        FuzzSweep.Run(SaveFileInput.Mutation, Seed + 1, OnDiskInputs, mutation =>
        {
            byte[] input = mutation.Make(corpus);
            WriteFile(input);
            try
            {
                string? kept = DataManager.LoadOrRecover();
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
            }
            finally
            {
                DataManager.Unload();
            }
        }, print: input => Describe(input, corpus));
    }

    /// <summary>
    /// Reads <paramref name="input"/> as a save file: true when it loads (and then reads back the same after a write),
    /// false when it is refused with the load error; any other exception fails.
    /// </summary>
    private static bool ReadBack(byte[] input)
    {
        ZelvoLib.DataManagement.Data data;
        try
        {
            data = DataManager.ReadStore(new MemoryStream(input), "fuzz");
        }
        catch (DataLoadException)
        {
            return false;
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"the input escaped as {e}");
        }
        // What loaded writes back and reads again to the same document.
        string json = Encoding.UTF8.GetString(DataFile.ToJsonUtf8(data.Serialize()));
        var again = DataManager.ReadStore(new MemoryStream(DataFile.Encode(data.Serialize())), "again");
        Assert.Equal(json, Encoding.UTF8.GetString(DataFile.ToJsonUtf8(again.Serialize())));
        return true;
    }

    private static string Describe(SaveFileInput input, List<byte[]> corpus) => $"{input} = {Convert.ToHexString(input.Make(corpus))}";

    private static List<byte[]> Corpus()
    {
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
        return
        [
            DataFile.Encode(new SerializableData()),
            DataFile.Encode(game.Serialize()),
            DataFile.Encode(full.Serialize()),
            DataFile.Wrap("{\"intValues\":[1,2],\"intKeys\":[\"a\",\"b\",\"c\"]}"u8),
            DataFile.Wrap(""u8),
        ];
    }

    /// <summary>How one fuzzed save file is made: random bytes, or a corpus file with a few edits.</summary>
    private abstract record SaveFileInput
    {
        public abstract byte[] Make(IReadOnlyList<byte[]> corpus);

        /// <summary>
        /// Half of the mutations work on the JSON inside an intact outer layer, to reach the document reader and the
        /// table builder; the rest damage the outer layer itself.
        /// </summary>
        public static readonly Gen<SaveFileInput> Mutation = Gen.OneOf<SaveFileInput>(
            JsonEdits.Generator.Select(j => (SaveFileInput)j),
            ByteEdits.Generator.Select(b => (SaveFileInput)b));

        /// <summary>One input in eight is random bytes, the rest are mutations of the corpus.</summary>
        public static readonly Gen<SaveFileInput> Any = Gen.Frequency(
            (1, (IGen<SaveFileInput>)RandomBytes.Generator.Select(r => (SaveFileInput)r)),
            (7, Mutation.Select(m => (SaveFileInput)m)));
    }

    /// <summary>Up to 63 random bytes; with <paramref name="RealStart"/> (and more than 17 of them) they start like a real file, so the decoder gets past the first record.</summary>
    private sealed record RandomBytes(byte[] Bytes, bool RealStart) : SaveFileInput
    {
        public static readonly Gen<RandomBytes> Generator = Gen.Select(Gen.Byte.Array[0, 63], Gen.Bool, (b, r) => new RandomBytes(b, r));

        public override byte[] Make(IReadOnlyList<byte[]> corpus)
        {
            var bytes = Bytes.ToArray();
            if (bytes.Length > 17 && RealStart)
                DataFile.Wrap([])[..17].CopyTo(bytes, 0);
            return bytes;
        }

        public override string ToString() => $"RandomBytes({Convert.ToHexString(Bytes)}, RealStart: {RealStart})";
    }

    /// <summary>Corpus file <paramref name="File"/> (modulo the corpus's size) with its JSON edited one to three times and wrapped again.</summary>
    private sealed record JsonEdits(int File, TextEdit[] Edits) : SaveFileInput
    {
        public static readonly Gen<JsonEdits> Generator = Gen.Select(Gen.Int[0, 1023], TextEdit.Generator.Array[1, 3], (f, e) => new JsonEdits(f, e));

        public override byte[] Make(IReadOnlyList<byte[]> corpus)
        {
            string json = DataFile.Unwrap(new MemoryStream(corpus[File % corpus.Count]));
            foreach (var edit in Edits)
                json = edit.Apply(json);
            return DataFile.Wrap(Encoding.UTF8.GetBytes(json));
        }

        public override string ToString() => $"JsonEdits({File}, [{string.Join(", ", Edits.AsEnumerable())}])";
    }

    /// <summary>Corpus file <paramref name="File"/> (modulo the corpus's size) with one to four edits of its bytes.</summary>
    private sealed record ByteEdits(int File, ByteEdit[] Edits) : SaveFileInput
    {
        public static readonly Gen<ByteEdits> Generator = Gen.Select(Gen.Int[0, 1023], ByteEdit.Generator.Array[1, 4], (f, e) => new ByteEdits(f, e));

        public override byte[] Make(IReadOnlyList<byte[]> corpus)
        {
            var bytes = new List<byte>(corpus[File % corpus.Count]);
            foreach (var edit in Edits)
            {
                if (bytes.Count == 0)
                    break;
                edit.Apply(bytes);
            }
            return bytes.ToArray();
        }

        public override string ToString() => $"ByteEdits({File}, [{string.Join(", ", Edits.AsEnumerable())}])";
    }

    private enum TextOp { Remove, InsertToken, ReplaceChar, Duplicate, Cut }

    /// <summary>One edit of the JSON text; positions are taken modulo the text's length.</summary>
    private sealed record TextEdit(TextOp Op, int At, int Token, char Char, int Length, int To)
    {
        public static readonly Gen<TextEdit> Generator = Gen.Select(Gen.Enum<TextOp>(), Gen.Int[0, 4095],
            Gen.Int[0, JsonTokens.Length - 1], Gen.Char[' ', '~'], Gen.Int[1, 20], Gen.Int[0, 4095])
            .Select((op, at, token, c, length, to) => new TextEdit(op, at, token, c, length, to));

        public string Apply(string json)
        {
            if (json.Length == 0)
                return JsonTokens[Token];
            int at = At % json.Length;
            return Op switch
            {
                TextOp.Remove => json.Remove(at, System.Math.Min(json.Length - at, 1 + Length % 6)),
                TextOp.InsertToken => json.Insert(at, JsonTokens[Token]),
                TextOp.ReplaceChar => json[..at] + Char + json[(at + 1)..],
                TextOp.Duplicate => json.Insert(To % json.Length, json.Substring(at, System.Math.Min(json.Length - at, Length))),
                _ => json[..at],
            };
        }
    }

    private enum ByteOp { FlipBit, Set, Insert, Remove, Truncate, LengthPrefix, HeaderField }

    /// <summary>One edit of the file's bytes; positions are taken modulo the file's length.</summary>
    private sealed record ByteEdit(ByteOp Op, int At, byte Value, int Length, int Field, int FieldValue)
    {
        private static readonly int[] Fields = [1, 5, 9, 13, 18];
        private static readonly int[] FieldValues = [0, -1, 2, int.MaxValue, int.MinValue, 0x7F];

        public static readonly Gen<ByteEdit> Generator = Gen.Select(Gen.Enum<ByteOp>(), Gen.Int[0, 4095], Gen.Byte,
            Gen.Int[1, 8], Gen.Int[0, Fields.Length - 1], Gen.Int[0, FieldValues.Length - 1])
            .Select((op, at, value, length, field, fieldValue) => new ByteEdit(op, at, value, length, field, fieldValue));

        public void Apply(List<byte> bytes)
        {
            int at = At % bytes.Count;
            switch (Op)
            {
                case ByteOp.FlipBit: bytes[at] ^= (byte)(1 << (Value % 8)); break;
                case ByteOp.Set: bytes[at] = Value; break;
                case ByteOp.Insert: bytes.Insert(at, Value); break;
                case ByteOp.Remove: bytes.RemoveRange(at, System.Math.Min(bytes.Count - at, Length)); break;
                case ByteOp.Truncate: bytes.RemoveRange(at, bytes.Count - at); break;
                case ByteOp.LengthPrefix: bytes[System.Math.Min(22, bytes.Count - 1)] = Value; break;
                default:
                    int field = Fields[Field], value = FieldValues[FieldValue];
                    for (int b = 0; b < 4 && field + b < bytes.Count; b++)
                        bytes[field + b] = (byte)(value >> (8 * b));
                    break;
            }
        }
    }
}
