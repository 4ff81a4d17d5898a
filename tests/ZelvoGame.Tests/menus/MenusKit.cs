using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Game;
using ZelvoGame.Mono;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Menus;

/// <summary>Remembers, when its scene comes up, which level number the scene flow had recorded for it.</summary>
public sealed class LevelNumberProbe : Behaviour
{
    [NonSerialized] public int seenLevel = -1;

    protected override void Awake() => seenLevel = CustomSceneManager.currentLevel;
}

/// <summary>
/// A headless game for one test: its own folder with a copy of the repository's content in which the level list
/// names <c>levelCount</c> small scenes "test/Level0", "test/Level1", ... (each holding one object named after it
/// with a <see cref="LevelNumberProbe"/>), its own data folder, an empty store, level 0 and scripted input on a
/// 1280 x 720 screen. Disposing forgets the store and deletes the folder.
/// </summary>
public sealed class MenusKit : IDisposable
{
    public const float Frame = 0.02f;

    public readonly EngineContext context;
    public readonly ScriptedInput input;
    public readonly string root;

    public MenusKit(int levelCount = 3, bool haptics = false)
    {
        root = Directory.CreateTempSubdirectory("zelvo-menus-").FullName;
        ContentCopy.WithoutLevels(Repository.Content, ContentDir);
        WriteLevelList(Enumerable.Range(0, levelCount).Select(LevelScene));
        for (int i = 0; i < levelCount; i++)
            WriteScene(LevelScene(i), $$"""{ "name": "{{LevelScene(i)}}", "components": [ { "type": "LevelNumberProbe" } ] }""");
        context = GameContexts.New(seed: 3, DataDir, contentRoot: ContentDir);
        // The test scenes name the probe of this assembly.
        context.Content.RegisterAssembly(typeof(LevelNumberProbe).Assembly);
        // The listed scenes stand in for levels to follow the scene flow; they are not levels one could play.
        context.Content.RemoveSceneRule(LevelRules.CheckLevel);
        input = ScriptedInput.Install(context);
        if (haptics)
            Haptics.HapticDevice.Simulate(context);
        DataManager.Reset();
        CustomSceneManager.currentLevel = 0;
        CustomSceneManager.randomLevels = null;
        Preload.StartLevel = null;
    }

    public string ContentDir => Path.Combine(root, "content");

    public string DataDir => Path.Combine(root, "data");

    public AudioMixer Mixer => AudioMixer.Of(context);

    public static string LevelScene(int i) => $"test/Level{i}";

    public void Dispose()
    {
        DataManager.Reset();
        CustomSceneManager.randomLevels = null;
        Preload.StartLevel = null;
        context.Dispose();
        Directory.Delete(root, recursive: true);
    }

    public void Frames(int n, float dt = Frame) => context.RunFrames(n, dt);

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="limit"/>); returns how many ran.</summary>
    public int FramesUntil(Func<bool> done, int limit = 200)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done())
                return i;
            context.RunFrame(Frame);
        }
        Assert.Fail($"still waiting after {limit} frames");
        return limit;
    }

    /// <summary>Runs frames until no scene load is in progress and every loader is gone.</summary>
    public void FinishLoading() => FramesUntil(() => SceneObject.Find(CustomSceneManager.SceneLoaderName) is null);

    public void WriteLevelList(IEnumerable<string> scenes) => ContentCopy.WriteLevelList(ContentDir, scenes);

    /// <summary>Writes the scene file <paramref name="name"/> holding <paramref name="objects"/> (JSON objects).</summary>
    public void WriteScene(string name, string objects)
    {
        var path = Path.Combine(ContentDir, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $$"""{ "kind": "scene", "objects": [ {{objects}} ] }""");
    }

    /// <summary>A copy of the template <paramref name="name"/> of the content.</summary>
    public static SceneObject Instantiate(string name) => EngineObject.Instantiate(GameScenes.Template(name));

    /// <summary>
    /// A level frame as level scenes author it: the in-game bar from its template and a level controller that
    /// knows it, on a straight road. The bar gets the level's state when the controller starts.
    /// </summary>
    public (LevelController Controller, GameUIMono Bar) Level()
    {
        var road = Instantiate("templates/road");
        road.GetComponent<Splines.SplinePath>()!.SetPoints([new Splines.SplinePoint(new Vec3(0f, 1f, 0f)), new Splines.SplinePoint(new Vec3(0f, 1f, 40f))]);
        var bar = Instantiate("templates/GameUI").GetComponent<GameUIMono>()!;
        return (GameScenes.Level(popups: true, c => c.gameUIMono = bar), bar);
    }

    /// <summary>
    /// Presses and releases the primary button over the centre of <paramref name="target"/> as a player would, holding
    /// it for a frame.
    /// </summary>
    public void Click(Component target)
    {
        Canvas.ForceUpdateCanvases();
        var rect = ((RectTransform)target.Transform).ScreenRect;
        input.MoveMouse(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
        input.Press();
        context.RunFrame(Frame);
        input.Release();
        context.RunFrame(Frame);
    }

    /// <summary>The level's name in the active scene, from its probe.</summary>
    public static LevelNumberProbe? ShownLevel() => SceneObject.FindFirstObjectByType<LevelNumberProbe>();

    /// <summary>The analytics lines written so far.</summary>
    public string[] AnalyticsLines()
    {
        var path = Path.Combine(DataDir, Analytics.AnalyticsSdk.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public bool Logged(LogLevel level, string text) => context.Log.Contains(level, text);
}
