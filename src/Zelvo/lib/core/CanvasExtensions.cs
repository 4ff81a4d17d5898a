using Engine.UI;

namespace ZelvoLib;

/// <summary>Shortcuts on a canvas.</summary>
public static class CanvasExtensions
{
    /// <summary>The size of the canvas's UI rectangle (its size delta, canvas units), as of the last layout.</summary>
    public static Vec2 ZelSizeDelta(this Canvas canvas) => canvas.SceneObject.ZelUiRect().sizeDelta;
}
