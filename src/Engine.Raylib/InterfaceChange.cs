namespace Engine.Raylib;

/// <summary>How a frame's interface differs from the one on screen.</summary>
internal enum InterfaceChange
{
    /// <summary>Not at all: the same pixels.</summary>
    None,

    /// <summary>Only inside a region of the window.</summary>
    Region,

    /// <summary>Anywhere: the whole window is repainted.</summary>
    Everything,
}
