using System.Globalization;

namespace Engine;

/// <summary>
/// Bounds an authored physical value: a number, or every component of a vector. Content that gives such a field a
/// value that is not finite (NaN or an infinity) or lies outside [<see cref="Min"/>, <see cref="Max"/>] (above
/// <see cref="Min"/> only, when <see cref="MinExclusive"/>) is refused when it is read, with the file, the object path
/// and the field. Fields without the mark keep every float a file can hold, "NaN" and "Infinity" included.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredRangeAttribute(float min, float max) : Attribute
{
    /// <summary>The smallest value allowed (or the bound it must exceed, with <see cref="MinExclusive"/>).</summary>
    public float Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public float Max { get; } = max;

    /// <summary>True when the value must be greater than <see cref="Min"/>, not equal to it (a size that must be positive).</summary>
    public bool MinExclusive { get; init; }

    /// <summary>True when <paramref name="value"/> is finite and within the bounds.</summary>
    public bool Allows(float value) =>
        float.IsFinite(value) && (MinExclusive ? value > Min : value >= Min) && value <= Max;

    /// <summary>The bounds in words, for a content error: "a finite number greater than 0 and at most 10000".</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"a finite number {(MinExclusive ? "greater than" : "from")} {Min} {(MinExclusive ? "and at most" : "to")} {Max}");
}
