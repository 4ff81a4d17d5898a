using System.Globalization;

namespace ZelvoLib;

/// <summary>
/// Integer grid vector (swipe directions, grid cells). Scaling by a float works in single precision and truncates
/// toward zero: (3, -1) * 0.5 is (1, 0).
/// </summary>
public struct Vector2i : IEquatable<Vector2i>
{
    public static readonly Vector2i Left = new(-1, 0);
    public static readonly Vector2i Right = new(1, 0);
    public static readonly Vector2i Up = new(0, 1);
    public static readonly Vector2i Down = new(0, -1);
    public static readonly Vector2i Zero = new(0, 0);

    public int x;
    public int y;

    public Vector2i(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Length: the squares summed in integers (wrapping), the root in single precision.</summary>
    public readonly float Magnitude() => MathF.Sqrt(unchecked(x * x + y * y));

    /// <summary>Per coordinate a + (b - a) * t, with t clamped to 0..1, truncated toward zero.</summary>
    public static Vector2i Lerp(Vector2i a, Vector2i b, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return new Vector2i((int)(a.x + (b.x - a.x) * t), (int)(a.y + (b.y - a.y) * t));
    }

    public static implicit operator Vec2(Vector2i v) => new(v.x, v.y);

    public static Vector2i operator +(Vector2i a, Vector2i b) => new(a.x + b.x, a.y + b.y);

    public static Vector2i operator -(Vector2i a, Vector2i b) => new(a.x - b.x, a.y - b.y);

    public static Vector2i operator *(Vector2i a, int k) => new(a.x * k, a.y * k);

    public static Vector2i operator *(int k, Vector2i a) => new(a.x * k, a.y * k);

    public static Vector2i operator *(Vector2i a, float k) => new((int)(a.x * k), (int)(a.y * k));

    public static Vector2i operator /(Vector2i a, float k) => new((int)(a.x / k), (int)(a.y / k));

    // Named forms of the operators above, for callers that prefer methods.
    public readonly Vec2 ToVector2() => this;

    public static Vector2i Add(Vector2i a, Vector2i b) => a + b;

    public static Vector2i Subtract(Vector2i a, Vector2i b) => a - b;

    public static Vector2i Multiply(Vector2i a, int k) => a * k;

    public static Vector2i Multiply(Vector2i a, float k) => a * k;

    public static Vector2i Divide(Vector2i a, float k) => a / k;

    public static bool operator ==(Vector2i a, Vector2i b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Vector2i a, Vector2i b) => !(a == b);

    public readonly bool Equals(Vector2i other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vector2i other && this == other;

    public override readonly int GetHashCode() => unchecked(x * 397) ^ y;

    /// <summary>"(x,y)" with no spaces, e.g. "(3,-1)".</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x},{y})");
}
