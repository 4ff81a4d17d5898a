namespace Engine.Raylib;

/// <summary>How the window made one frame's picture.</summary>
public enum WindowFrame
{
    /// <summary>The 3D scene and the interface drawn as they are.</summary>
    Live,

    /// <summary>Drawn as they are, and the 3D part kept: the scene has held still for a few frames.</summary>
    LiveKept,

    /// <summary>The kept 3D picture with the whole interface drawn over it.</summary>
    Kept,

    /// <summary>Only the region where the interface changed repainted, from the kept 3D picture up.</summary>
    KeptPart,

    /// <summary>Nothing changed: nothing drawn, the last picture stays on screen.</summary>
    Unchanged,
}
