namespace Engine.Content;

/// <summary>
/// Base of authored data assets: a type whose public fields (and fields marked <see cref="AuthoredAttribute"/>) a
/// content file of kind "asset" fills, such as the level list. Load one with <see cref="Resources.Load{T}(string)"/>;
/// every load of a name in one context returns the same instance.
/// </summary>
public abstract class DataAsset : Asset
{
}
