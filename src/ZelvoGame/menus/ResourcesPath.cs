namespace Game;

/// <summary>Resource names of the scene flow's content.</summary>
public static class ResourcesPath
{
    /// <summary>The template shown over the screen while a scene loads.</summary>
    public const string LoadingPopup = "LoadingPopup";

    /// <summary>The level list asset.</summary>
    public const string DefLevelList = "DefLevelList";
}
