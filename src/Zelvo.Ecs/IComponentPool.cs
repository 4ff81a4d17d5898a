namespace Zelvo.Ecs;

/// <summary>Untyped view of a component pool, for code that knows the component type only at run time.</summary>
public interface IComponentPool
{
    /// <summary>True when the component type is a data-less tag (<see cref="IComponentIgnoreData"/>): the pool keeps no values.</summary>
    bool IsDataIgnored { get; }

    /// <summary>Frees slot <paramref name="idx"/>: runs the reset hook (or restores the default value) and makes the slot reusable.</summary>
    /// <param name="idx">A slot currently in use.</param>
    void RecycleComp(int idx);

    /// <summary>A copy of slot <paramref name="idx"/> as an untyped value (the shared value for a data-less pool).</summary>
    /// <param name="idx">Slot.</param>
    object DebugGetComponent(int idx);

    /// <summary>Overwrites slot <paramref name="idx"/> with <paramref name="value"/>, which must be of the pool's component type.</summary>
    /// <param name="idx">Slot.</param>
    /// <param name="value">New value of the pool's component type.</param>
    /// <exception cref="ArgumentException"><paramref name="value"/> is not of the pool's component type; the slot is unchanged.</exception>
    /// <exception cref="InvalidOperationException">The pool is data-less.</exception>
    void DebugSetComponent(int idx, object value);
}
