namespace ZelvoLib.DataManagement;

/// <summary>
/// The persisted form of a <see cref="Data"/>: parallel key and value lists, in the order the save file's JSON
/// document lists them. Element i of a keys list is the key of element i of the matching values list.
/// </summary>
public sealed class SerializableData
{
    public List<int> intValues = new();
    public List<string> intKeys = new();
    public List<bool> boolValues = new();
    public List<string> boolKeys = new();
    public List<long> longValues = new();
    public List<string> longKeys = new();
    public List<string?> stringValues = new();
    public List<string> stringKeys = new();
    public List<float> floatValues = new();
    public List<string> floatKeys = new();
    public List<IntList> intListValues = new();
    public List<string> intListKeys = new();
    public List<StringList> stringListValues = new();
    public List<string> stringListKeys = new();
    public List<FloatList> floatListValues = new();
    public List<string> floatListKeys = new();

    /// <summary>One stored list of integers (a JSON object with the single member "list").</summary>
    public sealed class IntList
    {
        public List<int> list = new();
    }

    /// <summary>One stored list of texts.</summary>
    public sealed class StringList
    {
        public List<string?> list = new();
    }

    /// <summary>One stored list of floats.</summary>
    public sealed class FloatList
    {
        public List<float> list = new();
    }
}
