namespace Zelvo.Ecs;

/// <summary>Operation on a component slot, read and written in place.</summary>
/// <typeparam name="T">Component type.</typeparam>
/// <param name="comp">The slot.</param>
public delegate void RefAction<T>(ref T comp);

/// <summary>
/// Implemented by a component type whose freed slots need more than a return to the default value, for example to
/// empty a list it owns or release an engine object it points at.
/// </summary>
/// <remarks>
/// Runs every time a component of this type leaves an entity: removal, removal of all components, destruction of the
/// entity, destruction of the world. The hook is static so it can only act on the slot passed to it; what it leaves in
/// the slot is what the next component placed there starts from.
/// </remarks>
/// <typeparam name="T">The component type itself.</typeparam>
public interface IComponentCustomReset<T>
    where T : struct
{
    /// <summary>Brings the freed slot <paramref name="comp"/> back to its reusable state.</summary>
    /// <param name="comp">The slot being freed.</param>
    static abstract void CustomReset(ref T comp);
}

/// <summary>
/// Implemented by a component type whose brand-new slots need initialising, for example with a list the component owns.
/// </summary>
/// <remarks>Runs once per pool slot, when the slot first comes into being; reused slots keep what the reset hook left.</remarks>
/// <typeparam name="T">The component type itself.</typeparam>
public interface IComponentCustomCreate<T>
    where T : struct
{
    /// <summary>Initialises the brand-new slot <paramref name="comp"/>.</summary>
    /// <param name="comp">The new slot, holding the default value.</param>
    static abstract void CustomCreate(ref T comp);
}

/// <summary>
/// Marks a tag component whose presence alone matters: its pool keeps no values, and every entity that has it shares
/// the pool's one value.
/// </summary>
#pragma warning disable CA1040 // A marker interface is the declaration: the pool checks for it at construction.
public interface IComponentIgnoreData
#pragma warning restore CA1040
{
}
