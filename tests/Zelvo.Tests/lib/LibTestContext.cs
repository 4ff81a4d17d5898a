using Engine;

namespace Zelvo.Tests.Lib;

/// <summary>
/// A fresh engine context for one test of the utility library, with its own empty persistent data folder under
/// the system's temporary folder. Disposing it disposes the context and deletes the folder. Content files may name
/// the framework's types and this test assembly's; the content folder beside the tests holds the game's project
/// settings (its layer names).
/// </summary>
public sealed class LibTestContext : IDisposable
{
    public LibTestContext(int seed = 1234)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "zelvo-lib-tests", Guid.NewGuid().ToString("N"));
        Context = LibContexts.New(seed, DataDir);
    }

    public EngineContext Context { get; }

    /// <summary>The context's persistent data folder; it does not exist until something writes into it.</summary>
    public string DataDir { get; }

    public void Frames(int n, float dt = 0.02f) => Context.RunFrames(n, dt);

    public void Dispose()
    {
        Context.Dispose();
        try
        {
            if (Directory.Exists(DataDir))
                Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A folder a test made read-only may refuse; it lives under the temporary folder anyway.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
