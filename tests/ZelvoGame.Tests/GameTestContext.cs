using Engine;

namespace ZelvoGame.Tests;

/// <summary>
/// A fresh engine context for one game test: callback exceptions fail the test, the game's content (copied beside
/// the tests) is the content folder, and files may name the game's, the framework's and the packages' types.
/// </summary>
public sealed class GameTestContext : IDisposable
{
    public GameTestContext(int seed = 1234)
    {
        Context = GameContexts.New(seed);
    }

    public EngineContext Context { get; }

    /// <summary>Writes <paramref name="json"/> as content file <paramref name="name"/> into a temporary content folder and uses that folder.</summary>
    public string UseContent(string name, string json)
    {
        var root = Path.Combine(Path.GetTempPath(), "zelvo-game-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(root, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        tempRoots.Add(root);
        Context.Content.Root = root;
        return root;
    }

    public void Frames(int n, float dt = 0.02f) => Context.RunFrames(n, dt);

    private readonly List<string> tempRoots = new();

    public void Dispose()
    {
        Context.Dispose();
        foreach (var root in tempRoots)
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
