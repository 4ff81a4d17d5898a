namespace Engine.Input;

/// <summary>An input recording that cannot be read: not a recording, another version, malformed, or cut short.</summary>
public sealed class InputRecordingException : Exception
{
    public InputRecordingException(int line, string problem)
        : base(line > 0 ? $"line {line}: {problem}" : problem)
    {
        Line = line;
        Problem = problem;
    }

    /// <summary>The line where reading stopped (counted from 1), or 0 when the problem is the file as a whole.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the line number.</summary>
    public string Problem { get; }
}
