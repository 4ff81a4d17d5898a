namespace Engine;

public sealed partial class SceneRegistry
{
    /// <summary>
    /// A scene that is not listed among the loaded scenes: lookups do not see its objects and scene changes do not
    /// unload it. Content keeps loaded templates in one and builds a scene that loads over frames in another.
    /// </summary>
    internal Scene CreateUnlistedScene(string name) => new(name, nextHandle++);

    /// <summary>Lists a scene built while unlisted among the loaded scenes.</summary>
    internal void ListScene(Scene scene)
    {
        if (!scenes.Contains(scene))
            scenes.Add(scene);
    }

    /// <summary>Moves a root object into <paramref name="scene"/>.</summary>
    internal void MoveRoot(SceneObject o, Scene scene)
    {
        if (o.Transform.Parent is not null)
            throw new ArgumentException($"'{o.Name}' is not a root object.", nameof(o));
        o.Scene.RemoveRoot(o);
        o.SetSceneRecursive(scene);
        scene.AddRoot(o);
    }

    /// <summary>Makes <paramref name="scene"/> the one new objects join, loaded or not (content building it).</summary>
    internal void SetBuildTarget(Scene scene) => ActiveScene = scene;
}
