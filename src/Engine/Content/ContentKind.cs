namespace Engine.Content;

/// <summary>What a content file holds.</summary>
public enum ContentKind
{
    /// <summary>A list of root objects: a scene that replaces the current one when loaded.</summary>
    Scene,

    /// <summary>One root object that is instantiated (an object template).</summary>
    Template,

    /// <summary>A data asset: a type derived from <see cref="Asset"/> and its authored fields (level list, material).</summary>
    Asset,

    /// <summary>A procedural mesh: a generator name and its parameters.</summary>
    Mesh,
}
