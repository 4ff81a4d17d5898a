namespace Zelvo.Ecs;

/// <summary>The process-wide counter behind <see cref="ComponentPoolIdx{T}"/>.</summary>
public static class ComponentPoolIdxCounter
{
    // Shared by every world of the process; starts at 0 and only grows.
    internal static int componentCounter;

    /// <summary>Number of component types that have been given a pool index so far.</summary>
    public static int Count => Volatile.Read(ref componentCounter);
}
