/*
 * Checks that copying a Material through its constructor carries over the stripe settings, by
 * comparing them as one tuple.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void MaterialCopy_KeepsTheStripes()
    {
        var source = new Material(Color.White)
        {
            stripeCount = 6,
            stripeAxis = 2,
            stripeStrength = 0.4f,
            stripeWidth = 0.3f,
            stripeTwist = 1.5f,
            stripeColor = Color.Yellow,
        };
        var copy = new Material(source);
        // The numbers set above all differ, so a copy that mixed up two of them would fail here
        // too.
        Assert.Equal(
            (source.stripeCount, source.stripeAxis, source.stripeStrength, source.stripeWidth, source.stripeTwist, source.stripeColor),
            (copy.stripeCount, copy.stripeAxis, copy.stripeStrength, copy.stripeWidth, copy.stripeTwist, copy.stripeColor));
    }
}
