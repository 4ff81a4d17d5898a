namespace Engine.Diagnostics;

/// <summary>One line of the inspector: its text, how it is drawn, and for a pickable item its key.</summary>
/// <param name="Text">The line as shown (no line breaks).</param>
/// <param name="Style">How it is drawn.</param>
/// <param name="Indent">Indentation in steps of one level.</param>
/// <param name="Key">The key of a pickable item (rows of <see cref="InspectorSheet.Items"/>); 0 elsewhere.</param>
public readonly record struct InspectorRow(string Text, InspectorRowStyle Style = InspectorRowStyle.Normal, int Indent = 0, long Key = 0);
