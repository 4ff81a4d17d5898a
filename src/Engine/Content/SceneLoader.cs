namespace Engine.Content;

/// <summary>
/// Loads scene files for one context: at once, or over frames advanced at the end of every frame
/// (<see cref="EngineContext.FrameEnded"/>). A loaded scene replaces every loaded scene but the persistent one: the
/// old scenes' objects are destroyed (their callbacks run), objects kept across loads stay. Nothing of a malformed
/// file enters the scene; its problems are logged and the current scene stays.
/// </summary>
public sealed class SceneLoader : IDisposable
{
    private readonly EngineContext context;
    private readonly Queue<Pending> queue = new();
    private int objectsPerFrame = 256;

    private SceneLoader(EngineContext context)
    {
        this.context = context;
        context.FrameEnded += OnFrameEnded;
    }

    /// <summary>The scene loader of <paramref name="context"/>, created on first use.</summary>
    public static SceneLoader Of(EngineContext context) => context.GetService(static c => new SceneLoader(c));

    /// <summary>
    /// True while a load over frames is under way, up to and including its last step, in which the new scene
    /// replaces the old one and its objects come up (the longest step of a load).
    /// </summary>
    public bool IsLoading => queue.Count > 0 || swapping;

    private bool swapping;

    /// <summary>How many objects a load over frames creates, or fills in, per frame.</summary>
    public int ObjectsPerFrame
    {
        get => objectsPerFrame;
        set => objectsPerFrame = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one object per frame.");
    }

    /// <summary>Loads scene <paramref name="name"/> now and makes it the active scene; null (problems logged in one line) on failure.</summary>
    public Scene? LoadNow(string name)
    {
        var scene = LoadNow(name, out var problems);
        if (scene is null)
            Report(name, problems);
        return scene;
    }

    /// <summary>
    /// As <see cref="LoadNow(string)"/>, but a scene that cannot be loaded is not logged: its problems (never empty
    /// then) are given back for the caller to report.
    /// </summary>
    public Scene? LoadNow(string name, out IReadOnlyList<ContentError> problems)
    {
        var file = Read(name, out problems);
        if (file is null)
            return null;
        var pending = new Pending(new SceneLoadOperation(name)) { File = file };
        Begin(pending);
        try
        {
            InTarget(pending, () =>
            {
                pending.Job!.CreateAll();
                pending.Job.FillAll();
            });
        }
        catch
        {
            Abandon(pending);
            throw;
        }
        problems = ContentService.Of(context).CheckBuilt(file, pending.Job!.Roots);
        if (problems.Count > 0)
        {
            Abandon(pending);
            return null;
        }
        Swap(pending);
        return pending.Target;
    }

    /// <summary>Starts loading scene <paramref name="name"/> over the coming frames.</summary>
    public SceneLoadOperation LoadOverFrames(string name)
    {
        var op = new SceneLoadOperation(name);
        queue.Enqueue(new Pending(op));
        return op;
    }

    private void OnFrameEnded()
    {
        if (queue.Count == 0)
            return;
        var p = queue.Peek();
        try
        {
            Advance(p);
        }
        catch (Exception e)
        {
            queue.Dequeue();
            Abandon(p);
            var error = new ContentError(p.Operation.SceneName, "", "", $"loading failed: {e.Message}");
            Log.Exception(e, $"Loading scene '{p.Operation.SceneName}'");
            p.Operation.Finish(null, [error]);
            if (context.Options.RethrowCallbackExceptions)
                throw;
        }
    }

    private void Advance(Pending p)
    {
        var op = p.Operation;
        if (p.File is null)
        {
            // First frame: read and check the whole file.
            var file = Read(op.SceneName, out var errors);
            if (file is null)
            {
                queue.Dequeue();
                Report(op.SceneName, errors);
                op.Finish(null, errors);
                return;
            }
            p.File = file;
            Begin(p);
            op.Progress = 0.1f;
            return;
        }
        var job = p.Job!;
        if (!job.IsFilled)
        {
            InTarget(p, () =>
            {
                if (!job.IsCreated)
                    job.Create(objectsPerFrame);
                else
                    job.Fill(objectsPerFrame);
            });
            int total = Math.Max(1, 2 * job.ObjectCount);
            op.Progress = Math.Max(op.Progress, 0.1f + 0.8f * job.StepsDone / total);
            return;
        }
        queue.Dequeue();
        var problems = ContentService.Of(context).CheckBuilt(p.File, job.Roots);
        if (problems.Count > 0)
        {
            Abandon(p);
            Report(op.SceneName, problems);
            op.Finish(null, problems);
            return;
        }
        swapping = true;
        try
        {
            Swap(p);
        }
        finally
        {
            swapping = false;
        }
    }

