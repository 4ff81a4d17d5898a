namespace ZelvoGame;

/// <summary>
/// A ghost file that cannot be played: not a ghost file, of another format version, cut short, or not for this
/// level or figure. The message completes a sentence that begins with the file's name ("... is not a ghost file").
/// </summary>
public sealed class GhostFileException : Exception
{
    public GhostFileException(string message)
        : base(message)
    {
    }
}
