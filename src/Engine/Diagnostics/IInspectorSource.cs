namespace Engine.Diagnostics;

/// <summary>
/// What the inspector shows besides the engine's own figures: a layer above the engine (the framework's reader of a
/// level's world) describes its state in the inspector's <see cref="InspectorSheet"/>. Attach it with
/// <see cref="Inspector.Attach"/>; nothing of it runs while the inspector is closed.
/// </summary>
public interface IInspectorSource
{
    /// <summary>The inspector became visible with this source: switch on what the sheet needs measured.</summary>
    void Opened();

    /// <summary>The inspector was hidden or the source detached: switch the measurements off again.</summary>
    void Closed();

    /// <summary>
    /// Describes the current state, once per frame while the inspector is open, at the end of the frame (after the
    /// debug-overlay callbacks). The sheet was cleared before the call; <see cref="InspectorSheet.PickedKey"/> tells
    /// which item of <see cref="InspectorSheet.Items"/> the user picked.
    /// </summary>
    void Fill(InspectorSheet sheet);
}
