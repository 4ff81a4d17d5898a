using System.Buffers;
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ZelvoLib.DataManagement;

/// <summary>
/// The two layers of the save file. Outer: a binary object stream ([MS-NRBF]) whose root object is one string
/// record. Inner: that string, a compact JSON object with the sixteen lists of <see cref="SerializableData"/> as
/// arrays, in their declared order.
/// </summary>
/// <remarks>
/// Reading accepts any well-formed stream whose root is a string; writing always produces exactly one layout:
/// header (root id 1, no headers, version 1.0), the string record (object id 1, 7-bit length prefix, UTF-8
/// bytes) and the message end. Floats are written in their shortest form that reads back to the same 32-bit value.
/// </remarks>
public static class DataFile
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte BinaryObjectString = 0x06;
    private const byte MessageEnd = 0x0B;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Keys and texts stay readable in the file; the document is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The whole file for <paramref name="data"/>: the outer layer around <see cref="ToJsonUtf8"/>.</summary>
    /// <exception cref="InvalidOperationException">A float is NaN or infinite (JSON has no spelling for it).</exception>
    public static byte[] Encode(SerializableData data)
    {
        var json = new ArrayBufferWriter<byte>(256);
        WriteJson(json, data);
        return Wrap(json.WrittenSpan);
    }

    /// <summary>The outer layer around the UTF-8 text <paramref name="text"/>.</summary>
    public static byte[] Wrap(ReadOnlySpan<byte> text)
    {
        int k = LengthPrefixSize(text.Length);
        var file = new byte[23 + k + text.Length];
        var span = file.AsSpan();
        span[0] = SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], 1);   // root object id
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], -1);  // header id: no headers
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], 0);  // minor version
        span[17] = BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], 1);  // object id
        int at = 22;
        uint n = (uint)text.Length;
        while (n >= 0x80)
        {
            span[at++] = (byte)(n | 0x80);
            n >>= 7;
        }
        span[at++] = (byte)n;
        text.CopyTo(span[at..]);
        span[at + text.Length] = MessageEnd;
        return file;
    }

    /// <summary>The compact JSON document of <paramref name="data"/>, as UTF-8.</summary>
    /// <exception cref="InvalidOperationException">A float is NaN or infinite.</exception>
    public static byte[] ToJsonUtf8(SerializableData data)
    {
        var json = new ArrayBufferWriter<byte>(256);
        WriteJson(json, data);
        return json.WrittenSpan.ToArray();
    }

    /// <summary>Decodes a whole file into its persisted form.</summary>
    /// <exception cref="InvalidDataException">The stream is not a string record, or its text is not a valid document.</exception>
    /// <exception cref="IOException">Reading the stream failed.</exception>
    public static SerializableData Decode(Stream file) => ParseJson(Unwrap(file));

    /// <summary>The text held by the outer layer.</summary>
    /// <exception cref="InvalidDataException">The stream is not a well-formed binary object stream whose root is a string.</exception>
    public static string Unwrap(Stream file)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(file, leaveOpen: true);
        }
        catch (IOException e) when (e is EndOfStreamException)
        {
            throw new InvalidDataException("The file ends before its binary stream does.", e);
        }
        catch (Exception e) when (e is not (IOException or OutOfMemoryException))
        {
            // The decoder reads untrusted bytes; whatever it rejects them with is a malformed file, not a crash.
            throw new InvalidDataException($"The file is not a valid binary object stream: {e.Message}", e);
        }
        if (root is not PrimitiveTypeRecord<string> text)
            throw new InvalidDataException($"The file's root object is a {root.RecordType} record, not a string.");
        return text.Value;
    }

    /// <summary>Reads the JSON document. An empty (or blank) text gives an empty <see cref="SerializableData"/>; missing members stay empty.</summary>
    /// <exception cref="InvalidDataException">The text is not JSON, or a member has the wrong shape or element type.</exception>
    public static SerializableData ParseJson(string json)
    {
        var result = new SerializableData();
        if (string.IsNullOrWhiteSpace(json))
            return result;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { MaxDepth = 16 });
            Next(ref reader);
            Expect(ref reader, JsonTokenType.StartObject, "the document");
            while (true)
            {
                Next(ref reader);
                if (reader.TokenType == JsonTokenType.EndObject)
                    break;
                string member = reader.GetString()!;
                Next(ref reader);
                ReadMember(ref reader, member, result);
            }
            if (reader.Read())
                throw new InvalidDataException($"Unexpected content after the document at byte {reader.TokenStartIndex}.");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The reader reports an escaped text that is not valid UTF-16 (a lone surrogate) as an invalid operation.
            throw new InvalidDataException($"The document is not valid JSON: {e.Message}", e);
        }
        return result;
    }

    private static void ReadMember(ref Utf8JsonReader reader, string member, SerializableData d)
    {
        switch (member)
        {
            case nameof(d.intValues): d.intValues = ReadArray(ref reader, member, ReadInt); break;
            case nameof(d.intKeys): d.intKeys = ReadArray(ref reader, member, ReadKey); break;
            case nameof(d.boolValues): d.boolValues = ReadArray(ref reader, member, ReadBool); break;
            case nameof(d.boolKeys): d.boolKeys = ReadArray(ref reader, member, ReadKey); break;
            case nameof(d.longValues): d.longValues = ReadArray(ref reader, member, ReadLong); break;
            case nameof(d.longKeys): d.longKeys = ReadArray(ref reader, member, ReadKey); break;
            case nameof(d.stringValues): d.stringValues = ReadArray(ref reader, member, ReadText); break;
            case nameof(d.stringKeys): d.stringKeys = ReadArray(ref reader, member, ReadKey); break;
            case nameof(d.floatValues): d.floatValues = ReadArray(ref reader, member, ReadFloat); break;
            case nameof(d.floatKeys): d.floatKeys = ReadArray(ref reader, member, ReadKey); break;
            case nameof(d.intListValues):
                d.intListValues = ReadArray(ref reader, member, (ref Utf8JsonReader r, string m) =>
                    new SerializableData.IntList { list = ReadListRecord(ref r, m, ReadInt) });
                break;
            case nameof(d.intListKeys): d.intListKeys = ReadArray(ref reader, member, ReadKey); break;
            case nameof(d.stringListValues):
                d.stringListValues = ReadArray(ref reader, member, (ref Utf8JsonReader r, string m) =>
                    new SerializableData.StringList { list = ReadListRecord(ref r, m, ReadText) });
                break;
            case nameof(d.stringListKeys): d.stringListKeys = ReadArray(ref reader, member, ReadKey); break;
            case nameof(d.floatListValues):
                d.floatListValues = ReadArray(ref reader, member, (ref Utf8JsonReader r, string m) =>
                    new SerializableData.FloatList { list = ReadListRecord(ref r, m, ReadFloat) });
                break;
            case nameof(d.floatListKeys): d.floatListKeys = ReadArray(ref reader, member, ReadKey); break;
            default:
                // A member this version does not know: keep reading the rest.
                reader.Skip();
                break;
        }
    }

    private delegate T ElementReader<T>(ref Utf8JsonReader reader, string member);

    private static List<T> ReadArray<T>(ref Utf8JsonReader reader, string member, ElementReader<T> element)
    {
        Expect(ref reader, JsonTokenType.StartArray, member);
        var list = new List<T>();
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
                return list;
            list.Add(element(ref reader, member));
        }
    }

    private static List<T> ReadListRecord<T>(ref Utf8JsonReader reader, string member, ElementReader<T> element)
    {
        Expect(ref reader, JsonTokenType.StartObject, $"an element of {member}");
        var list = new List<T>();
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
                return list;
            bool isList = reader.ValueTextEquals("list"u8);
            Next(ref reader);
            if (isList)
                list = ReadArray(ref reader, $"{member}.list", element);
            else
                reader.Skip();
        }
    }

    private static int ReadInt(ref Utf8JsonReader reader, string member) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) ? v : throw Wrong(ref reader, member, "a 32-bit integer");

    private static long ReadLong(ref Utf8JsonReader reader, string member) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long v) ? v : throw Wrong(ref reader, member, "a 64-bit integer");

    private static float ReadFloat(ref Utf8JsonReader reader, string member) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float v) && float.IsFinite(v)
            ? v
            : throw Wrong(ref reader, member, "a finite 32-bit float");

    private static bool ReadBool(ref Utf8JsonReader reader, string member) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Wrong(ref reader, member, "true or false"),
    };

    private static string ReadKey(ref Utf8JsonReader reader, string member) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw Wrong(ref reader, member, "a text key");

    // A stored text may be null (a caller stored none); keys never are.
    private static string? ReadText(ref Utf8JsonReader reader, string member) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw Wrong(ref reader, member, "a text"),
    };

    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new InvalidDataException("The document ends early.");
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string what)
    {
        if (reader.TokenType != type)
            throw new InvalidDataException($"Expected {(type == JsonTokenType.StartArray ? "an array" : "an object")} for {what}, found {reader.TokenType} at byte {reader.TokenStartIndex}.");
    }

    private static InvalidDataException Wrong(ref Utf8JsonReader reader, string member, string expected) =>
        new($"An element of {member} is {reader.TokenType} at byte {reader.TokenStartIndex}, expected {expected}.");

    private static void WriteJson(IBufferWriter<byte> output, SerializableData d)
    {
        using var w = new Utf8JsonWriter(output, WriterOptions);
        w.WriteStartObject();
        WriteInts(w, nameof(d.intValues), d.intValues);
        WriteTexts(w, nameof(d.intKeys), d.intKeys);
        w.WriteStartArray(nameof(d.boolValues));
        foreach (bool b in d.boolValues)
            w.WriteBooleanValue(b);
        w.WriteEndArray();
        WriteTexts(w, nameof(d.boolKeys), d.boolKeys);
        w.WriteStartArray(nameof(d.longValues));
        foreach (long l in d.longValues)
            w.WriteNumberValue(l);
        w.WriteEndArray();
        WriteTexts(w, nameof(d.longKeys), d.longKeys);
        WriteTexts(w, nameof(d.stringValues), d.stringValues);
        WriteTexts(w, nameof(d.stringKeys), d.stringKeys);
        WriteFloats(w, nameof(d.floatValues), d.floatValues, d.floatKeys, null);
        WriteTexts(w, nameof(d.floatKeys), d.floatKeys);
        WriteRecords(w, nameof(d.intListValues), d.intListValues, (w, r, _) => WriteInts(w, "list", r.list));
        WriteTexts(w, nameof(d.intListKeys), d.intListKeys);
        WriteRecords(w, nameof(d.stringListValues), d.stringListValues, (w, r, _) => WriteTexts(w, "list", r.list));
        WriteTexts(w, nameof(d.stringListKeys), d.stringListKeys);
        WriteRecords(w, nameof(d.floatListValues), d.floatListValues, (w, r, i) => WriteFloats(w, "list", r.list, d.floatListKeys, i));
        WriteTexts(w, nameof(d.floatListKeys), d.floatListKeys);
        w.WriteEndObject();
    }

    // Each list record is an object with the single member "list"; the index names the record in errors.
    private static void WriteRecords<TRecord>(Utf8JsonWriter w, string name, List<TRecord> records, Action<Utf8JsonWriter, TRecord, int> writeList)
    {
        w.WriteStartArray(name);
        for (int i = 0; i < records.Count; i++)
        {
            w.WriteStartObject();
            writeList(w, records[i], i);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteInts(Utf8JsonWriter w, string name, List<int> values)
    {
        w.WriteStartArray(name);
        foreach (int v in values)
            w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void WriteTexts(Utf8JsonWriter w, string name, IReadOnlyList<string?> values)
    {
        w.WriteStartArray(name);
        for (int i = 0; i < values.Count; i++)
        {
            string? v = values[i];
            if (v is null)
                w.WriteNullValue();
            else
                w.WriteStringValue(v);
        }
        w.WriteEndArray();
    }

    // floatKeys / listIndex only serve the error message: which stored value cannot be written.
    private static void WriteFloats(Utf8JsonWriter w, string name, List<float> values, List<string> keys, int? listIndex)
    {
        w.WriteStartArray(name);
        for (int i = 0; i < values.Count; i++)
        {
            float v = values[i];
            if (!float.IsFinite(v))
            {
                int keyIndex = listIndex ?? i;
                string key = keyIndex < keys.Count ? keys[keyIndex] : $"#{keyIndex}";
                throw new InvalidOperationException(
                    $"The float {(listIndex is null ? "" : $"list ")}'{key}' holds {v}, which the save file cannot store.");
            }
            w.WriteNumberValue(v);
        }
        w.WriteEndArray();
    }

    private static int LengthPrefixSize(int length)
    {
        int k = 1;
        for (uint n = (uint)length; n >= 0x80; n >>= 7)
            k++;
        return k;
    }
}
