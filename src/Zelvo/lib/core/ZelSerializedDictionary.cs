using Engine.Content;

namespace ZelvoLib;

/// <summary>
/// A dictionary that content files can hold: before its owner's authored data is written (or copied) the pairs go
/// into the parallel lists <see cref="keyData"/> and <see cref="valueData"/>, and after the data was read the
/// dictionary is rebuilt from them.
/// </summary>
public class ZelSerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IAuthoredCallbacks
    where TKey : notnull
{
    public List<TKey> keyData = new();
    public List<TValue> valueData = new();

    /// <summary>Fills both lists from the dictionary, in its enumeration order.</summary>
    public void OnBeforeWrite()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (var (key, value) in this)
        {
            keyData.Add(key);
            valueData.Add(value);
        }
    }

    /// <summary>Rebuilds the dictionary from the pairs below the shorter list's length; a repeated key keeps the later value.</summary>
    public void OnAfterRead()
    {
        Clear();
        int n = System.Math.Min(keyData.Count, valueData.Count);
        for (int i = 0; i < n; i++)
            this[keyData[i]] = valueData[i];
    }
}
