using Engine;
using ZelvoLib.DataManagement;

namespace Game;

/// <summary>
/// Writes the persistent store when the player changes a setting, and once more when the game closes, so a switch is
/// kept even when no level is won before the window is closed. A write that fails is logged in one line and play goes
/// on; the change stays in memory and reaches the file with the next write that succeeds.
/// </summary>
public static class SettingsStore
{
    /// <summary>Writes the store if a setter changed it since it was loaded or last written; otherwise does nothing.</summary>
    public static void SaveChanges()
    {
        if (!DataManager.IsLoaded || !DataManager.HasUnsavedChanges)
            return;
        try
        {
            DataManager.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"The settings could not be saved to '{DataManager.FilePath}': {e.Message}");
        }
    }
}
