/*
 * Wraps the `*` operator of Vec3 and Vec2 as extension methods, leaving both operands unchanged.
 */
namespace ZelvoLib;

/// <summary>Component-wise vector helpers.</summary>
public static class VectorExtensions
{
    public static Vec3 ZelElementWiseMultiply(this Vec3 vec, Vec3 other) => vec * other;

    public static Vec2 ZelElementWiseMultiply(this Vec2 vec, Vec2 other) => vec * other;
}
