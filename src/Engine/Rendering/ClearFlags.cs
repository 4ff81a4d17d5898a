namespace Engine.Rendering;

/// <summary>What a camera clears before drawing its view.</summary>
public enum ClearFlags
{
    /// <summary>Fill the viewport with the background colour and clear depth.</summary>
    SolidColor,

    /// <summary>Keep the colours drawn by earlier cameras; clear depth only (overlays).</summary>
    DepthOnly,

    /// <summary>Clear nothing.</summary>
    Nothing,
}
