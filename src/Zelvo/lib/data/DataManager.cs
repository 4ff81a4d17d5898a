using Engine;

namespace ZelvoLib.DataManagement;

/// <summary>
/// The typed key-value store behind the game's progress and settings, kept in "zelvo.data" in the application's
/// persistent data folder. Loaded once (at start-up or on first access) and never re-read; changes live in memory
/// until <see cref="Save"/>. Main thread only: like the rest of the game's static state the store in memory is kept
/// per thread, so that engine contexts on threads of their own (levels played side by side) each have their own.
/// </summary>
/// <remarks>
/// Getters store the default under a missing key, so reading a setting also persists it with the next save.
/// List getters hand out the store's live list: changing it changes the store.
/// </remarks>
public static partial class DataManager
{
    public const string FILE_NAME = "zelvo.data";

    [ThreadStatic]
    private static Data? data;

    /// <summary>Full path of the save file in the current context's persistent data folder.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FILE_NAME);

    /// <summary>True while a store is loaded.</summary>
    public static bool IsLoaded => data is not null;

    /// <summary>The loaded store; loads it first (as <see cref="LoadOrRecover"/> does) when none is loaded.</summary>
    public static Data Data
    {
        get
        {
            if (data is null)
                LoadOrRecover();
            return data!;
        }
    }

    /// <summary>
    /// True when a setter changed the store since it was loaded or last saved (a getter storing its default does not
    /// count; a list changed through its live reference is not seen).
    /// </summary>
    public static bool HasUnsavedChanges
    {
        get => unsavedChanges;
        private set => unsavedChanges = value;
    }

    [ThreadStatic]
    private static bool unsavedChanges;

    public static void SetInt(string key, int val) => Set(Data.intTable, key, val);

    public static void SetBool(string key, bool val) => Set(Data.boolTable, key, val);

    public static void SetLong(string key, long val) => Set(Data.longTable, key, val);

    public static void SetString(string key, string val) => Set(Data.stringTable, key, val);

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="val"/> is NaN or infinite, which the save file cannot hold.</exception>
    public static void SetFloat(string key, float val)
    {
        if (!float.IsFinite(val))
            throw new ArgumentOutOfRangeException(nameof(val), val, $"The float '{key}' must be a finite number to be saved.");
        Set(Data.floatTable, key, val);
    }

    private static void Set<T>(OrderedDictionary<string, T> table, string key, T val)
    {
        if (!table.TryGetValue(key, out var old) || !EqualityComparer<T>.Default.Equals(old, val))
            HasUnsavedChanges = true;
        table[key] = val;
    }

    public static int GetInt(string key, int defVal) => GetVal(Data.intTable, key, defVal);

    public static bool GetBool(string key, bool defVal) => GetVal(Data.boolTable, key, defVal);

    public static long GetLong(string key, long defVal) => GetVal(Data.longTable, key, defVal);

    public static string GetString(string key, string defVal) => GetVal(Data.stringTable, key, defVal)!;

    public static float GetFloat(string key, float defVal) => GetVal(Data.floatTable, key, defVal);

    /// <summary>The stored list (live, not a copy); an absent key first gets a new empty list.</summary>
    public static List<int> GetIntList(string key) => GetList(Data.intListTable, key);

    /// <inheritdoc cref="GetIntList"/>
    public static List<string?> GetStringList(string key) => GetList(Data.stringListTable, key);

    /// <inheritdoc cref="GetIntList"/>
    public static List<float> GetFloatList(string key) => GetList(Data.floatListTable, key);

    /// <summary>The value under <paramref name="key"/>; when absent, stores <paramref name="def"/> under it and returns it.</summary>
    public static T GetVal<T>(OrderedDictionary<string, T> table, string key, T def)
    {
        if (table.TryGetValue(key, out var value))
            return value;
        table.Add(key, def);
        return def;
    }

    /// <summary>The JSON document <see cref="Save"/> would write (the inner layer only), for diagnostics.</summary>
    public static string Dump() => System.Text.Encoding.UTF8.GetString(DataFile.ToJsonUtf8(Data.Serialize()));

    private static List<T> GetList<T>(OrderedDictionary<string, List<T>> table, string key)
    {
        if (!table.TryGetValue(key, out var list))
        {
            list = new List<T>();
            table.Add(key, list);
        }
        return list;
    }
}
