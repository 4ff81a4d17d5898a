using System.Text;

namespace ZelvoGame;

/// <remarks>
/// The file, little-endian: the 8 bytes "ZVGHOST\n", the format version (int32), the level scene's resource name, the
/// finish time (float seconds), the node and sample counts (int32), each node's path and a flags byte (1 half
/// precision, 2 position moves, 4 rotation moves), a flags byte for the two scalars (1 length changes, 2 radius
/// changes); then the still values once (floats), the sample times, the moving values channel by channel over all
/// samples (floats, or halves for half-precision nodes), and last the <see cref="PoseHash"/> of the whole track,
/// which reading checks. Texts are length-prefixed UTF-8. A node that never moved costs its pose once.
/// </remarks>
public sealed partial class GhostTrack
{
    /// <summary>Version of the file layout written; files of other versions are refused.</summary>
    public const int FormatVersion = 1;

    /// <summary>Most nodes a file may describe.</summary>
    public const int MaxNodes = 256;

    private static readonly byte[] Magic = "ZVGHOST\n"u8.ToArray();

    private const byte HalfFlag = 1, MovingPositionFlag = 2, MovingRotationFlag = 4;
    private const byte MovingLengthFlag = 1, MovingRadiusFlag = 2;

    /// <summary>Writes the whole track to <paramref name="stream"/>.</summary>
    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (SampleCount == 0)
            throw new InvalidOperationException("A ghost track with no samples cannot be written.");
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(Scene);
        w.Write(FinishSeconds);
        w.Write(NodeCount);
        w.Write(SampleCount);
        for (int n = 0; n < NodeCount; n++)
        {
            w.Write(nodePaths[n]);
            byte flags = halfPrecision[n] ? HalfFlag : (byte)0;
            if (Moves(n * NodeStride, 3))
                flags |= MovingPositionFlag;
            if (Moves(n * NodeStride + 3, 4))
                flags |= MovingRotationFlag;
            w.Write(flags);
        }
        int scalars = NodeCount * NodeStride;
        w.Write((byte)((Moves(scalars, 1) ? MovingLengthFlag : 0) | (Moves(scalars + 1, 1) ? MovingRadiusFlag : 0)));

