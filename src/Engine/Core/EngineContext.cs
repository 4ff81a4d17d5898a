namespace Engine;

/// <summary>
/// One running instance of the engine: scenes, time, log, random generator, frame loop and the services
/// (physics, rendering, input) that attach to it. Every static facade (<see cref="Time"/>, <see cref="Log"/>,
/// <see cref="GameRandom"/>, <see cref="SceneManager"/>, ...) talks to the context current on the calling thread,
/// so tests can run several contexts side by side on different threads.
/// </summary>
/// <remarks>
/// Creating a context makes it current on the creating thread; disposing it unloads every scene (objects get their
/// destroyed callbacks) and restores the context that was current before. Everything runs on that one thread.
/// </remarks>
public sealed partial class EngineContext : IDisposable
{
    [ThreadStatic] private static EngineContext? current;

    private readonly EngineContext? previous;
    private readonly Dictionary<Type, object> services = new();
    private int nextInstanceId = 1;
    private bool disposed;

    /// <summary>Creates a context and makes it current on this thread.</summary>
    /// <exception cref="ArgumentException">The options' product name is empty or cannot be a folder name.</exception>
    public EngineContext(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        if (string.IsNullOrWhiteSpace(Options.ProductName) || Options.ProductName.IndexOfAny(['/', '\\', '\0']) >= 0 || Options.ProductName is "." or "..")
            throw new ArgumentException($"The product name '{Options.ProductName}' cannot name a folder.", nameof(options));
        Time = new TimeState { FixedDeltaTime = Options.FixedDeltaTime };
        Log = new LogSink(Options.LogCapacity);
        Random = new RandomState(Options.RandomSeed ?? Environment.TickCount);
        PersistentDataPath = Options.PersistentDataPath ?? DefaultPersistentDataPath();
        Scenes = new SceneRegistry(this);
        Layers = new Physics.LayerTable(this);
        previous = current;
        current = this;
    }

    /// <summary>The context current on this thread.</summary>
    /// <exception cref="InvalidOperationException">No context was created on this thread.</exception>
    public static EngineContext Current =>
        current ?? throw new InvalidOperationException("No engine context is current on this thread; create one with new EngineContext().");

    /// <summary>The context current on this thread, or null.</summary>
    public static EngineContext? CurrentOrNull => current;

    public EngineOptions Options { get; }

    /// <summary>The window title the options give, else the product name.</summary>
    public string WindowTitle => string.IsNullOrEmpty(Options.WindowTitle) ? Options.ProductName : Options.WindowTitle;

    public TimeState Time { get; }

    public LogSink Log { get; }

    public RandomState Random { get; }

    public SceneRegistry Scenes { get; }

    /// <summary>The physics layer names: the engine's own and the project's from the content folder.</summary>
    public Physics.LayerTable Layers { get; }

    /// <summary>The content of this context: its folder, the types its files may name, and what was loaded from it.</summary>
    public Content.ContentService Content => Engine.Content.ContentService.Of(this);

    /// <summary>Folder for the application's persistent files (the save file); created by whoever writes into it.</summary>
    public string PersistentDataPath { get; set; }

    /// <summary>
    /// When true (the default) the frame loop steps the physics simulation after every fixed-step callback pass.
    /// When false, fixed-step callbacks still run but bodies do not move.
    /// </summary>
    public bool AutoSimulation { get; set; } = true;

    /// <summary>
    /// When true the 3D scene holds still: particle emitters and the animators of objects outside canvases do not
    /// advance (they keep their state and go on from it once this is false again). The interface's animators,
    /// routines and every callback run on; physics has its own switch, <see cref="AutoSimulation"/>. A game sets it
    /// while its world stands still behind a menu or popup, so that the scene does not move behind the interface
    /// (and the window can keep its picture). Off by default.
    /// </summary>
    public bool ScenePaused { get; set; }

    /// <summary>
    /// True while the application has the input focus (the window's input source reports it at the start of each
    /// frame, and a replay gives the recorded value; headless runs stay focused unless code says otherwise). Games
    /// pause when it turns false.
    /// </summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>The physics simulation stepped by the frame loop; null until a physics service attaches.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>True once <see cref="Dispose"/> ran.</summary>
    public bool IsDisposed => disposed;

    internal int NextInstanceId() => nextInstanceId++;

    /// <summary>
    /// Returns the service of type <typeparamref name="T"/> attached to this context, creating it with
    /// <paramref name="create"/> on first use. Services are engine subsystems (physics world, renderer registry, input).
    /// </summary>
    public T GetService<T>(Func<EngineContext, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var created = create(this);
        services[typeof(T)] = created;
        return created;
    }

    /// <summary>Returns the service of type <typeparamref name="T"/>, or null when none is attached.</summary>
    public T? TryGetService<T>() where T : class =>
        services.TryGetValue(typeof(T), out var existing) ? (T)existing : null;

    /// <summary>Unloads every scene (destroyed callbacks run), disposes services and restores the previous context.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        var saved = current;
        current = this;
        try
        {
            Scenes.UnloadAll();
            foreach (var service in services.Values)
                (service as IDisposable)?.Dispose();
            services.Clear();
        }
        finally
        {
            disposed = true;
            current = ReferenceEquals(saved, this) ? previous : saved;
        }
    }

    private string DefaultPersistentDataPath()
    {
        var variable = Options.DataDirectoryVariable;
        var env = string.IsNullOrEmpty(variable) ? null : Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env))
            return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, Options.ProductName);
    }
}
