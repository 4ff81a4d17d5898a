using Engine.Content;

namespace Engine;

public static partial class SceneManager
{
    /// <summary>
    /// Loads the scene file <paramref name="name"/> (a resource name) now: its objects are built and activated, it
    /// becomes the active scene and every other loaded scene is unloaded (objects kept across loads stay). A missing
    /// or malformed file logs its problems, loads nothing and returns null; the current scene stays.
    /// </summary>
    public static Scene? LoadScene(string name) => SceneLoader.Of(EngineContext.Current).LoadNow(name);

    /// <summary>
    /// Starts loading the scene file <paramref name="name"/> over the coming frames; when done it replaces the loaded
    /// scenes as <see cref="LoadScene(string)"/> does. Watch the returned operation's progress.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => SceneLoader.Of(EngineContext.Current).LoadOverFrames(name);
}
