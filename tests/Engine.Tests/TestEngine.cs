using Engine;

namespace Engine.Tests;

/// <summary>
/// A fresh engine context for one test; rethrows callback exceptions so failures surface. Content files may name the
/// engine's types and this test assembly's.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int seed = 1234, bool rethrow = true) => Context = NewContext(seed, rethrow);

    /// <summary>
    /// The one place this project's tests make an engine context (current on this thread, the caller's to dispose): its
    /// random generator starts from <paramref name="seed"/> (from the clock when null), its persistent data go to the
    /// temporary folder, with <paramref name="rethrow"/> an exception in a behaviour callback fails the test, and with
    /// <paramref name="registerTests"/> content files may name this test assembly's types.
    /// </summary>
    public static EngineContext NewContext(int? seed, bool rethrow = true, bool registerTests = true)
    {
        var context = new EngineContext(new EngineOptions { RandomSeed = seed, RethrowCallbackExceptions = rethrow, PersistentDataPath = Path.GetTempPath() });
        if (registerTests)
            context.Content.RegisterAssembly(typeof(TestEngine).Assembly);
        return context;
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
