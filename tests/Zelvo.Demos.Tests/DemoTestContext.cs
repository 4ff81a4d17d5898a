using Engine;
using Engine.Content;
using Engine.Input;

namespace Zelvo.Demos.Tests;

/// <summary>
/// A headless engine for one test, made current on this thread: it knows the demos' and the game's types, reads the
/// repository's content, takes scripted input, and fails the test on a callback's exception. Dispose it.
/// </summary>
internal sealed class DemoTestContext : IDisposable
{
    /// <summary>Seconds of game time per stepped frame.</summary>
    public const float Dt = 0.02f;

    public DemoTestContext(int seed = 7)
    {
        Context = new EngineContext(new EngineOptions { RandomSeed = seed, RethrowCallbackExceptions = true, PersistentDataPath = Path.GetTempPath() });
        DemosContent.Register(Context);
        Resources.Root = Repository.Content;
        Input = ScriptedInput.Install(Context);
        Input.Dpi = 128f;
    }

    public EngineContext Context { get; }

    public ScriptedInput Input { get; }

    public void Frames(int n, float dt = Dt) => Context.RunFrames(n, dt);

    public void Dispose() => Context.Dispose();
}
