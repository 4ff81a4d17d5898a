using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The values one drawing pass read, in the order it read them: numbers as their exact bits, objects by identity.
/// Two records are the same only when every value is bit for bit the same and every object the same instance, so
/// the same record means the same picture. Grows to the largest frame it held and then allocates nothing.
/// </summary>
internal sealed class DrawRecord
{
    private int[] values = new int[256];
    private object?[] objects = new object?[64];
    private int valueCount;
    private int objectCount;

    /// <summary>Numbers in the record (for tests and diagnostics).</summary>
    public int ValueCount => valueCount;

    public void Clear()
    {
        Array.Clear(objects, 0, objectCount);
        valueCount = 0;
        objectCount = 0;
    }

    public void Add(int value)
    {
        if (valueCount == values.Length)
            Array.Resize(ref values, values.Length * 2);
        values[valueCount++] = value;
    }

    public void Add(bool value) => Add(value ? 1 : 0);

    /// <summary>The float's bits: 0 and -0 differ, and a NaN equals itself, as the picture would.</summary>
    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Vec2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vec3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Color c)
    {
        Add(c.r);
        Add(c.g);
        Add(c.b);
        Add(c.a);
    }

    public void Add(Engine.Rendering.Rect r)
    {
        Add(r.x);
        Add(r.y);
        Add(r.width);
        Add(r.height);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    /// <summary>An object by identity (null counts as a value of its own).</summary>
    public void AddObject(object? o)
    {
        if (objectCount == objects.Length)
            Array.Resize(ref objects, objects.Length * 2);
        objects[objectCount++] = o;
    }

    public bool SameAs(DrawRecord other)
    {
        if (valueCount != other.valueCount || objectCount != other.objectCount)
            return false;
        if (!values.AsSpan(0, valueCount).SequenceEqual(other.values.AsSpan(0, valueCount)))
            return false;
        for (int i = 0; i < objectCount; i++)
            if (!ReferenceEquals(objects[i], other.objects[i]))
                return false;
        return true;
    }

    public void CopyFrom(DrawRecord other)
    {
        Clear();
        if (values.Length < other.valueCount)
            values = new int[other.values.Length];
        if (objects.Length < other.objectCount)
            objects = new object?[other.objects.Length];
        other.values.AsSpan(0, other.valueCount).CopyTo(values);
        other.objects.AsSpan(0, other.objectCount).CopyTo(objects);
        valueCount = other.valueCount;
        objectCount = other.objectCount;
    }
}
