namespace Engine;

/// <summary>Scene management of the current context (<see cref="EngineContext.Scenes"/>).</summary>
public static partial class SceneManager
{
    /// <summary>The scene new objects join.</summary>
    public static Scene ActiveScene => EngineContext.Current.Scenes.ActiveScene;

    /// <inheritdoc cref="SceneRegistry.CreateScene"/>
    public static Scene CreateScene(string name) => EngineContext.Current.Scenes.CreateScene(name);

    /// <inheritdoc cref="SceneRegistry.SetActiveScene"/>
    public static void SetActiveScene(Scene scene) => EngineContext.Current.Scenes.SetActiveScene(scene);

    /// <inheritdoc cref="SceneRegistry.UnloadScene"/>
    public static void UnloadScene(Scene scene) => EngineContext.Current.Scenes.UnloadScene(scene);

    /// <inheritdoc cref="SceneRegistry.GetScene"/>
    public static Scene? GetScene(string name) => EngineContext.Current.Scenes.GetScene(name);
}