    /// <summary>
    /// Builds the checked scene <paramref name="file"/> out of sight, runs the scene rules over its inactive objects
    /// and destroys it again: the problems the rules find (for the content check). Nothing of it comes alive.
    /// </summary>
    internal IReadOnlyList<ContentError> CheckBuilt(ContentFile file)
    {
        var pending = new Pending(new SceneLoadOperation(file.Name)) { File = file };
        Begin(pending);
        try
        {
            InTarget(pending, () =>
            {
                pending.Job!.CreateAll();
                pending.Job.FillAll();
            });
            return ContentService.Of(context).CheckBuilt(file, pending.Job!.Roots);
        }
        finally
        {
            Abandon(pending);
            context.Scenes.UnloadScene(pending.Target!);
        }
    }

    private ContentFile? Read(string name, out IReadOnlyList<ContentError> errors)
    {
        var file = ContentService.Of(context).LoadFile(name, ContentKind.Scene, out var problem, out errors);
        if (file is null && errors.Count == 0)
            errors = [new ContentError(name, "", "", problem ?? "cannot be loaded")];
        return file;
    }

    private static void Report(string name, IReadOnlyList<ContentError> errors)
    {
        if (errors.Count > 0)
            Log.Error($"Scene '{name}' not loaded: {Describe(errors)}");
    }

    /// <summary>The problems of a scene that could not be loaded in one line: the first, and how many more there are.</summary>
    public static string Describe(IReadOnlyList<ContentError> problems) => problems.Count switch
    {
        0 => "it cannot be loaded",
        1 => problems[0].ToString(),
        var n => $"{problems[0]} (and {n - 1} more problem{(n == 2 ? "" : "s")})",
    };

    private void Begin(Pending p)
    {
        p.Target = context.Scenes.CreateUnlistedScene(p.File!.Name);
        p.Job = new ContentBuild(p.File, null);
    }

    /// <summary>Runs a build step with the loading scene as the one new objects join, so they stay out of sight.</summary>
    private void InTarget(Pending p, Action step)
    {
        var previous = context.Scenes.ActiveScene;
        context.Scenes.SetBuildTarget(p.Target!);
        try
        {
            step();
        }
        finally
        {
            context.Scenes.SetBuildTarget(previous.IsLoaded ? previous : p.Target!);
        }
    }

    /// <summary>Puts the built scene in place of the loaded ones and activates its objects.</summary>
    private void Swap(Pending p)
    {
        var scenes = context.Scenes;
        var scene = p.Target!;
        var old = scenes.LoadedScenes.ToArray();
        scenes.ListScene(scene);
        scenes.SetActiveScene(scene);
        foreach (var s in old)
            scenes.UnloadScene(s);
        p.Job!.Activate();
        scenes.NotifySceneLoaded(scene);
        p.Operation.Finish(scene, []);
    }

    private static void Abandon(Pending p)
    {
        p.Job?.DestroyAll();
        if (p.Target is not null)
            foreach (var root in p.Target.RootObjects.ToArray())
                EngineObject.DestroyImmediate(root);
    }

    /// <summary>Abandons loads still in progress (what they built is destroyed) and stops following frames.</summary>
    public void Dispose()
    {
        context.FrameEnded -= OnFrameEnded;
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            Abandon(p);
            p.Operation.Finish(null, [new ContentError(p.Operation.SceneName, "", "", "the engine stopped before the load finished")]);
        }
    }

    private sealed class Pending(SceneLoadOperation operation)
    {
        public SceneLoadOperation Operation { get; } = operation;

        public ContentFile? File { get; set; }

        public Scene? Target { get; set; }

        public ContentBuild? Job { get; set; }
    }
}
