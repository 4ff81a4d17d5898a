using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zelvo.Ecs;

/// <summary>
/// The core's unchecked reads of component storage, all of them, used by the row views of the filters. A row view
/// holds references to the first entry of its filter's row table and to the first element of each pool's storage for
/// a whole loop and reaches a row's components by offset from them. The offsets come from the filter's own table,
/// which only ever holds positions that exist in the pools (storage never shrinks), so no bounds check is needed;
/// the references are retaken whenever a pool's storage moves (<see cref="Filter.StorageMoved"/>).
/// </summary>
internal static class FilterStorage
{
    /// <summary>The first entry of a filter's row table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ref int Positions(int[] rows) => ref MemoryMarshal.GetArrayDataReference(rows);

    /// <summary>The first entry of row <paramref name="row"/> in a table of <paramref name="nComponents"/> entries per row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ref int Row(ref int positions, int row, int nComponents) => ref Unsafe.Add(ref positions, row * nComponents);

    /// <summary>The first element of a pool's storage; for a data-less type, the pool's one shared value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ref T Storage<T>(T[] items, ComponentPool<T> pool)
        where T : struct =>
        ref ComponentPool<T>.DataLess ? ref pool.ignoreData : ref MemoryMarshal.GetArrayDataReference(items);

    /// <summary>
    /// The component of order <paramref name="componentOrder"/> of the row whose entries start at <paramref name="row"/>;
    /// for a data-less type, the shared value <paramref name="storage"/> itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ref T Component<T>(ref T storage, ref int row, int componentOrder)
        where T : struct =>
        ref ComponentPool<T>.DataLess ? ref storage : ref Unsafe.Add(ref storage, Unsafe.Add(ref row, componentOrder));

    /// <summary>Bytes from one row's element to the next in a packed filter's storage; 0 for a data-less type.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static nint Stride<T>()
        where T : struct =>
        ComponentPool<T>.DataLess ? 0 : Unsafe.SizeOf<T>();

    /// <summary>
    /// The current row's offset in a packed filter's storage of <typeparamref name="T"/>: the first storage's offset when
    /// the two have elements of one size (the JIT then keeps one offset register for both, and drops the other), else
    /// its own.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static nint Offset<T, TFirst>(nint firstOffset, nint ownOffset)
        where T : struct
        where TFirst : struct =>
        Stride<T>() == Stride<TFirst>() ? firstOffset : ownOffset;

    /// <summary>
    /// The element <paramref name="byteOffset"/> bytes into a packed filter's storage (a multiple of the element size
    /// below the rows' end); for a data-less type, the shared value <paramref name="storage"/> itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ref T AtOffset<T>(ref T storage, nint byteOffset)
        where T : struct =>
        ref ComponentPool<T>.DataLess ? ref storage : ref Unsafe.AddByteOffset(ref storage, byteOffset);
}
