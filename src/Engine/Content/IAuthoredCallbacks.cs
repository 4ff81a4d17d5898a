namespace Engine.Content;

/// <summary>
/// Implemented by components, assets and records that keep part of their state in a form files cannot hold (a
/// dictionary, a cache) and mirror it into authored fields. Files and instantiation call the hooks around reading
/// and writing the authored fields.
/// </summary>
public interface IAuthoredCallbacks
{
    /// <summary>Runs before the authored fields are written to a file or copied: fill them from the live state.</summary>
    void OnBeforeWrite();

    /// <summary>Runs after the authored fields were read from a file or copied: rebuild the live state from them.</summary>
    void OnAfterRead();
}
