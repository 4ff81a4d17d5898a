using System.Collections.Concurrent;

namespace Engine.Content;

/// <summary>
/// Watches a context's content folder for saved files while the game runs. Once files have changed and the folder
/// has then stayed quiet for <see cref="QuietSeconds"/> of real time (an editor's save can be several writes), it
/// forgets what the context had cached of them (<see cref="ContentService.Forget"/>) and raises
/// <see cref="Changed"/> with their resource names and which of them were in use, at the end of a frame on the
/// context's thread.
/// </summary>
/// <remarks>
/// The operating system reports changes on a thread of its own, which only queues the paths. While nothing
/// changes, a frame costs one read of a flag. Only files with a resource's extension count
/// (<see cref="ContentService.ResourceExtensions"/>): an editor's backup and swap files do not. When the system
/// loses track (too many changes at once) every file counts as changed, reported as the name "*".
/// </remarks>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>Seconds of real time without a change before the changes are taken in.</summary>
    public const float QuietSeconds = 0.2f;

    /// <summary>The name <see cref="Changed"/> reports when the system could not say which files changed.</summary>
    public const string Everything = "*";

    private readonly EngineContext context;
    private readonly FileSystemWatcher watcher;
    private readonly ConcurrentQueue<string> arrived = new();
    private readonly SortedSet<string> waiting = new(StringComparer.Ordinal);
    private readonly string root;
    private int signalled;
    private double lastChange;
    private bool disposed;

    /// <summary>Starts watching the content folder of <paramref name="context"/> (<see cref="ContentService.Root"/>), with every folder below it.</summary>
    /// <exception cref="DirectoryNotFoundException">The content folder does not exist.</exception>
    public ContentWatcher(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
        root = ContentService.Of(context).Root;
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"The content folder '{root}' does not exist, so it cannot be watched.");
        watcher = new FileSystemWatcher(root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += OnFileEvent;
        watcher.Created += OnFileEvent;
        watcher.Deleted += OnFileEvent;
        watcher.Renamed += OnRenamed;
        watcher.Error += OnError;
        watcher.EnableRaisingEvents = true;
        context.FrameEnded += OnFrameEnded;
    }

    /// <summary>Raised at the end of a frame with the files that changed, after their cached resources were forgotten.</summary>
    public event Action<ContentChange>? Changed;

    /// <summary>Changes the system has reported that no frame has taken in yet (safe to read from any thread).</summary>
    public int Arrived => arrived.Count;

    /// <summary>True while taken-in changes wait for the folder to stay quiet.</summary>
    public bool Waiting => waiting.Count > 0;

    /// <summary>Stops watching.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        context.FrameEnded -= OnFrameEnded;
        watcher.EnableRaisingEvents = false;
        watcher.Dispose();
    }

    private void OnFileEvent(object sender, FileSystemEventArgs e) => Arrive(e.FullPath);

    private void OnRenamed(object sender, RenamedEventArgs e)
    {
        // An editor that saves by renaming a temporary file into place changes the new name; the old one went away.
        Arrive(e.OldFullPath);
        Arrive(e.FullPath);
    }

    private void OnError(object sender, ErrorEventArgs e)
    {
        arrived.Enqueue(Everything);
        Volatile.Write(ref signalled, 1);
    }

    private void Arrive(string fullPath)
    {
        if (ResourceName(fullPath) is not { } name)
            return;
        arrived.Enqueue(name);
        Volatile.Write(ref signalled, 1);
    }

    /// <summary>The resource name of a file of the content folder, or null when it is not a resource's file.</summary>
    private string? ResourceName(string fullPath)
    {
        string ext = Path.GetExtension(fullPath);
        bool resource = false;
        foreach (var e in ContentService.ResourceExtensions)
            resource |= string.Equals(e, ext, StringComparison.OrdinalIgnoreCase);
        if (!resource)
            return null;
        string relative = Path.GetRelativePath(root, fullPath);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            return null;
        relative = relative.Replace(Path.DirectorySeparatorChar, '/');
        return relative[..^ext.Length];
    }

    private void OnFrameEnded()
    {
        if (Volatile.Read(ref signalled) == 0 && waiting.Count == 0)
            return;
        double now = context.Time.UnscaledTime;
        if (Interlocked.Exchange(ref signalled, 0) != 0)
        {
            while (arrived.TryDequeue(out var name))
                waiting.Add(name);
            lastChange = now;
        }
        if (waiting.Count == 0 || now - lastChange < QuietSeconds)
            return;
        var names = waiting.ToArray();
        waiting.Clear();
        var content = ContentService.Of(context);
        var used = new List<string>();
        foreach (var name in names)
        {
            if (name == Everything || content.IsCached(name))
                used.Add(name);
        }
        foreach (var name in names)
            content.Forget(name);
        Changed?.Invoke(new ContentChange(names, used));
    }
}
