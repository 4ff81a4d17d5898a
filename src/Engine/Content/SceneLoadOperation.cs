namespace Engine.Content;

/// <summary>
/// A scene load that runs over frames (<see cref="SceneManager.LoadSceneAsync(string)"/>): the file is read and
/// checked in one frame, its objects built in chunks over the following frames, then it replaces the current scene.
/// </summary>
public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? completed;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>Resource name of the scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>From 0 when requested to 1 when the new scene is in place (or the load failed). Never goes back.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the load finished, successfully or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded scene once done; null while loading and after a failure.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Problems that stopped the load (the current scene then stays); empty on success.</summary>
    public IReadOnlyList<ContentError> Errors { get; private set; } = [];

    /// <summary>True when the load finished and the scene replaced the previous one.</summary>
    public bool Succeeded => IsDone && Scene is not null;

    /// <summary>
    /// Runs once when the load is done, on the main thread at the end of that frame, after the new scene's objects
    /// were activated. A handler added after the load finished runs at once.
    /// </summary>
    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (value is null)
                return;
            if (IsDone)
                value(this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish(Scene? scene, IReadOnlyList<ContentError> errors)
    {
        Scene = scene;
        Errors = errors;
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    public override string ToString() => $"Loading '{SceneName}' {Progress:P0}{(IsDone ? Succeeded ? " done" : " failed" : "")}";
}
