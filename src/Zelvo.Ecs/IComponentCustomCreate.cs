namespace Zelvo.Ecs;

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
