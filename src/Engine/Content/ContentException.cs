namespace Engine.Content;

/// <summary>Thrown when content could not be read or written; <see cref="Errors"/> lists every problem found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors)) => Errors = errors;

    public ContentException(ContentError error)
        : this([error])
    {
    }

    /// <summary>The problems, in the order they were found; never empty.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors) =>
        errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content problems:\n" + string.Join("\n", errors);
}
