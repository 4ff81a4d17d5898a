namespace Engine.Physics;

/// <summary>Work buffers of the mesh collider builds, kept from one build to the next and grown, never shrunk.</summary>
internal static class ScratchBuffer
{
    /// <summary>
    /// <paramref name="buffer"/> when it holds at least <paramref name="length"/> items, else a new, larger one in its
    /// place (half as large again, so a run of growing builds allocates a few times only). Its contents are not kept.
    /// </summary>
    public static T[] Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new T[Math.Max(length, buffer.Length * 3 / 2)];
        return buffer;
    }
}
