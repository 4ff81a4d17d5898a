using Engine;

namespace Engine.Tests;

/// <summary>
/// A fresh engine context for one test; rethrows callback exceptions so failures surface. Content files may name the
/// engine's types and this test assembly's.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int seed = 1234, bool rethrow = true)
    {
        Context = new EngineContext(new EngineOptions { RandomSeed = seed, RethrowCallbackExceptions = rethrow, PersistentDataPath = Path.GetTempPath() });
        Context.Content.RegisterAssembly(typeof(TestEngine).Assembly);
    }

    public EngineContext Context { get; }

    public void Frames(int n, float dt = 0.02f) => Context.RunFrames(n, dt);

    public void Dispose() => Context.Dispose();
}

/// <summary>Records every lifecycle callback into a shared journal as "name:callback".</summary>
public class Recorder : Behaviour
{
    public List<string>? journal;

    private void Note(string what) => journal?.Add($"{Name}:{what}");

    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void Start() => Note("start");
    protected override void Update() => Note("update");
    protected override void FixedUpdate() => Note("fixed");
    protected override void LateUpdate() => Note("late");
    protected override void OnDrawDebugOverlay() => Note("overlay");
    protected override void OnDestroy() => Note("destroy");
}
