namespace Zelvo.App;

/// <summary>
/// The command that starts the app, as its usage line shows it: the executable's own file name when it runs as a
/// published executable ("zelvo"), "dotnet zelvo.dll" when the dotnet host runs its assembly. A run through
/// <c>dotnet run</c> starts the executable the build made, so it too reads "zelvo": the project folder it was
/// built from is not knowable from inside the program.
/// </summary>
public static class LaunchCommand
{
    /// <summary>The command of this process.</summary>
    public static string Current =>
        Describe(Environment.ProcessPath, typeof(Program).Assembly.GetName().Name ?? Program.ProductName);

    /// <summary>
    /// The command for a process whose executable is <paramref name="processPath"/> (null when unknown) running the
    /// app's assembly <paramref name="assemblyName"/> (without ".dll"). A name holding spaces or quotes is quoted as a
    /// POSIX shell reads it, so the line can be copied as it stands.
    /// </summary>
    public static string Describe(string? processPath, string assemblyName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(assemblyName);
        string executable = string.IsNullOrWhiteSpace(processPath) ? "" : Path.GetFileName(processPath);
        if (executable.Length == 0)
            return Quote(assemblyName);
        if (string.Equals(Path.GetFileNameWithoutExtension(executable), "dotnet", StringComparison.OrdinalIgnoreCase))
            return $"{executable} {Quote(assemblyName + ".dll")}";
        return Quote(executable);
    }

    private static string Quote(string word) =>
        word.Any(c => char.IsWhiteSpace(c) || c is '\'' or '"' or '$' or '`' or '\\')
            ? "'" + word.Replace("'", "'\\''", StringComparison.Ordinal) + "'"
            : word;
}
