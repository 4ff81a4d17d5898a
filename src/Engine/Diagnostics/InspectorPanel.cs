namespace Engine.Diagnostics;

/// <summary>The three panels of the inspector.</summary>
public enum InspectorPanel
{
    /// <summary>The pick list, at the top left.</summary>
    Items,

    /// <summary>What the picked item holds, below the pick list.</summary>
    Details,

    /// <summary>Figures of the whole, on the right.</summary>
    Overview,
}
