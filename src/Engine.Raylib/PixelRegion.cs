namespace Engine.Raylib;

/// <summary>A rectangle of whole window pixels, from the top left: columns <see cref="X0"/> up to (not including) <see cref="X1"/>, rows <see cref="Y0"/> up to <see cref="Y1"/>.</summary>
internal readonly record struct PixelRegion(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelRegion Empty = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => IsEmpty ? 0 : X1 - X0;

    public int Height => IsEmpty ? 0 : Y1 - Y0;

    /// <summary>
    /// The whole pixels <paramref name="r"/> (screen pixels, origin bottom left, as the layout gives them) touches in a
    /// window <paramref name="windowHeight"/> tall, widened by <paramref name="margin"/> on every side.
    /// </summary>
    public static PixelRegion Around(Engine.Rendering.Rect r, int windowHeight, int margin)
    {
        if (!float.IsFinite(r.x) || !float.IsFinite(r.y) || !float.IsFinite(r.width) || !float.IsFinite(r.height))
            return new PixelRegion(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
        float top = windowHeight - r.YMax;
        return new PixelRegion(
            Floor(MathF.Min(r.x, r.XMax)) - margin, Floor(MathF.Min(top, top + r.height)) - margin,
            Ceiling(MathF.Max(r.x, r.XMax)) + margin, Ceiling(MathF.Max(top, top + r.height)) + margin);
    }

    public PixelRegion Union(PixelRegion o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelRegion Clamp(int width, int height) =>
        new(Math.Clamp(X0, 0, width), Math.Clamp(Y0, 0, height), Math.Clamp(X1, 0, width), Math.Clamp(Y1, 0, height));

    private static int Floor(float f) => (int)Math.Clamp(MathF.Floor(f), int.MinValue / 2, int.MaxValue / 2);

    private static int Ceiling(float f) => (int)Math.Clamp(MathF.Ceiling(f), int.MinValue / 2, int.MaxValue / 2);
}
