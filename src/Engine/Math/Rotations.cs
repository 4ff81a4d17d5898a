namespace Engine;

/// <summary>
/// Rotation helpers. World axes: +X right, +Y up, +Z forward. Euler angles are degrees applied z, then x, then y
/// (roll, then pitch, then yaw), and read back in [0, 360).
/// </summary>
public static class Rotations
{
    /// <summary>Rotation of Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quat Euler(float x, float y, float z) =>
        Quat.CreateFromYawPitchRoll(y * MathX.Deg2Rad, x * MathX.Deg2Rad, z * MathX.Deg2Rad);

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quat Euler(Vec3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vec3)"/> gives back <paramref name="q"/>.</summary>
    public static Vec3 ToEuler(Quat q)
    {
        q = NormalizeSafe(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the rotation matrix R = Ry * Rx * Rz acting on column vectors.
        float r12 = 2f * (y * z - x * w);
        float sinPitch = Math.Clamp(-r12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            pitch = MathF.Asin(sinPitch);
            float r02 = 2f * (x * z + y * w), r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + z * w), r11 = 1f - 2f * (x * x + z * z);
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            float r00 = 1f - 2f * (y * y + z * z), r20 = 2f * (x * z - y * w);
            yaw = MathF.Atan2(-r20, r00);
            roll = 0f;
        }
        return new Vec3(Wrap360(pitch * MathX.Rad2Deg), Wrap360(yaw * MathX.Rad2Deg), Wrap360(roll * MathX.Rad2Deg));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (need not be unit; zero gives identity).</summary>
    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        float len = axis.Length();
        return len < 1e-8f ? Quat.Identity : Quat.CreateFromAxisAngle(axis / len, degrees * MathX.Deg2Rad);
    }

    /// <summary>
    /// Rotation whose forward (+Z) points along <paramref name="forward"/> and whose up lies in the plane of forward and
    /// <paramref name="up"/>. A zero forward gives identity; an up parallel to forward picks another up.
    /// </summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        float fl = forward.Length();
        if (fl < 1e-8f)
            return Quat.Identity;
        var z = forward / fl;
        var x = Vec3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            x = Vec3.Cross(MathF.Abs(z.Y) < 0.9f ? Vec3.UnitY : Vec3.UnitX, z);
        }
        x = Vec3.Normalize(x);
        var y = Vec3.Cross(z, x);
        var m = new System.Numerics.Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(m));
    }

    /// <inheritdoc cref="LookRotation(Vec3, Vec3)"/>
    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.UnitY);

    /// <summary>Smallest rotation turning direction <paramref name="from"/> onto direction <paramref name="to"/>.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        var a = MathX.NormalizeSafe(from);
        var b = MathX.NormalizeSafe(to);
        if (a == Vec3.Zero || b == Vec3.Zero)
            return Quat.Identity;
        float d = Vec3.Dot(a, b);
        if (d > 0.999999f)
            return Quat.Identity;
        if (d < -0.999999f)
        {
            var axis = Vec3.Cross(Vec3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vec3.Cross(Vec3.UnitY, a);
            return Quat.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI);
        }
        var c = Vec3.Cross(a, b);
        return Quat.Normalize(new Quat(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations, in [0, 180].</summary>
    public static float Angle(Quat a, Quat b)
    {
        float d = MathF.Min(MathF.Abs(Quat.Dot(NormalizeSafe(a), NormalizeSafe(b))), 1f);
        return d > 1f - 1e-6f ? 0f : 2f * MathF.Acos(d) * MathX.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>, stopping on it.</summary>
    public static Quat RotateTowards(Quat from, Quat to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Spherical interpolation along the shorter arc, <paramref name="t"/> clamped to 0..1.</summary>
    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; <paramref name="t"/> outside 0..1 extrapolates.</summary>
    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        a = NormalizeSafe(a);
        b = NormalizeSafe(b);
        float cos = Quat.Dot(a, b);
        if (cos < 0f)
        {
            b = -b;
            cos = -cos;
        }
        if (cos > 0.9995f)
            return Quat.Normalize(new Quat(
                a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        float theta = MathF.Acos(cos);
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quat.Normalize(new Quat(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>Unsigned angle in degrees between two vectors, in [0, 180]; 0 when either is (near) zero.</summary>
    public static float Angle(Vec3 a, Vec3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vec3.Dot(a, b) / denom, -1f, 1f)) * MathX.Rad2Deg;
    }

    /// <summary>Angle from <paramref name="a"/> to <paramref name="b"/> in degrees, positive when axis·(a×b) ≥ 0.</summary>
    public static float SignedAngle(Vec3 a, Vec3 b, Vec3 axis)
    {
        float angle = Angle(a, b);
        return Vec3.Dot(axis, Vec3.Cross(a, b)) >= 0f ? angle : -angle;
    }

    /// <summary>The rotated +Z axis.</summary>
    public static Vec3 Forward(Quat q) => Vec3.Transform(Vec3.UnitZ, q);

    /// <summary>The rotated +X axis.</summary>
    public static Vec3 Right(Quat q) => Vec3.Transform(Vec3.UnitX, q);

    /// <summary>The rotated +Y axis.</summary>
    public static Vec3 Up(Quat q) => Vec3.Transform(Vec3.UnitY, q);

    /// <summary>Unit quaternion along <paramref name="q"/>; identity for a zero or non-finite quaternion.</summary>
    public static Quat NormalizeSafe(Quat q)
    {
        float len = q.Length();
        return len > 1e-8f && float.IsFinite(len) ? Quat.Multiply(q, 1f / len) : Quat.Identity;
    }

    private static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
            d += 360f;
        // Rounding noise just below 360 reads as 0.
        return d >= 359.9999f ? 0f : d;
    }
}
