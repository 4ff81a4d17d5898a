using Engine;
using ZelvoLib;

namespace ZelvoGame;

public sealed partial class DynamicCylinderMono
{
    /// <summary>
    /// Paints the ring vertices of body loop <paramref name="loopIdx"/> (0 … N − 1) that passed the contact point since
    /// the last call of this contact: the ring index facing straight down now (j), and, when the loop was painted
    /// before in this contact, every index from j up to the one painted last. Rolling forward lowers j from call to
    /// call, so the painted strip follows the roll. A painted vertex takes <paramref name="color"/> and an in-contact
    /// inflation of <paramref name="inflateAmount"/> (set, not added).
    /// </summary>
    public void Paint(int loopIdx, Color color, float inflateAmount)
    {
        int v = vertexPerLoop;
        var u = Transform.Up;
        var w = Vec3.Transform(u, Rotations.Euler(90f, 0f, 0f));
        // Unrolled, with the axis along world x, this is 270°: the ring angle of the vertex facing down; rolled by φ
        // about x it is 270° − φ.
        float a = ZelMath.ClockwiseAngle(Vec3.UnitY, w, Vec3.UnitX);
        int j = Math.Min((int)MathF.Floor(a / 360f * v), v - 1);
        int start = loopIdx * v;
        int previous = paintStartedOffset[loopIdx];
        if (previous == 0)
        {
            PaintVertex(start + j, color, inflateAmount);
        }
        else
        {
            int p = previous - 1;
            for (int idx = j; ; idx = (idx + 1) % v)
            {
                PaintVertex(start + idx, color, inflateAmount);
                if (idx == p)
                    break;
            }
        }
        paintStartedOffset[loopIdx] = j + 1;
    }

    /// <summary>
    /// Paints the body loop nearest to <paramref name="worldPos"/> along the cylinder's axis (see
    /// <see cref="Paint(int, Color, float)"/>); a position beyond either end of the body is ignored.
    /// </summary>
    public void Paint(Vec3 worldPos, Color color, float inflateAmount)
    {
        float x = Transform.InverseTransformPoint(worldPos).X;
        float loop = MathF.Round((x + currentLength / 2f) / currentLength * nLoops);
        if (loop >= 0f && loop < nLoops)
            Paint((int)loop, color, inflateAmount);
    }

    /// <summary>Ends a paint contact: the contact's inflation becomes settled inflation and every loop's sweep is forgotten.</summary>
    public void CompletePaint()
    {
        Array.Clear(paintStartedOffset);
        var settled = inflateAmounts;
        var contact = inflateBuffer;
        for (int i = 0; i < settled.Length; i++)
        {
            settled[i] += contact[i];
            contact[i] = 0f;
        }
    }

    /// <summary>
    /// Relaxes every vertex's settled inflation towards 0 by at most <paramref name="amount"/> (local units); each unit
    /// of inflation lost over all vertices adds 0.01 to <see cref="currentLength"/>, and <see cref="currentRadius"/>
    /// becomes the rest radius plus the mean inflation left.
    /// </summary>
    public void SmoothMesh(float amount)
    {
        var settled = inflateAmounts;
        float decrease = 0f, sum = 0f;
        for (int i = 0; i < settled.Length; i++)
        {
            float old = settled[i];
            float now = MathX.MoveTowards(old, 0f, amount);
            decrease += old - now;
            sum += now;
            settled[i] = now;
        }
        currentLength += 0.01f * decrease;
        currentRadius = radius + sum / settled.Length;
    }

    private void PaintVertex(int i, Color color, float inflateAmount)
    {
        colors[i] = color;
        inflateBuffer[i] = inflateAmount;
    }
}
