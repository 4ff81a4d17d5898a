namespace Engine;

/// <summary>
/// Shared data that components refer to by reference: meshes, materials, textures, fonts, sounds. An asset loaded
/// from content carries its resource name; one made by code has the name it was given.
/// </summary>
public abstract class Asset
{
    /// <summary>Resource name (the file path under content/ without extension), or a name given by code.</summary>
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
