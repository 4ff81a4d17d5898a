namespace Engine.Input;

/// <summary>One change of a frame; which fields mean what depends on <see cref="kind"/>.</summary>
internal struct InputChange
{
    public InputChangeKind kind;

    /// <summary>Key or button code, finger id, connected flag, or the held mask of the mouse buttons.</summary>
    public int code;

    /// <summary>Flags of a key or button (<see cref="InputFlags"/>), or the pressed and released masks of the mouse buttons (low and high nibble), or a touch phase.</summary>
    public int flags;

    public float x, y, dx, dy;
}
