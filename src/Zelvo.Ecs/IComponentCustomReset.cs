namespace Zelvo.Ecs;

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
