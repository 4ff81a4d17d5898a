using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using ZelvoGame;

namespace Zelvo.Bench.Game;

/// <summary>
/// The per-frame refresh of the player's candy cylinder with the default shape (26 rings of 50 vertices, 1,402
/// vertices, 7,800 indices): body positions from inflation and length, caps, positions and colours written to the
/// mesh, normals recalculated. Half the vertices carry swelling and the length changes every call, as while the
/// cylinder settles after a paint gate.
/// </summary>
[MemoryDiagnoser]
public class CylinderBench
{
    private EngineContext context = null!;
    private DynamicCylinderMono cylinder = null!;
    private int calls;

    [GlobalSetup]
    public void Setup()
    {
        context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath() });
        var o = new SceneObject("Cylinder");
        o.SetActive(false);
        cylinder = o.AddComponent<DynamicCylinderMono>();
        cylinder.meshFilter = o.AddComponent<MeshFilter>();
        cylinder.meshRenderer = o.AddComponent<MeshRenderer>();
        o.SetActive(true);
        for (int i = 0; i < cylinder.inflateAmounts.Length; i += 2)
            cylinder.inflateAmounts[i] = 0.02f;
        cylinder.UpdateMesh();
    }

    [GlobalCleanup]
    public void Cleanup() => context.Dispose();

    [Benchmark]
    public void UpdateMesh()
    {
        cylinder.currentLength = 1f + (calls++ & 63) * 0.001f;
        cylinder.UpdateMesh();
    }
}
