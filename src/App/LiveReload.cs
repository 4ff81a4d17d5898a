using Engine;
using Engine.Content;
using Engine.UI;

namespace Zelvo.App;

/// <summary>
/// The app's --watch: when files of the content folder are saved while the game runs (a level, a template, a level
/// scene written again by tools/LevelGen), each changed file is read and checked again. When all load, a scene that
/// uses any of them (the running level, from its file) starts again from the top, behind the loading popup, and a
/// short note at the bottom of the screen and a line on standard output say what was reloaded. A file that no longer
/// loads leaves the running scene as it is; its one-line problem stays on screen until a later change loads, and
/// goes to standard error once.
/// </summary>
/// <remarks>
/// Project settings (layers, tags) are read when the app starts; a change to them is only noted. Old templates are
/// kept, not destroyed, as the running scene may still use them: a long session of edits holds a few more objects.
/// </remarks>
public sealed class LiveReload : IDisposable
{
    /// <summary>Seconds of real time the note of a reload stays on screen.</summary>
    public const float NoteSeconds = 3f;

    /// <summary>Most characters of a problem shown on screen (standard error has it whole).</summary>
    public const int NoteLength = 150;

    /// <summary>Sorting order of the note's canvas: above every canvas of the game, the loading popup's included.</summary>
    public const int SortingOrder = 30;

    private const string ProjectFolder = "project/";

    // Borrowed from the run that watches; it disposes them.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "Borrowed from the run, which disposes it.")]
    private readonly EngineContext context;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "Borrowed from the run, which disposes it.")]
    private readonly TextWriter output;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "Borrowed from the run, which disposes it.")]
    private readonly TextWriter errors;
    private readonly ContentWatcher watcher;
    private readonly SceneObject note;
    private readonly Image panel;
    private readonly Text text;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private double hideAt = double.PositiveInfinity;

    /// <summary>Starts watching the content folder of <paramref name="context"/>, whose first scene is built.</summary>
    /// <exception cref="DirectoryNotFoundException">The content folder does not exist.</exception>
    public LiveReload(EngineContext context, TextWriter output, TextWriter errors)
    {
        this.context = context;
        this.output = output;
        this.errors = errors;
        watcher = new ContentWatcher(context);
        watcher.Changed += OnChanged;
        context.FrameEnded += HideWhenDue;
        (note, panel, text) = BuildNote();
    }

    /// <summary>The watcher of the content folder.</summary>
    public ContentWatcher Watcher => watcher;

    /// <summary>Scenes started again so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>The note on screen, or null when none is shown.</summary>
    public string? Note => note.ActiveSelf ? text.text : null;

    /// <summary>The problem shown until a change loads again, or null.</summary>
    public string? Problem { get; private set; }

    public void Dispose()
    {
        watcher.Dispose();
        context.FrameEnded -= HideWhenDue;
    }

    private void OnChanged(ContentChange change)
    {
        var content = ContentService.Of(context);
        var problems = new List<string>();
        var project = new List<string>();
        var media = new List<string>();
        foreach (var name in change.Names)
        {
            if (name.StartsWith(ProjectFolder, StringComparison.Ordinal))
            {
                project.Add(name);
                continue;
            }
            if (name == ContentWatcher.Everything)
                continue;
            // A file that went away matters only to what used it, which the scene's own check finds.
            if (!File.Exists(Path.Combine(content.Root, name + ".json")))
            {
                media.Add(name);
                continue;
            }
            if (content.LoadFile(name, null, out var problem) is null)
                problems.Add(OneLine(problem!));
        }
        string scene = context.Scenes.ActiveScene.Name;
        bool sceneIsFile = File.Exists(Path.Combine(content.Root, scene + ".json"));
        if (sceneIsFile && content.LoadFile(scene, ContentKind.Scene, out var sceneProblem) is null)
        {
            string line = OneLine(sceneProblem!);
            if (!problems.Contains(line))
                problems.Add(line);
        }

        if (problems.Count > 0)
        {
            foreach (var p in problems)
            {
                if (reported.Add(p))
                    errors.WriteLine($"zelvo: --watch: {p}");
            }
            Problem = problems[0];
            string more = problems.Count > 1 ? $" (and {problems.Count - 1} more)" : "";
            Show(Shorten(Problem) + more, isProblem: true);
            return;
        }
        Problem = null;
        reported.Clear();

        string changed = string.Join(", ", change.Names);
        string message;
        if (project.Count == change.Names.Count)
        {
            message = $"{changed} changed: project settings are read when the app starts";
        }
        else if (sceneIsFile && (change.Used.Count > 0 || change.Names.Contains(scene)))
        {
            // Behind the loading popup, as a restart is; the level number stays.
            Game.CustomSceneManager.LoadScene(scene);
            Reloads++;
            message = change.Names.Contains(scene) && change.Names.Count == 1
                ? $"Reloaded {scene}: it starts again from the top"
                : $"Reloaded {changed}: {scene} starts again from the top";
        }
        else
        {
            // Level scenes hold copies of the templates they place, made by tools/LevelGen.
            message = change.Names.Any(n => n.StartsWith("templates/", StringComparison.Ordinal))
                ? $"{changed} changed and loads; {scene} does not use it (tools/LevelGen copies templates into the levels)"
                : $"{changed} changed and loads; {scene} does not use it";
        }
        output.WriteLine($"watch: {message}");
        Show(message, isProblem: false);
    }

    private void Show(string message, bool isProblem)
    {
        text.text = message;
        panel.color = isProblem ? new Color(0.55f, 0.08f, 0.14f, 0.88f) : new Color(0.08f, 0.1f, 0.16f, 0.78f);
        note.SetActive(true);
        hideAt = isProblem ? double.PositiveInfinity : context.Time.UnscaledTime + NoteSeconds;
    }

    private void HideWhenDue()
    {
        if (hideAt == double.PositiveInfinity || context.Time.UnscaledTime < hideAt)
            return;
        hideAt = double.PositiveInfinity;
        note.SetActive(false);
    }

    /// <summary>A canvas of its own across the bottom of the screen, kept across scene loads, that catches no pointer.</summary>
    private static (SceneObject Note, Image Panel, Text Text) BuildNote()
    {
        var root = new SceneObject("ContentWatchNote");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        var panelObject = new SceneObject("Panel");
        var rect = panelObject.AddComponent<RectTransform>();
        rect.Set(new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 24f), new Vec2(1840f, 64f));
        panelObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var panel = panelObject.AddComponent<Image>();
        panel.raycastTarget = false;
        var label = new SceneObject("Text");
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.Set(Vec2.Zero, Vec2.One, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(-32f, 0f));
        label.Transform.SetParent(panelObject.Transform, worldPositionStays: false);
        var text = label.AddComponent<Text>();
        text.fontSize = 28;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.White;
        text.raycastTarget = false;
        SceneObject.DontDestroyOnLoad(root);
        root.SetActive(false);
        return (root, panel, text);
    }

    private static string Shorten(string line) => line.Length <= NoteLength ? line : line[..(NoteLength - 3)] + "...";

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
