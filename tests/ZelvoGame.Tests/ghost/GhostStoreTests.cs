/*
 * Runs the ghost store against a temporary data folder that is new for each test, with an engine
 * context pointing at it. Run builds a made-up track; tests save it through GhostStore or turn it
 * into bytes, damage those and put them at the store's path themselves. What Load did is then
 * judged by the returned track, the entries left in the ghosts folder and the warnings in the
 * context's log.
 */
using Engine;

namespace ZelvoGame.Tests.Ghost;

/// <summary>Ghost files on disk: written and read back exactly, and every kind of unplayable file set aside.</summary>
public sealed class GhostStoreTests : IDisposable
{
    private const string Scene = "levels/GhostTest";
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when the context is
    /// given its path.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("zelvo-ghosts-").FullName;
    private readonly EngineContext context;

    public GhostStoreTests() =>
        context = GameContexts.New(seed: null, data, registerGame: false);

    public void Dispose()
    {
        // The context goes first, so that it is no longer using the folder when the folder is
        // deleted.
        context.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>A run of a two-node figure: the player object moving and turning, a bone nodding, the cylinder growing once.</summary>
    private static GhostTrack Run(string scene = Scene, int samples = 120)
    {
        // The second flag marks the bone as kept in half precision. The capacity of 8 is far below
        // the 120 samples, so recording has to go beyond it.
        var track = new GhostTrack(scene, ["", "Character/Rider/Hips"], [false, true], capacity: 8);
        var sample = new float[track.Stride];
        for (int i = 0; i < samples; i++)
        {
            var q = Rotations.Euler(0f, i * 0.7f, 0f);
            var nod = Rotations.Euler(MathF.Sin(i * 0.3f) * 8f, 0f, 0f);
            // Seven floats a node, position and then rotation x, y, z, w, followed by two for the
            // cylinder: 7 + 7 + 2 = 16. The first of those two steps from 1 to 1.2 at sample 60
            // and the second stays constant.
            float[] values = [0.01f * i, 0.1f, 0.5f + 0.133f * i, q.X, q.Y, q.Z, q.W, 0f, 0.285f, 0f, nod.X, nod.Y, nod.Z, nod.W, i < 60 ? 1f : 1.2f, 0.05f];
            values.CopyTo(sample, 0);
            track.Add(i / 60f, sample);
        }
        // The finish falls before the last sample, as recording goes on after the goal: 120
        // samples finish at 1.5 seconds and end at 119/60.
        track.FinishSeconds = (samples - 30) / 60f;
        return track;
    }

    private static byte[] Bytes(GhostTrack track)
    {
        using var stream = new MemoryStream();
        track.Write(stream);
        return stream.ToArray();
    }

    private string[] Warnings() => context.Log.Entries().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    [Fact]
    public void SavedRun_LoadsBackWithTheSamePosesBitForBit_AndStillNodesCostTheirPoseOnce()
    {
        var run = Run();
        Assert.True(GhostStore.Save(run));
        Assert.Equal(Path.Combine(data, "ghosts", "GhostTest"), GhostStore.PathOf(Scene));

        // The track passed as the second argument gives the figure that the file must match.
        var loaded = GhostStore.Load(Scene, run);

        Assert.NotNull(loaded);
        Assert.Equal((run.SampleCount, run.FinishSeconds, run.PoseHash), (loaded.SampleCount, loaded.FinishSeconds, loaded.PoseHash));
        // Exact equality is possible because Add has already rounded the half-precision nodes, so
        // writing them as halves loses nothing more.
        for (int s = 0; s < run.SampleCount; s++)
            Assert.Equal(run.Sample(s).ToArray(), loaded.Sample(s).ToArray());
        // The bone's position and the cylinder's radius never change, the bone's rotation is kept in halves: far less
        // than 16 floats a sample.
        Assert.InRange(new FileInfo(GhostStore.PathOf(Scene)).Length, 100, run.SampleCount * 12 * sizeof(float));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Add_RoundsTheHalfPrecisionNodesAsItRecords_SoTheHashIsOfWhatIsKept()
    {
        var track = new GhostTrack(Scene, ["", "Bone"], [false, true]);
        var sample = new float[track.Stride];
        sample[0] = 0.1f;
        // The same value goes into the x of both nodes, so the only difference in what is kept
        // comes from the precision flag.
        sample[GhostTrack.NodeStride] = 0.1f;
        track.Add(0f, sample);
        Assert.Equal(0.1f, track.Sample(0)[0]);
        Assert.Equal((float)(Half)0.1f, track.Sample(0)[GhostTrack.NodeStride]);
        // Shows that 0.1 has no exact half, being kept as about 0.09998; with an exact value such
        // as 0.5 the check above would prove nothing.
        Assert.NotEqual(0.1f, track.Sample(0)[GhostTrack.NodeStride]);
        // The hash is built from the seed by mixing in each sample with its time, so after one Add
        // a single step must give the same result.
        Assert.Equal(GhostTrack.MixSample(GhostTrack.PoseHashSeed, 0f, track.Sample(0)), track.PoseHash);
    }

    /// <summary>
    /// The first string picks the damage in the test's switch, and the second is the piece of the
    /// warning that names the cause.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "garbage", "is not a ghost file" },
        { "empty", "is empty" },
        { "cut short", "ends before its last sample" },
        { "older format", "older ghost format 0" },
        { "flipped bit", "does not hold the poses it was written with" },
        { "trailing bytes", "goes on after its last sample" },
        { "another level", "holds a run of 'levels/Other'" },
        { "another figure", "another figure of the player" },
        { "a folder", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void Load_OfAnUnplayableFile_KeepsItAsideWithOneWarning_AndGivesNoGhost(string kind, string reason)
    {
        string path = GhostStore.PathOf(Scene);
        // These files are written without GhostStore.Save, so the test has to make the folder
        // itself.
        Directory.CreateDirectory(GhostStore.Folder);
        var good = Bytes(Run());
        // Each damaged file is made from a good one and differs in one respect, so the reason in
        // the warning can be tied to that damage. A kind without an arm gives null, which puts a
        // folder at the ghost's path.
        byte[]? written = kind switch
        {
            "garbage" => "{ \"kind\": \"scene\" }\n"u8.ToArray(),
            "empty" => [],
            "cut short" => good[..(good.Length / 2)],
            "older format" => WithVersion(good, 0),
            "flipped bit" => Flipped(good, good.Length - 40),
            "trailing bytes" => [.. good, 0],
            "another level" => Bytes(Run("levels/Other")),
            "another figure" => Bytes(new GhostTrack(Scene, ["", "Cylinder"], [false, false]).With(Run())),
            _ => null,
        };
        if (written is null)
            Directory.CreateDirectory(path);
        else
            File.WriteAllBytes(path, written);

        var loaded = GhostStore.Load(Scene, Run());

        Assert.Null(loaded);
        // Both checks are needed because the "a folder" row leaves a directory, for which
        // File.Exists is false.
        Assert.False(File.Exists(path) || Directory.Exists(path), $"the {kind} file was left in place");
        var aside = Directory.GetFileSystemEntries(GhostStore.Folder, "GhostTest" + GhostStore.CorruptInfix + "*");
        var kept = Assert.Single(aside);
        if (written is not null)
            Assert.Equal(written, File.ReadAllBytes(kept));
        var warning = Assert.Single(Warnings());
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Contains(kept, warning, StringComparison.Ordinal);
        Assert.EndsWith("the level plays without a ghost.", warning, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning);
    }

    [Fact]
    public void Load_OfAFileOverTheSizeLimit_KeepsItAsideUnread()
    {
        Directory.CreateDirectory(GhostStore.Folder);
        // SetLength gives the file its size without writing any content, and the braces close it
        // before Load opens it. One byte over the limit is the smallest size to refuse.
        using (var big = File.Create(GhostStore.PathOf(Scene)))
            big.SetLength(GhostStore.MaxFileBytes + 1);

        Assert.Null(GhostStore.Load(Scene));

        Assert.Contains("more than the", Assert.Single(Warnings()), StringComparison.Ordinal);
        Assert.False(File.Exists(GhostStore.PathOf(Scene)));
    }

    [Fact]
    public void Load_WithNoFile_GivesNoGhostAndSaysNothing()
    {
        Assert.Null(GhostStore.Load(Scene));
        // A level without a ghost is a normal case, so the whole log must be empty and not just
        // free of warnings.
        Assert.Empty(context.Log.Entries());
    }

    /// <summary>
    /// Only what follows the last slash is used, and the space and the dot each become an
    /// underscore.
    /// </summary>
    [Theory]
    [InlineData("levels/Level3", "Level3")]
    [InlineData("Level3", "Level3")]
    [InlineData("tests/My Level.v2", "My_Level_v2")]
    public void FileNameOf_IsTheLastPartOfTheSceneName_WithOnlySafeCharacters(string scene, string file) =>
        Assert.Equal(file, GhostStore.FileNameOf(scene));

    [Fact]
    public void IsBetter_OnlyForAWonRunThatFinishedSooner()
    {
        // A run's default finish is 1.5 seconds. An equal time does not replace the kept run, and
        // an infinite time stands for a run not won, which is refused even when nothing is kept
        // yet.
        var kept = Run();
        var sooner = Run();
        sooner.FinishSeconds = kept.FinishSeconds - 0.01f;
        var notWon = Run();
        notWon.FinishSeconds = float.PositiveInfinity;
        Assert.True(GhostStore.IsBetter(kept, null));
        Assert.True(GhostStore.IsBetter(sooner, kept));
        Assert.False(GhostStore.IsBetter(Run(), kept));
        Assert.False(GhostStore.IsBetter(notWon, null));
    }

    /// <summary>
    /// Overwrites the four-byte version number at offset 8 of a copy, leaving the caller's array as
    /// it was.
    /// </summary>
    private static byte[] WithVersion(byte[] file, int version)
    {
        var copy = (byte[])file.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(8, 4), version);
        return copy;
    }

    /// <summary>
    /// Changes one bit and keeps the length, so a check of the size alone cannot notice it.
    /// </summary>
    private static byte[] Flipped(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        copy[at] ^= 0x10;
        return copy;
    }
}

/// <summary>Test helpers for tracks.</summary>
internal static class GhostTrackExtensions
{
    /// <summary><paramref name="track"/> with samples of the same times as <paramref name="like"/>, every value 0 but the rotations' w.</summary>
    public static GhostTrack With(this GhostTrack track, GhostTrack like)
    {
        // One sample serves for every time. Index 6 within a node is the rotation's w, and setting
        // it to 1 gives the identity, where four zeros would be no rotation at all.
        var sample = new float[track.Stride];
        for (int n = 0; n < track.NodeCount; n++)
            sample[n * GhostTrack.NodeStride + 6] = 1f;
        for (int s = 0; s < like.SampleCount; s++)
            track.Add(like.TimeAt(s), sample);
        // Copies the finish too and returns the same track that was passed in, now filled.
        track.FinishSeconds = like.FinishSeconds;
        return track;
    }
}
