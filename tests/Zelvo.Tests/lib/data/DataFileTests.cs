/*
 * Checks the outer layer of the save file in both directions. DataFile.Wrap must put a UTF-8 text
 * between a fixed 22-byte header with a variable-length byte count and a one-byte end mark, and
 * Unwrap and Decode must read it back. The bytes are compared one by one and also given to the
 * platform's NrbfDecoder, so a mistake shared by Wrap and Unwrap would still show. The last test
 * carries a whole JSON document through Decode, the Data tables and ToJsonUtf8.
 */
using System.Formats.Nrbf;
using System.Text;
using ZelvoLib.DataManagement;

namespace Zelvo.Tests.Lib.Store;

/// <summary>The outer layer of the save file, byte for byte.</summary>
public class DataFileTests
{
    /// <summary>
    /// The length is stored seven bits at a time, lowest first, with the high bit set while more
    /// bytes follow: 300 gives 0x2C with 0x80 added, then 0x02. The cases include both sides of the
    /// 127/128 step and the first lengths that need three and four bytes.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(100, new byte[] { 0x64 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(2097152, new byte[] { 0x80, 0x80, 0x80, 0x01 })]
    public void Wrap_WritesTheLayoutAndTheSevenBitLength(int n, byte[] lengthBytes)
    {
        byte[] text = Encoding.UTF8.GetBytes(new string('a', n));
        byte[] file = DataFile.Wrap(text);

        int k = lengthBytes.Length;
        Assert.Equal(23 + k + n, file.Length);
        Assert.Equal(new byte[] { 0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0 }, file[..22]);
        Assert.Equal(lengthBytes, file[22..(22 + k)]);
        Assert.Equal(text, file[(22 + k)..^1]);
        Assert.Equal(0x0B, file[^1]);

        // The standard decoder reads the same text back.
        var root = (PrimitiveTypeRecord<string>)NrbfDecoder.Decode(new MemoryStream(file));
        Assert.Equal(n, root.Value.Length);
    }

    [Fact]
    public void Wrap_MeasuresTheTextInUtf8Bytes()
    {
        string json = "{\"stringKeys\":[\"é漢🙂\"]}";
        byte[] file = DataFile.Wrap(Encoding.UTF8.GetBytes(json));
        // The text is 23 UTF-16 units but 28 bytes, since its last three characters take 2, 3 and
        // 4 bytes. Being below 128, the length fits in the single byte at index 22.
        Assert.Equal(Encoding.UTF8.GetByteCount(json), file[22]);
        Assert.Equal(json, DataFile.Unwrap(new MemoryStream(file)));
    }

    [Fact]
    public void Decode_FillsEveryList()
    {
        // The long is 2^53 + 1, which a double cannot hold, so it survives only if it is parsed as
        // an integer.
        string json = "{\"intValues\":[1],\"intKeys\":[\"i\"],\"boolValues\":[true],\"boolKeys\":[\"b\"],\"longValues\":[9007199254740993],\"longKeys\":[\"l\"]," +
            "\"stringValues\":[\"s\",null],\"stringKeys\":[\"s\",\"n\"],\"floatValues\":[1.5],\"floatKeys\":[\"f\"],\"intListValues\":[{\"list\":[1,2]},{}],\"intListKeys\":[\"il\",\"empty\"]," +
            "\"stringListValues\":[{\"list\":[\"x\"],\"other\":1}],\"stringListKeys\":[\"sl\"],\"floatListValues\":[{\"list\":[0.5]}],\"floatListKeys\":[\"fl\"]}";
        var s = DataFile.Decode(new MemoryStream(DataFile.Wrap(Encoding.UTF8.GetBytes(json))));
        var data = new ZelvoLib.DataManagement.Data(s);
        Assert.Equal(1, data.intTable["i"]);
        Assert.True(data.boolTable["b"]);
        Assert.Equal(9007199254740993L, data.longTable["l"]);
        Assert.Null(data.stringTable["n"]);
        Assert.Equal(1.5f, data.floatTable["f"]);
        Assert.Equal([1, 2], data.intListTable["il"]);
        Assert.Empty(data.intListTable["empty"]);
        // The table takes over the decoded list object itself, so a change through one is seen
        // through the other.
        Assert.Same(s.intListValues[0].list, data.intListTable["il"]);
        Assert.Equal(["x"], data.stringListTable["sl"]);
        Assert.Equal([0.5f], data.floatListTable["fl"]);
        // And writing it again gives the same document.
        Assert.Equal(json.Replace(",\"other\":1", "").Replace("{}", "{\"list\":[]}"), Encoding.UTF8.GetString(DataFile.ToJsonUtf8(data.Serialize())));
    }
}
