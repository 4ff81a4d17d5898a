using BenchmarkDotNet.Attributes;
using Engine;
using ZelvoLib.DataManagement;

namespace Zelvo.Bench.Lib;

/// <summary>The persistent store: saving the game's three keys, and typed reads and writes in memory.</summary>
[MemoryDiagnoser]
public class DataManagerBench
{
    private EngineContext? context;
    private string dir = "";
    private SerializableData? flat;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "zelvo-bench-" + Guid.NewGuid().ToString("N"));
        context = new EngineContext(new EngineOptions { PersistentDataPath = dir });
        DataManager.Unload();
        DataManager.SetInt("last_unlocked_level", 12);
        DataManager.SetBool("SoundOn", true);
        DataManager.SetBool("vibration_on", false);
        DataManager.Save();
        flat = DataManager.Data.Serialize();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataManager.Unload();
        context?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The whole save: flatten, encode, write a temporary file, flush it to disk, rename over the old one.</summary>
    [Benchmark]
    public void Save() => DataManager.Save();

    /// <summary>The in-memory part of a save: flatten and encode both layers.</summary>
    [Benchmark]
    public byte[] Encode() => DataFile.Encode(DataManager.Data.Serialize());

    /// <summary>Reading the file's bytes back into a store (no disk access).</summary>
    [Benchmark]
    public ZelvoLib.DataManagement.Data Decode() => DataManager.ReadStore(new MemoryStream(DataFile.Encode(flat!)), "bench");

    [Benchmark]
    public int GetInt() => DataManager.GetInt("last_unlocked_level", 0);

    [Benchmark]
    public void SetInt() => DataManager.SetInt("last_unlocked_level", 13);

    [Benchmark]
    public bool GetBool() => DataManager.GetBool("vibration_on", true);

    [Benchmark]
    public void SetBool() => DataManager.SetBool("SoundOn", false);

    /// <summary>A float key: added by the first call of the warm-up, read from then on (a run of its own, so no save sees it).</summary>
    [Benchmark]
    public float GetFloat() => DataManager.GetFloat("volume", 1f);
}
