namespace Engine;

/// <summary>The log of the current context. Content problems are logged as errors naming file, object and field.</summary>
public static class Log
{
    public static void Info(string message) => EngineContext.Current.Log.Write(LogLevel.Info, message);

    public static void Warning(string message) => EngineContext.Current.Log.Write(LogLevel.Warning, message);

    public static void Error(string message) => EngineContext.Current.Log.Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error with its type, message and stack.</summary>
    public static void Exception(Exception exception, string? context = null) =>
        EngineContext.Current.Log.Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");
}
