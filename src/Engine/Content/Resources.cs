namespace Engine.Content;

/// <summary>
/// Resources by name from the content folder of the current context: templates, data assets such as the level
/// list, materials, procedural meshes, textures, sprites, fonts and sounds. A name is the file's path under the
/// content folder without extension, with '/' between folders.
/// </summary>
public static class Resources
{
    /// <summary>
    /// Loads <paramref name="name"/> as <typeparamref name="T"/>. A template loads as its root
    /// <see cref="SceneObject"/> (instantiate it; never change it), or as a component type for that component on its
    /// root. Every load of a name returns the same instance. Logs an error and returns null when the resource is
    /// missing, malformed, of another type, or the name leaves the content folder.
    /// </summary>
    public static T? Load<T>(string name) where T : class => ContentService.Of(EngineContext.Current).Load<T>(name);

    /// <summary>As <see cref="Load{T}(string)"/> for a type known at run time.</summary>
    public static object? Load(string name, Type type)
    {
        var result = ContentService.Of(EngineContext.Current).Load(name, type, out var problem);
        if (result is null)
            Log.Error($"Resources: cannot load {type.Name} '{name}': {problem}");
        return result;
    }

    /// <summary>The content folder of the current context (full path).</summary>
    public static string Root
    {
        get => ContentService.Of(EngineContext.Current).Root;
        set => ContentService.Of(EngineContext.Current).Root = value;
    }
}
