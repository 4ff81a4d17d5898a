namespace ZelvoLib;

/// <summary>Marks a float, int or bool field of a system as tunable while the game runs (listed by <see cref="TuneMono"/>).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class TuneAttribute : Attribute
{
}
