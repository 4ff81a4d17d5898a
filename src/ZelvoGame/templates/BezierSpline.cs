using Engine;
using ZelvoLib;

namespace ZelvoGame.Templates;

/// <summary>
/// A piecewise cubic Bezier spline authored on a scene object. The control points are in the object's local space:
/// 3·N + 1 points for N curves, curve k using points 3k to 3k + 3, so neighbouring curves share their joint. Each
/// joint has a <see cref="BezierControlPointMode"/>. Arc lengths (<see cref="lengths"/>, <see cref="totalLength"/>)
/// are measured on the local points, so a scaled object reports local distances; every position handed out is in
/// world space (the object's transform applied).
/// </summary>
/// <remarks>
/// The editing operations (<see cref="SetControlPointLocal"/>, <see cref="SetControlPointMode"/>, <see cref="AddCurve"/>,
/// <see cref="RemoveCurve"/>, <see cref="Reverse"/>, <see cref="Loop"/>, <see cref="Snap"/>) are authoring commands.
/// <see cref="Reverse"/>, <see cref="SetControlPointMode"/> and switching <see cref="Snap"/> on leave
/// <see cref="lengths"/> as they stand; call <see cref="UpdateLengths"/> after them. The samples used by
/// <see cref="GetClosestPoint"/> are taken once, when the behaviour wakes, at the object's pose of that moment.
/// </remarks>
public sealed partial class BezierSpline : ZelvoMono
{
    /// <summary>Target spacing of <see cref="samplePoints"/> along the spline (local units).</summary>
    public const float SamplePointGapLength = 0.05f;

    /// <summary>Control points in local space: 3·N + 1 for N curves.</summary>
    public Vec3[] points = DefaultPoints();

