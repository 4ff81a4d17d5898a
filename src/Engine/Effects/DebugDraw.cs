namespace Engine.Effects;

/// <summary>Debug lines of the current context, drawn by the window backend over the scene (see <see cref="DebugLines"/>).</summary>
public static class DebugDraw
{
    /// <summary>A line from <paramref name="start"/> to <paramref name="end"/> (world space) kept for <paramref name="duration"/> game seconds.</summary>
    public static void DrawLine(Vec3 start, Vec3 end, Color color, float duration = 0f, bool depthTest = true) =>
        DebugLines.Of(EngineContext.Current).Add(start, end, color, duration, depthTest);

    /// <summary>A line from <paramref name="start"/> along <paramref name="direction"/> (its length is the line's length).</summary>
    public static void DrawRay(Vec3 start, Vec3 direction, Color color, float duration = 0f, bool depthTest = true) =>
        DebugLines.Of(EngineContext.Current).Add(start, start + direction, color, duration, depthTest);
}
