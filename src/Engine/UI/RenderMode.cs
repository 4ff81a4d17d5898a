namespace Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over the whole window, after every camera's view.</summary>
    ScreenSpaceOverlay,
}
