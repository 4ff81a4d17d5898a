using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace Zelvo.Bench.Navigation;

/// <summary>
/// The engine side of navigation: baking a scene, and one frame of 50 agents walking over its mesh (each agent pulls
/// the rest of its path taut, steers, brakes and moves over the surface; the frame includes the engine's own frame
/// loop with nothing else in it). The scene: a 40 x 40 floor with 24 box pillars and 6 long walls, baked for agents of
/// radius 0.5 with cells of 0.15.
/// </summary>
[MemoryDiagnoser]
public class NavAgentBench
{
    private const int Agents = 50;

    private EngineContext context = null!;
    private NavMeshAgent[] agents = [];
    private int frame;

    [GlobalSetup(Target = nameof(AgentFrame))]
    public void SetupAgents()
    {
        context = NewScene();
        new SceneObject("Navigation").AddComponent<NavMeshSurface>();
        agents = new NavMeshAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var o = new SceneObject("Agent " + i);
            o.Transform.Position = new Vec3(-18f + (i % 10) * 4f, 0f, -18f + (i / 10) * 0.8f);
            agents[i] = o.AddComponent<NavMeshAgent>();
        }
        Retarget();
        context.RunFrames(10, 0.02f);
    }

    [GlobalSetup(Target = nameof(Bake))]
    public void SetupBake() => context = NewScene();

    [GlobalCleanup]
    public void Cleanup() => context.Dispose();

    [Benchmark]
    public void AgentFrame()
    {
        // Every agent gets a new destination on the far side now and then, so paths are planned as well as followed.
        if (++frame % 200 == 0)
            Retarget();
        context.RunFrame(0.02f);
    }

    [Benchmark]
    public int Bake() => NavMeshBuilder.Bake(SceneManager.ActiveScene, new NavMeshBuildSettings()).PolygonCount;

    private void Retarget()
    {
        bool north = frame / 200 % 2 == 0;
        for (int i = 0; i < agents.Length; i++)
            agents[i].SetDestination(new Vec3(-18f + (i * 7 % 10) * 4f, 0f, north ? 18f : -18f));
    }

    private static EngineContext NewScene()
    {
        var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath() });
        Box(new Vec3(0f, -0.25f, 0f), new Vec3(40f, 0.5f, 40f));
        for (int i = 0; i < 24; i++)
            Box(new Vec3(-15f + (i % 6) * 6f, 1f, -12f + (i / 6) * 8f), new Vec3(1f, 2f, 1f));
        for (int i = 0; i < 6; i++)
            Box(new Vec3(i % 2 == 0 ? -6f : 6f, 1f, -15f + i * 6f), new Vec3(20f, 2f, 0.4f));
        return context;
    }

    private static void Box(Vec3 centre, Vec3 size)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
