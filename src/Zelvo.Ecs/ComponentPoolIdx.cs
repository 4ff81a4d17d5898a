namespace Zelvo.Ecs;

/// <summary>
/// Pool index of component type <typeparamref name="T"/>: dense from 0 in order of first use, the same in every
/// world and kept for the life of the process.
/// </summary>
/// <typeparam name="T">Component type.</typeparam>
public static class ComponentPoolIdx<T>
    where T : struct
{
    /// <summary>The pool index of <typeparamref name="T"/>, taken from the counter the first time any code touches this class.</summary>
    public static readonly int PoolIdx = Interlocked.Increment(ref ComponentPoolIdxCounter.componentCounter) - 1;
}
