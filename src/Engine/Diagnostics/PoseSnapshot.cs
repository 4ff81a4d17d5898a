using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// The world poses of every object of a context's loaded scenes at one moment, in scene and hierarchy order, with a
/// hash of their exact bits: two runs that end with the same hash ended in the same poses bit for bit. Used to check
/// that a replay repeats a run, and to measure how far two runs drifted apart.
/// </summary>
public sealed class PoseSnapshot
{
    private readonly List<(string Path, Vec3 Position, Quat Rotation)> poses = new();

    private PoseSnapshot()
    {
    }

    /// <summary>Number of objects captured.</summary>
    public int Count => poses.Count;

    /// <summary>FNV-1a over the bits of every position and rotation, in order.</summary>
    public ulong Hash { get; private set; }

    /// <summary>The hash as 16 hexadecimal digits.</summary>
    public string HashText => Hash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>Captures the poses of every object of the loaded scenes of <paramref name="context"/>.</summary>
    public static PoseSnapshot Capture(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var snapshot = new PoseSnapshot();
        ulong hash = 14695981039346656037UL;
        foreach (var scene in context.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
                snapshot.Visit(root.Transform, scene.Name + ":" + root.Name, ref hash);
        }
        snapshot.Hash = hash;
        return snapshot;
    }

    /// <summary>
    /// How far this snapshot lies from <paramref name="other"/>: the largest distance between the positions of the same
    /// object (world units) and the largest angle between its rotations (degrees), over the objects both hold at the
    /// same place in the same order.
    /// </summary>
    /// <param name="other">A snapshot of the same scenes.</param>
    /// <param name="mismatched">Objects that could not be paired (different path at the same place, or one snapshot longer).</param>
    /// <param name="include">Which objects to compare, by path ("Scene:Root/Child"); null compares all.</param>
    public (float Distance, float Degrees, string? Where) Drift(PoseSnapshot other, out int mismatched, Func<string, bool>? include = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        int n = Math.Min(poses.Count, other.poses.Count);
        mismatched = Math.Abs(poses.Count - other.poses.Count);
        float distance = 0f, degrees = 0f;
        string? where = null;
        for (int i = 0; i < n; i++)
        {
            var a = poses[i];
            var b = other.poses[i];
            if (a.Path != b.Path)
            {
                mismatched++;
                continue;
            }
            if (include is not null && !include(a.Path))
                continue;
            float d = Vec3.Distance(a.Position, b.Position);
            if (d > distance)
            {
                distance = d;
                where = a.Path;
            }
            degrees = MathF.Max(degrees, Rotations.Angle(a.Rotation, b.Rotation));
        }
        return (distance, degrees, where);
    }

    /// <summary>One line per object: path, position and rotation, with round-trip precision (to compare runs of different processes).</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        foreach (var (path, p, q) in poses)
        {
            text.Append(CultureInfo.InvariantCulture, $"{path}\t{p.X:R} {p.Y:R} {p.Z:R}\t{q.X:R} {q.Y:R} {q.Z:R} {q.W:R}\n");
        }
        return text.ToString();
    }

    /// <summary>Reads the text written by <see cref="ToText"/>.</summary>
    /// <exception cref="FormatException">A line is not one of <see cref="ToText"/>'s.</exception>
    public static PoseSnapshot FromText(string text)
    {
        var snapshot = new PoseSnapshot();
        ulong hash = 14695981039346656037UL;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length != 3)
                throw new FormatException($"Not a pose line: '{line}'.");
            float[] p = parts[1].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            float[] q = parts[2].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            if (p.Length != 3 || q.Length != 4)
                throw new FormatException($"Not a pose line: '{line}'.");
            snapshot.Add(parts[0], new Vec3(p[0], p[1], p[2]), new Quat(q[0], q[1], q[2], q[3]), ref hash);
        }
        snapshot.Hash = hash;
        return snapshot;
    }

    private void Visit(Transform t, string path, ref ulong hash)
    {
        Add(path, t.Position, t.Rotation, ref hash);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Visit(child, path + "/" + child.SceneObject.Name, ref hash);
        }
    }

    private void Add(string path, Vec3 p, Quat q, ref ulong hash)
    {
        poses.Add((path, p, q));
        Mix(ref hash, p.X);
        Mix(ref hash, p.Y);
        Mix(ref hash, p.Z);
        Mix(ref hash, q.X);
        Mix(ref hash, q.Y);
        Mix(ref hash, q.Z);
        Mix(ref hash, q.W);
    }

    private static void Mix(ref ulong hash, float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
    }
}
