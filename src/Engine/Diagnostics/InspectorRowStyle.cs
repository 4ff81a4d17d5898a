namespace Engine.Diagnostics;

/// <summary>How the window draws a row of the inspector.</summary>
public enum InspectorRowStyle
{
    /// <summary>Plain text.</summary>
    Normal,

    /// <summary>A section title or the name of a group (a component type).</summary>
    Heading,

    /// <summary>Secondary text: field values, counts.</summary>
    Value,

    /// <summary>Something switched off (an inactive system).</summary>
    Inactive,

    /// <summary>Something that needs attention (a destroyed object still referenced).</summary>
    Warning,
}