        // Still values once, then the times, then the moving channels sample after sample.
        ForEachChannel((offset, count, _) =>
        {
            if (!Moves(offset, count))
                for (int i = 0; i < count; i++)
                    w.Write(values[offset + i]);
        });
        for (int s = 0; s < SampleCount; s++)
            w.Write(times[s]);
        ForEachChannel((offset, count, half) =>
        {
            if (!Moves(offset, count))
                return;
            for (int s = 0; s < SampleCount; s++)
            {
                for (int i = 0; i < count; i++)
                {
                    float v = values[s * Stride + offset + i];
                    if (half)
                        w.Write((Half)v);
                    else
                        w.Write(v);
                }
            }
        });
        w.Write(PoseHash);
    }

    /// <summary>
    /// Reads a whole track from <paramref name="bytes"/> (a file's content). A file of another kind, of another
    /// format version, cut short, with values out of range or whose poses do not match its own hash is refused.
    /// </summary>
    /// <exception cref="GhostFileException">The bytes are not a ghost track this version reads.</exception>
    public static GhostTrack Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new GhostFileException("is not a ghost file");
        var copy = bytes.ToArray();
        using var r = new BinaryReader(new MemoryStream(copy, writable: false), Encoding.UTF8);
        r.BaseStream.Position = Magic.Length;
        try
        {
            return ReadBody(r);
        }
        catch (EndOfStreamException)
        {
            throw new GhostFileException("ends before its last sample");
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or DecoderFallbackException)
        {
            throw new GhostFileException($"cannot be read: {e.Message}");
        }
    }

    private static GhostTrack ReadBody(BinaryReader r)
    {
        int version = r.ReadInt32();
        if (version != FormatVersion)
            throw new GhostFileException(version < FormatVersion
                ? $"is of the older ghost format {version} (this game reads {FormatVersion})"
                : $"is of the ghost format {version}, newer than this game's {FormatVersion}");
        string scene = r.ReadString();
        float finish = r.ReadSingle();
        int nodeCount = r.ReadInt32();
        int sampleCount = r.ReadInt32();
        if (string.IsNullOrEmpty(scene))
            throw new GhostFileException("names no level scene");
        if (!float.IsFinite(finish) || finish < 0f)
            throw new GhostFileException($"has a finish time of {finish} s");
        if (nodeCount < 1 || nodeCount > MaxNodes)
            throw new GhostFileException($"describes {nodeCount} nodes (1 to {MaxNodes} are allowed)");
        // Every sample takes at least its time: a count beyond what the bytes can hold is a broken file, caught
        // before room is made for it.
        if (sampleCount < 1 || sampleCount > (r.BaseStream.Length - r.BaseStream.Position) / sizeof(float))
            throw new GhostFileException($"claims {sampleCount} samples");
        var paths = new string[nodeCount];
        var half = new bool[nodeCount];
        var nodeFlags = new byte[nodeCount];
        for (int n = 0; n < nodeCount; n++)
        {
            paths[n] = r.ReadString();
            nodeFlags[n] = r.ReadByte();
            if ((nodeFlags[n] & ~(HalfFlag | MovingPositionFlag | MovingRotationFlag)) != 0)
                throw new GhostFileException($"has unknown flags on node '{paths[n]}'");
            half[n] = (nodeFlags[n] & HalfFlag) != 0;
        }
        byte scalarFlags = r.ReadByte();
        if ((scalarFlags & ~(MovingLengthFlag | MovingRadiusFlag)) != 0)
            throw new GhostFileException("has unknown flags on the cylinder's size");

        var track = new GhostTrack(scene, paths, half, sampleCount) { FinishSeconds = finish };
        int stride = track.Stride;
        var values = new float[sampleCount * stride];
        bool Moving(int offset)
        {
            int node = offset / NodeStride;
            if (node >= nodeCount)
                return (scalarFlags & (offset == nodeCount * NodeStride ? MovingLengthFlag : MovingRadiusFlag)) != 0;
            return (nodeFlags[node] & (offset % NodeStride == 0 ? MovingPositionFlag : MovingRotationFlag)) != 0;
        }
        track.ForEachChannel((offset, count, _) =>
        {
            if (Moving(offset))
                return;
            for (int i = 0; i < count; i++)
            {
                float v = ReadFinite(r);
                for (int s = 0; s < sampleCount; s++)
                    values[s * stride + offset + i] = v;
            }
        });
        var times = new float[sampleCount];
        for (int s = 0; s < sampleCount; s++)
            times[s] = ReadFinite(r);
        track.ForEachChannel((offset, count, isHalf) =>
        {
            if (!Moving(offset))
                return;
            for (int s = 0; s < sampleCount; s++)
                for (int i = 0; i < count; i++)
                    values[s * stride + offset + i] = isHalf ? ReadFiniteHalf(r) : ReadFinite(r);
        });
        ulong hash = r.ReadUInt64();
        if (r.BaseStream.Position != r.BaseStream.Length)
            throw new GhostFileException("goes on after its last sample");
        for (int s = 0; s < sampleCount; s++)
        {
            if (s > 0 && times[s] < times[s - 1])
                throw new GhostFileException($"goes back in time at sample {s}");
            track.Add(times[s], values.AsSpan(s * stride, stride));
        }
        if (track.PoseHash != hash)
            throw new GhostFileException("does not hold the poses it was written with (its check does not match)");
        return track;
    }

    private static float ReadFinite(BinaryReader r)
    {
        float v = r.ReadSingle();
        return float.IsFinite(v) ? v : throw new GhostFileException($"holds the value {v}");
    }

    private static float ReadFiniteHalf(BinaryReader r)
    {
        var v = r.ReadHalf();
        return Half.IsFinite(v) ? (float)v : throw new GhostFileException($"holds the value {v}");
    }

    /// <summary>Whether any sample differs from the first in values [offset, offset + count).</summary>
    private bool Moves(int offset, int count)
    {
        for (int s = 1; s < SampleCount; s++)
            for (int i = 0; i < count; i++)
                if (BitConverter.SingleToUInt32Bits(values[s * Stride + offset + i]) != BitConverter.SingleToUInt32Bits(values[offset + i]))
                    return true;
        return false;
    }

    /// <summary>Every channel in file order: each node's position (3) and rotation (4), then the length and the radius (1 each).</summary>
    private void ForEachChannel(Action<int, int, bool> channel)
    {
        for (int n = 0; n < NodeCount; n++)
        {
            channel(n * NodeStride, 3, halfPrecision[n]);
            channel(n * NodeStride + 3, 4, halfPrecision[n]);
        }
        channel(NodeCount * NodeStride, 1, false);
        channel(NodeCount * NodeStride + 1, 1, false);
    }
}
