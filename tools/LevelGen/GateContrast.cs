using Engine;

namespace LevelGen;

/// <summary>
/// How far apart two colours look: the distance between them in CIE L*a*b* (CIE76 delta E), where equal steps look
/// about equally different whatever the hue. A paint gate must stand out from both bands of the road under it, or the
/// player cannot see it coming (a pink gate on a pink road).
/// </summary>
public static class GateContrast
{
    /// <summary>
    /// Least difference a gate's colour must have from the road's colour and from its stripe colour. About 2 is the
    /// smallest difference an eye notices side by side; 30 reads at a glance on a small patch seen from afar.
    /// </summary>
    public const float MinimumContrast = 30f;

    /// <summary>The CIE76 delta E between <paramref name="a"/> and <paramref name="b"/> (sRGB, alpha ignored).</summary>
    public static float Distance(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The colour in CIE L*a*b* under the D65 white point.</summary>
    public static (float L, float A, float B) Lab(Color c)
    {
        static float Linear(float s)
        {
            s = Math.Clamp(s, 0f, 1f);
            return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
        }
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>Null when <paramref name="gate"/> stands out from both bands; otherwise which band it melts into and by how little it differs.</summary>
    public static string? Problem(Color gate, Color road, Color stripe)
    {
        float toRoad = Distance(gate, road), toStripe = Distance(gate, stripe);
        if (toRoad >= MinimumContrast && toStripe >= MinimumContrast)
            return null;
        bool roadCloser = toRoad <= toStripe;
        return $"its colour {gate.ToHex()} is too close to the road's {(roadCloser ? "colour" : "stripe colour")} {(roadCloser ? road : stripe).ToHex()} (a difference of {MathF.Min(toRoad, toStripe):0} where at least {MinimumContrast:0} reads at a glance): choose another gate or another road colour";
    }
}
