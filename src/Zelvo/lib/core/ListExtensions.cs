namespace ZelvoLib;

/// <summary>Shortcuts on lists.</summary>
public static class ListExtensions
{
    /// <summary>A new list with the same elements in the same order (the elements themselves are not copied).</summary>
    public static List<T> ZelCopy<T>(this List<T> list) => new(list);

    /// <summary>The last element.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static T ZelLast<T>(this List<T> list) => list[list.Count - 1];

    /// <summary>Removes the last element.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static void ZelRemoveLast<T>(this List<T> list) => list.RemoveAt(list.Count - 1);
}
