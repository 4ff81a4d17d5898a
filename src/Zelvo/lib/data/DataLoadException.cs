namespace ZelvoLib.DataManagement;

/// <summary>The save file exists but cannot be opened, decoded, or turned into a consistent store.</summary>
public sealed class DataLoadException : IOException
{
    public DataLoadException(string filePath, Exception inner)
        : base($"The save file '{filePath}' cannot be loaded: {inner.Message}", inner) =>
        FilePath = filePath;

    /// <summary>Full path of the file that failed to load.</summary>
    public string FilePath { get; }
}
