/*
 * Times one closest-point query per call on a spline built in code. Setup creates the engine
 * context, fills in the control points and modes, activates the object and only then derives the
 * query points from the spline itself. The benchmark method just takes the next prepared query,
 * which keeps random number generation out of the measurement.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using ZelvoGame.Templates;

namespace Zelvo.Bench.Templates;

/// <summary>
/// The closest-point query of a Bezier spline of 100 curves winding over about 250 units (about 5,000 samples),
/// asked for points scattered within a few units of the spline, one query per call.
/// </summary>
[MemoryDiagnoser]
public class BezierClosestPointBench
{
    private const int Curves = 100;
    private EngineContext context = null!;
    private BezierSpline spline = null!;
    private Vec3[] queries = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        context = new EngineContext(new EngineOptions { RandomSeed = 3, PersistentDataPath = System.IO.Path.GetTempPath() });
        var o = new SceneObject("Spline");
        o.SetActive(false);
        spline = o.AddComponent<BezierSpline>();
        // Joints sit at multiples of 3 with their handles beside them: joint 1 is points[3], its
        // handles points[2] and points[4]. The end joints have one handle each, hence 301 points.
        var points = new Vec3[Curves * 3 + 1];
        for (int k = 0; k <= Curves; k++)
        {
            var joint = new Vec3(k * 2f, 0f, MathF.Sin(k * 0.7f) * 3f);
            var tangent = new Vec3(0.7f, 0f, MathF.Cos(k * 0.7f) * 1.5f);
            points[k * 3] = joint;
            if (k > 0)
                points[k * 3 - 1] = joint - tangent;
            if (k < Curves)
                points[k * 3 + 1] = joint + tangent;
        }
        spline.points = points;
        spline.modes = new BezierControlPointMode[Curves + 1];
        o.SetActive(true);

        queries = new Vec3[64];
        for (int i = 0; i < queries.Length; i++)
            queries[i] = spline.GetPointWorld(GameRandom.Value) + GameRandom.InsideUnitSphere * 3f;
        Console.WriteLine($"// spline: {Curves} curves, length {spline.totalLength:F1}, {spline.samplePoints.Length} samples");
    }

    [GlobalCleanup]
    public void Cleanup() => context.Dispose();

    [Benchmark(Description = "GetClosestPoint, 100 curves")]
    public SplineWalker ClosestPoint()
    {
        var q = queries[next];
        // The mask wraps only because the length is a power of two: 63 + 1 = 64, and 64 & 63 = 0.
        next = (next + 1) & (queries.Length - 1);
        return spline.GetClosestPoint(q);
    }
}
