using System.Numerics;

namespace Zelvo.WindowBench;

/// <summary>
/// The scene both programs draw, as plain numbers: 200 boxes on a grid, one tube of 1402 vertices (26 rings of 50
/// plus two caps) whose rings swell in a wave every frame, and a panel of UI in window pixels.
/// </summary>
internal static class BenchScene
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int Boxes = 200;
    public const int Rings = 26;
    public const int RingVertices = 50;
    public const int TubeVertices = RingVertices * (Rings + 2) + 2;
    public const float TubeLength = 7f;
    public const float TubeRadius = 0.45f;

    public static readonly Vector3 CameraPosition = new(0f, 9f, -12f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 4f);
    public const float FieldOfView = 55f;
    public static readonly Vector3 TubePosition = new(0f, 1f, -1.5f);
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    /// <summary>Panel, button, slider track, slider fill, handle: x, y from the top left, width, height.</summary>
    public static readonly (float X, float Y, float W, float H, byte R, byte G, byte B, byte A)[] Rects =
    [
        (140, 560, 1000, 140, 255, 255, 255, 200),
        (180, 600, 280, 70, 240, 110, 170, 255),
        (700, 625, 380, 22, 190, 190, 210, 255),
        (700, 625, 190, 22, 90, 140, 240, 255),
        (878, 612, 24, 48, 50, 80, 150, 255),
    ];

    public const string Title = "Zelvo window benchmark";
    public const string ButtonLabel = "Jiggle!";

    public static Vector3 BoxPosition(int i) => new(-9.5f + i % 20, 0.3f, 2f + i / 20 * 1.3f);

    public static (byte R, byte G, byte B) BoxColor(int i) =>
        ((byte)(80 + i * 37 % 170), (byte)(80 + i * 71 % 170), (byte)(80 + i * 113 % 170));

    /// <summary>Tube vertex positions at time <paramref name="t"/> (local space, along +X), caps included.</summary>
    public static void TubePositions(Span<Vector3> p, float t)
    {
        for (int k = 0; k < Rings; k++)
        {
            float x = -TubeLength / 2f + k * TubeLength / (Rings - 1);
            float r = TubeRadius * (1f + 0.25f * MathF.Sin(k * 0.7f - t * 3f));
            for (int j = 0; j < RingVertices; j++)
            {
                float a = 2f * MathF.PI * j / (RingVertices - 1);
                p[k * RingVertices + j] = new Vector3(x, r * MathF.Sin(a), -r * MathF.Cos(a));
            }
        }
        int n = Rings * RingVertices;
        for (int j = 0; j < RingVertices; j++)
        {
            p[n + j] = p[j];
            p[n + RingVertices + 1 + j] = p[(Rings - 1) * RingVertices + j];
        }
        p[n + RingVertices] = new Vector3(-TubeLength / 2f, 0f, 0f);
        p[TubeVertices - 1] = new Vector3(TubeLength / 2f, 0f, 0f);
    }

    /// <summary>Tube triangles, clockwise seen from outside (the engine's winding).</summary>
    public static int[] TubeTriangles()
    {
        int v = RingVertices, n = Rings;
        var t = new List<int>(6 * n * v);
        for (int k = 0; k < n - 1; k++)
            for (int j = 0; j < v; j++)
            {
                int j1 = (j + 1) % v;
                t.AddRange([k * v + j, k * v + j1, (k + 1) * v + j, k * v + j1, (k + 1) * v + j1, (k + 1) * v + j]);
            }
        int c1 = n * v + v, c2 = c1 + v + 1;
        for (int j = 0; j < v; j++)
        {
            int j1 = (j + 1) % v;
            t.AddRange([c1, n * v + j1, n * v + j, c2, c1 + 1 + j, c1 + 1 + j1]);
        }
        return t.ToArray();
    }

    public static (byte R, byte G, byte B) TubeColor(int vertex) =>
        vertex < Rings * RingVertices && vertex / RingVertices / 2 % 2 == 1 ? ((byte)255, (byte)240, (byte)225) : ((byte)240, (byte)100, (byte)160);
}
