
/*
 * Supplies the fixture that the system tests run on: a Level bundles a world, its manager and one
 * log, and a LoggingSystem records each hook it runs in that log. Add hands the Level's own list
 * to every system it creates, so entries from different systems interleave in the order they ran.
 */
namespace Zelvo.Ecs.Tests;

/// <summary>A system that writes each hook it runs into a shared log as "Name.Hook".</summary>
public class LoggingSystem(string name, List<string> log) : System
{
    public string Name { get; } = name;

    public List<string> Log { get; } = log;

    public Action? OnUpdate { get; set; }

    public override void PreInit() => Log.Add($"{Name}.PreInit");

    public override void Init() => Log.Add($"{Name}.Init");

    public override void PostInit() => Log.Add($"{Name}.PostInit");

    /// <summary>
    /// Logs before invoking the callback, so an Update whose callback throws still leaves its
    /// entry.
    /// </summary>
    public override void Update()
    {
        Log.Add($"{Name}.Update");
        OnUpdate?.Invoke();
    }

    public override void FixedUpdate() => Log.Add($"{Name}.FixedUpdate");

    public override void LateUpdate() => Log.Add($"{Name}.LateUpdate");

    public override void OnDrawDebug() => Log.Add($"{Name}.OnDrawDebug");

    public override void OnDestroy() => Log.Add($"{Name}.OnDestroy");
}

/// <summary>A world, its manager and a frame driver with a fixed frame time.</summary>
public sealed class Level
{
    public Level(float deltaTime = 0.1f)
    {
        // Set through the type, not this instance: building another Level changes the frame time
        // for this one too.
        EcsTime.DeltaTime = deltaTime;
        World = new World();
        Manager = new SystemManager(World);
    }

    public World World { get; }

    public SystemManager Manager { get; }

    public List<string> Log { get; } = new();

    public LoggingSystem Add(string name) => Manager.AddSystem(new LoggingSystem(name, Log));

    /// <summary>
    /// Drives Update alone; tests that need FixedUpdate, LateUpdate or OnDrawDebug call them on the
    /// manager.
    /// </summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Manager.Update();
        }
    }
}