    /// <summary>One mode per joint (N + 1); control point i goes by <c>modes[(i + 1) / 3]</c>.</summary>
    public BezierControlPointMode[] modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];

    /// <summary>Sum of <see cref="lengths"/>.</summary>
    public float totalLength = 3f;

    /// <summary>Arc length of each curve (local units).</summary>
    public float[] lengths = [3f];

    /// <summary>Evenly spaced samples along the spline (world positions), taken when the behaviour wakes.</summary>
    [NonSerialized] public Sample[] samplePoints = [];

    /// <summary>The spline is closed: its last point coincides with its first.</summary>
    public bool loop;

    /// <summary>Every control point is kept at local height 0.</summary>
    public bool snap;

    public int CurveCount => (points.Length - 1) / 3;

    public int ControlPointCount => points.Length;

    /// <summary>Whether the spline is closed. Switching it on copies the first joint's mode to the last and closes the spline.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (value)
            {
                modes[^1] = modes[0];
                SetControlPointLocal(0, points[0]);
            }
        }
    }

    /// <summary>Whether control points stay at local height 0. Switching it on flattens every point (lengths are not recomputed).</summary>
    public bool Snap
    {
        get => snap;
        set
        {
            snap = value;
            if (value)
            {
                for (int i = 0; i < points.Length; i++)
                    points[i].Y = 0f;
            }
        }
    }

    protected override void Awake()
    {
        if (!HasValidShape())
            return;
        // Lengths are stored with the spline by its editor; content written by hand may not carry them.
        UpdateLengths();
        BuildSamples();
    }

    public Vec3 GetControlPointLocal(int i) => points[i];

    /// <summary>
    /// Moves control point <paramref name="i"/> to <paramref name="point"/> (local space). A joint carries its two
    /// handles along; on a closed spline the first and last points move together. Then the joint's mode is enforced
    /// and the lengths are recomputed.
    /// </summary>
    public void SetControlPointLocal(int i, Vec3 point)
    {
        if (snap)
            point.Y = 0f;
        int last = points.Length - 1;
        if (i % 3 == 0)
        {
            var delta = point - points[i];
            if (loop && i == 0)
            {
                points[1] += delta;
                points[last - 1] += delta;
                points[last] = point;
            }
            else if (loop && i == last)
            {
                points[0] = point;
                points[1] += delta;
                points[i - 1] += delta;
            }
            else
            {
                if (i > 0)
                    points[i - 1] += delta;
                if (i + 1 <= last)
                    points[i + 1] += delta;
            }
        }
        points[i] = point;
        EnforceMode(i);
        UpdateLengths();
    }

    /// <summary>
    /// Re-places the handle opposite to <paramref name="i"/> across its joint according to the joint's mode. Nothing
    /// happens for a free joint, nor for the two end joints of an open spline.
    /// </summary>
    public void EnforceMode(int i)
    {
        int m = (i + 1) / 3;
        var mode = modes[m];
        if (mode == BezierControlPointMode.Free || (!loop && (m == 0 || m == modes.Length - 1)))
            return;
        int middle = m * 3;
        int fixedIdx, enforcedIdx;
        if (i <= middle)
        {
            fixedIdx = middle - 1;
            enforcedIdx = middle + 1;
        }
        else
        {
            fixedIdx = middle + 1;
            enforcedIdx = middle - 1;
        }
        fixedIdx = WrapIndex(fixedIdx);
        enforcedIdx = WrapIndex(enforcedIdx);

        var middlePoint = points[middle];
        var tangent = middlePoint - points[fixedIdx];
        if (mode == BezierControlPointMode.Aligned)
            tangent = MathX.NormalizeSafe(tangent) * Vec3.Distance(middlePoint, points[enforcedIdx]);
        points[enforcedIdx] = middlePoint + tangent;
    }

    public BezierControlPointMode GetControlPointMode(int index) => modes[(index + 1) / 3];

    /// <summary>Sets the mode of the joint of control point <paramref name="index"/> (both ends of a closed spline together) and enforces it.</summary>
    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int m = (index + 1) / 3;
        modes[m] = mode;
        if (loop)
        {
            if (m == 0)
                modes[^1] = mode;
            else if (m == modes.Length - 1)
                modes[0] = mode;
        }
        EnforceMode(index);
    }

    /// <summary>Recomputes the arc length of every curve and their sum.</summary>
    public void UpdateLengths()
    {
        int n = CurveCount;
        if (lengths.Length != n)
            Array.Resize(ref lengths, n);
        float sum = 0f;
        for (int c = 0; c < n; c++)
        {
            lengths[c] = BezierMath.GetLengthSimpsons(points, c * 3, 0f, 1f);
            sum += lengths[c];
        }
        totalLength = sum;
    }

    /// <summary>Back to one straight curve from (1, 0, 0) to (4, 0, 0) with free joints.</summary>
    public void Reset()
    {
        points = DefaultPoints();
        modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
        UpdateLengths();
    }

    /// <summary>
    /// Inserts a copy of curve <paramref name="curveIdx"/> (clamped to the existing curves) right after it, moved to
    /// start where it ends; the curves that followed move along. Joints keep their modes; the new joint is free.
    /// </summary>
    public void AddCurve(int curveIdx)
    {
        int c = Math.Clamp(curveIdx, 0, CurveCount - 1);
        int joint = c * 3 + 3;
        var offset = points[joint] - points[c * 3];
        var grown = new Vec3[points.Length + 3];
        Array.Copy(points, 0, grown, 0, joint + 1);
        for (int k = 1; k <= 3; k++)
            grown[joint + k] = points[c * 3 + k] + offset;
        Array.Copy(points, joint + 1, grown, joint + 4, points.Length - joint - 1);
        points = grown;

        var grownModes = new BezierControlPointMode[modes.Length + 1];
        Array.Copy(modes, 0, grownModes, 0, c + 2);
        grownModes[c + 2] = BezierControlPointMode.Free;
        Array.Copy(modes, c + 2, grownModes, c + 3, modes.Length - c - 2);
        modes = grownModes;

        EnforceMode(c * 3);
        if (loop)
        {
            points[^1] = points[0];
            modes[^1] = modes[0];
            EnforceMode(0);
        }
        UpdateLengths();
    }

    /// <summary>
    /// Removes curve <paramref name="curveIdx"/>: its start joint and handles, or for the last curve its last three
    /// points, together with that joint's mode. Ignored for an index outside the curves and for the only curve, which
    /// a spline cannot do without.
    /// </summary>
    public void RemoveCurve(int curveIdx)
    {
        int n = CurveCount;
        if (curveIdx < 0 || curveIdx >= n || n <= 1)
            return;
        int c = curveIdx;
        int removeAt = c < n - 1 ? c * 3 : points.Length - 3;
        int modeAt = c < n - 1 ? c : n;
        var shrunk = new Vec3[points.Length - 3];
        Array.Copy(points, 0, shrunk, 0, removeAt);
        Array.Copy(points, removeAt + 3, shrunk, removeAt, points.Length - removeAt - 3);
        points = shrunk;
        var shrunkModes = new BezierControlPointMode[modes.Length - 1];
        Array.Copy(modes, 0, shrunkModes, 0, modeAt);
        Array.Copy(modes, modeAt + 1, shrunkModes, modeAt, modes.Length - modeAt - 1);
        modes = shrunkModes;
        EnforceMode(c * 3);
        UpdateLengths();
    }

    /// <summary>Reverses the order of the control points; modes and lengths keep their order.</summary>
    public void Reverse() => Array.Reverse(points);

    private int WrapIndex(int i)
    {
        if (i < 0)
            return points.Length - 2;
        if (i >= points.Length)
            return 1;
        return i;
    }

    private bool HasValidShape()
    {
        if (points is null || points.Length < 4 || (points.Length - 1) % 3 != 0)
        {
            Log.Error($"BezierSpline on '{Name}': points: needs 3·N + 1 control points (at least 4), has {points?.Length ?? 0}.");
            points ??= [];
            return false;
        }
        if (modes is null || modes.Length != CurveCount + 1)
        {
            Log.Error($"BezierSpline on '{Name}': modes: needs one mode per joint ({CurveCount + 1}), has {modes?.Length ?? 0}; the missing joints are free.");
            var fixedModes = new BezierControlPointMode[CurveCount + 1];
            if (modes is not null)
                Array.Copy(modes, fixedModes, Math.Min(modes.Length, fixedModes.Length));
            modes = fixedModes;
        }
        lengths ??= [];
        return true;
    }

    private static Vec3[] DefaultPoints() => [new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f)];
}
