namespace Engine.UI;

/// <summary>How a canvas scaler sizes a canvas.</summary>
public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> screen pixels.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is the reference resolution, scaled to fit the screen (blending width and height).</summary>
    ScaleWithScreenSize,
}
