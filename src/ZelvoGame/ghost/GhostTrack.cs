namespace ZelvoGame;

/// <summary>
/// A run of the player kept as a track of poses: one sample per rendered frame from the first frame the player
/// rolled, each with its time (seconds of game time since that frame) and the pose of every node of the player's
/// figure (<see cref="GhostRig"/>): the player object's world position and rotation, then each other node's local
/// position and rotation, then the cylinder's length and radius. A level's best run is kept as one of these and played
/// back as the ghost; it is far cheaper to play than a recording, which would have to simulate the level again.
/// </summary>
/// <remarks>
/// Values are kept as the floats shown. Nodes marked <see cref="IsHalfPrecision"/> (the rider's bones) are kept to
/// half precision from the moment they are captured, so what is saved, loaded and shown is exactly what was recorded.
/// Main thread only; a track being recorded grows by doubling, so the level's frames allocate only when a run
/// outlasts the room made at its start.
/// </remarks>
public sealed partial class GhostTrack
{
    /// <summary>Floats per node in a sample: position x, y, z, then rotation x, y, z, w.</summary>
    public const int NodeStride = 7;

    /// <summary>Scalars after the nodes: the cylinder's length and its radius (local units).</summary>
    public const int ScalarCount = 2;

    private readonly string[] nodePaths;
    private readonly bool[] halfPrecision;
    private float[] times;
    private float[] values;

    /// <summary>A new empty track for the level scene <paramref name="scene"/> and the figure's nodes.</summary>
    /// <param name="scene">Resource name of the level scene the run was played in.</param>
    /// <param name="nodePaths">Path of each node below the player object ("" for the player object itself).</param>
    /// <param name="halfPrecision">Per node: kept to half precision.</param>
    /// <param name="capacity">Samples to make room for at once.</param>
    public GhostTrack(string scene, string[] nodePaths, bool[] halfPrecision, int capacity = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        ArgumentNullException.ThrowIfNull(nodePaths);
        ArgumentNullException.ThrowIfNull(halfPrecision);
        if (nodePaths.Length == 0)
            throw new ArgumentException("A ghost track needs at least the player object as a node.", nameof(nodePaths));
        if (halfPrecision.Length != nodePaths.Length)
            throw new ArgumentException($"{halfPrecision.Length} precision flags for {nodePaths.Length} nodes.", nameof(halfPrecision));
        Scene = scene;
        this.nodePaths = nodePaths;
        this.halfPrecision = halfPrecision;
        Stride = nodePaths.Length * NodeStride + ScalarCount;
        capacity = Math.Max(capacity, 1);
        times = new float[capacity];
        values = new float[capacity * Stride];
    }

    /// <summary>Resource name of the level scene the run was played in.</summary>
    public string Scene { get; }

    /// <summary>Number of nodes of the figure.</summary>
    public int NodeCount => nodePaths.Length;

    /// <summary>Floats per sample.</summary>
    public int Stride { get; }

    /// <summary>Samples recorded.</summary>
    public int SampleCount { get; private set; }

    /// <summary>
    /// Seconds of game time from the first roll to the moment the level was won; what makes one run better than
    /// another. Infinity while the run has not been won.
    /// </summary>
    public float FinishSeconds { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// FNV-1a over the bits of every sample's time and values, in order: two tracks with the same hash hold the same
    /// poses. Kept up to date as samples are added.
    /// </summary>
    public ulong PoseHash { get; private set; } = PoseHashSeed;

    /// <summary>The value <see cref="PoseHash"/> starts from, before any sample.</summary>
    public const ulong PoseHashSeed = 14695981039346656037UL;

    /// <summary>Path of node <paramref name="node"/> below the player object.</summary>
    public string NodePath(int node) => nodePaths[node];

    /// <summary>Whether node <paramref name="node"/> is kept to half precision.</summary>
    public bool IsHalfPrecision(int node) => halfPrecision[node];

    /// <summary>Time of sample <paramref name="sample"/> (seconds since the first roll).</summary>
    public float TimeAt(int sample) => times[sample];

    /// <summary>The values of sample <paramref name="sample"/>; valid until the next <see cref="Add"/>.</summary>
    public ReadOnlySpan<float> Sample(int sample) => values.AsSpan(sample * Stride, Stride);

    /// <summary>Whether this track holds the figure of <paramref name="other"/>: the same nodes in the same order and precision.</summary>
    public bool SameFigure(GhostTrack other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return nodePaths.AsSpan().SequenceEqual(other.nodePaths) && halfPrecision.AsSpan().SequenceEqual(other.halfPrecision);
    }

    /// <summary>
    /// Appends a sample at <paramref name="time"/> (not before the last one) with <paramref name="sample"/>'s
    /// <see cref="Stride"/> values; values of half-precision nodes are rounded to half precision here.
    /// </summary>
    /// <exception cref="ArgumentException">The sample has the wrong length, or its time is before the last sample's.</exception>
    public void Add(float time, ReadOnlySpan<float> sample)
    {
        if (sample.Length != Stride)
            throw new ArgumentException($"A sample of this track has {Stride} values, not {sample.Length}.", nameof(sample));
        if (SampleCount > 0 && !(time >= times[SampleCount - 1]))
            throw new ArgumentException($"Sample time {time} is before the last one, {times[SampleCount - 1]}.", nameof(time));
        if (SampleCount == times.Length)
        {
            Array.Resize(ref times, times.Length * 2);
            Array.Resize(ref values, times.Length * Stride);
        }
        var target = values.AsSpan(SampleCount * Stride, Stride);
        sample.CopyTo(target);
        for (int n = 0; n < halfPrecision.Length; n++)
        {
            if (!halfPrecision[n])
                continue;
            var node = target.Slice(n * NodeStride, NodeStride);
            for (int i = 0; i < NodeStride; i++)
                node[i] = (float)(Half)node[i];
        }
        times[SampleCount] = time;
        SampleCount++;
        PoseHash = MixSample(PoseHash, time, target);
    }

    /// <summary>
    /// The index of the last sample at or before <paramref name="time"/>, searching forward from
    /// <paramref name="from"/> (a cursor that only moves on as time does); 0 before the first sample.
    /// </summary>
    public int IndexAt(float time, int from)
    {
        int i = Math.Clamp(from, 0, Math.Max(SampleCount - 1, 0));
        if (i > 0 && times[i] > time)
            i = 0;
        while (i + 1 < SampleCount && times[i + 1] <= time)
            i++;
        return i;
    }

    /// <summary><paramref name="hash"/> mixed with one sample's time and values (FNV-1a over their bits).</summary>
    public static ulong MixSample(ulong hash, float time, ReadOnlySpan<float> sample)
    {
        hash = Mix(hash, time);
        foreach (float v in sample)
            hash = Mix(hash, v);
        return hash;
    }

    private static ulong Mix(ulong hash, float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
