namespace Engine.Content;

/// <summary>Looks up the templates and assets that a file names, while the file is read.</summary>
internal interface IResourceResolver
{
    /// <summary>The types the file may name.</summary>
    ContentTypes Types { get; }

    /// <summary>The root object of the template named <paramref name="name"/>, or null with the reason.</summary>
    SceneObject? LoadTemplate(string name, out string? problem);

    /// <summary>The asset named <paramref name="name"/> of type <paramref name="type"/>, or null with the reason.</summary>
    Asset? LoadAsset(string name, Type type, out string? problem);
}
