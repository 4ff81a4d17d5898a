namespace ZelvoLib.DataManagement;

/// <summary>
/// The store in memory: eight tables, one per value type, each with its own key space (keys compared exactly).
/// Every table enumerates its entries in the order their keys were first added, which is the order
/// <see cref="Serialize"/> writes them; nothing removes a key.
/// </summary>
public sealed class Data
{
    public readonly OrderedDictionary<string, int> intTable = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, long> longTable = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, bool> boolTable = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string?> stringTable = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, float> floatTable = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, List<int>> intListTable = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, List<string?>> stringListTable = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, List<float>> floatListTable = new(StringComparer.Ordinal);

    /// <summary>An empty store.</summary>
    public Data()
    {
    }

    /// <summary>
    /// A store filled from its persisted form. The list objects of the list records become the tables' lists (no copy).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A keys list is shorter than its values list.</exception>
    /// <exception cref="ArgumentException">A key occurs twice in one keys list.</exception>
    public Data(SerializableData source)
    {
        ArgumentNullException.ThrowIfNull(source);
        DeserializeDic(intTable, source.intKeys, source.intValues, nameof(source.intKeys));
        DeserializeDic(longTable, source.longKeys, source.longValues, nameof(source.longKeys));
        DeserializeDic(boolTable, source.boolKeys, source.boolValues, nameof(source.boolKeys));
        DeserializeDic(stringTable, source.stringKeys, source.stringValues, nameof(source.stringKeys));
        DeserializeDic(floatTable, source.floatKeys, source.floatValues, nameof(source.floatKeys));
        DeserializeLists(intListTable, source.intListKeys, source.intListValues, static r => r.list, nameof(source.intListKeys));
        DeserializeLists(stringListTable, source.stringListKeys, source.stringListValues, static r => r.list, nameof(source.stringListKeys));
        DeserializeLists(floatListTable, source.floatListKeys, source.floatListValues, static r => r.list, nameof(source.floatListKeys));
    }

    /// <summary>
    /// A new persisted form of the store. Its list records hold the tables' own list objects, so the result is only
    /// a faithful picture until the next change to the store.
    /// </summary>
    public SerializableData Serialize()
    {
        var s = new SerializableData();
        SerializeDic(intTable, s.intKeys, s.intValues);
        SerializeDic(longTable, s.longKeys, s.longValues);
        SerializeDic(boolTable, s.boolKeys, s.boolValues);
        SerializeDic(stringTable, s.stringKeys, s.stringValues);
        SerializeDic(floatTable, s.floatKeys, s.floatValues);
        foreach (var (key, list) in intListTable)
        {
            s.intListKeys.Add(key);
            s.intListValues.Add(new SerializableData.IntList { list = list });
        }
        foreach (var (key, list) in stringListTable)
        {
            s.stringListKeys.Add(key);
            s.stringListValues.Add(new SerializableData.StringList { list = list });
        }
        foreach (var (key, list) in floatListTable)
        {
            s.floatListKeys.Add(key);
            s.floatListValues.Add(new SerializableData.FloatList { list = list });
        }
        return s;
    }

    /// <summary>Appends every key of <paramref name="table"/> to <paramref name="keys"/> and its value to <paramref name="values"/>, in table order.</summary>
    public static void SerializeDic<T>(OrderedDictionary<string, T> table, List<string> keys, List<T> values)
    {
        foreach (var (key, value) in table)
        {
            keys.Add(key);
            values.Add(value);
        }
    }

    /// <summary>
    /// Adds the pairs (keys[i], values[i]) for every i below the number of values; keys beyond that are ignored.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="keys"/> is shorter than <paramref name="values"/>.</exception>
    /// <exception cref="ArgumentException">A key occurs twice, or is already in the table.</exception>
    public static void DeserializeDic<T>(OrderedDictionary<string, T> table, List<string> keys, List<T> values) =>
        DeserializeDic(table, keys, values, nameof(keys));

    private static void DeserializeDic<T>(OrderedDictionary<string, T> table, List<string> keys, List<T> values, string keysName) =>
        DeserializeLists(table, keys, values, static v => v, keysName);

    private static void DeserializeLists<TRecord, T>(OrderedDictionary<string, T> table, List<string> keys, List<TRecord> values,
        Func<TRecord, T> valueOf, string keysName)
    {
        if (keys.Count < values.Count)
            throw new ArgumentOutOfRangeException(keysName, $"{keysName} has {keys.Count} entries but its values list has {values.Count}.");
        for (int i = 0; i < values.Count; i++)
        {
            if (!table.TryAdd(keys[i], valueOf(values[i])))
                throw new ArgumentException($"The key '{keys[i]}' occurs more than once in {keysName}.", keysName);
        }
    }
}
