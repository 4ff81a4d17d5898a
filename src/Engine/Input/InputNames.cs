/*
 * Builds one name table per enum, indexed by numeric value for writing, then inverts it into a
 * dictionary that turns a name back into that value.
 */
namespace Engine.Input;

/// <summary>Names of keys, gamepad buttons and touch phases as recordings write them, and their lookup back.</summary>
internal static class InputNames
{
    public static readonly string[] Keys = NamesOf<KeyCode>(InputSample.KeyCount);
    public static readonly string[] Buttons = NamesOf<GamepadButton>(InputSample.GamepadButtonCount);
    public static readonly string[] Phases = NamesOf<TouchPhase>(Enum.GetValues<TouchPhase>().Length);

    /// <summary>
    /// The lookups must stay below the arrays: static initializers run in textual order, so a
    /// lookup placed earlier would receive null.
    /// </summary>
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> KeyLookup = Lookup(Keys);
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> ButtonLookup = Lookup(Buttons);
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> PhaseLookup = Lookup(Phases);

    /// <summary>
    /// The name of None is refused although the table holds it; an unknown name leaves code at 0.
    /// </summary>
    public static bool TryKey(ReadOnlySpan<char> name, out int code) => KeyLookup.TryGetValue(name, out code) && code != (int)KeyCode.None;

    public static bool TryButton(ReadOnlySpan<char> name, out int code) => ButtonLookup.TryGetValue(name, out code);

    public static bool TryPhase(ReadOnlySpan<char> name, out int code) => PhaseLookup.TryGetValue(name, out code);

    private static string[] NamesOf<T>(int count)
        where T : struct, Enum
    {
        var names = new string[count];
        // Values must fill 0 to count - 1: a larger one throws here, and a gap leaves a null that
        // Lookup's dictionary rejects as a key.
        foreach (var value in Enum.GetValues<T>())
            names[Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)] = value.ToString();
        return names;
    }

    private static Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> Lookup(string[] names)
    {
        // Ordinal matching is case-sensitive, and this comparer also accepts spans, so looking up
        // a slice of a line allocates no string.
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
            map[names[i]] = i;
        return map.GetAlternateLookup<ReadOnlySpan<char>>();
    }
}
