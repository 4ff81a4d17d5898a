namespace Zelvo.Ecs;

/// <summary>
/// Marks a tag component whose presence alone matters: its pool keeps no values, and every entity that has it shares
/// the pool's one value.
/// </summary>
#pragma warning disable CA1040 // A marker interface is the declaration: the pool checks for it at construction.
public interface IComponentIgnoreData
#pragma warning restore CA1040
{
}
