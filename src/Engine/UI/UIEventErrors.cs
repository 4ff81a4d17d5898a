namespace Engine.UI;

/// <summary>How a failing UI listener is reported: logged in a running game, rethrown where the context asks for it (tests).</summary>
internal static class UIEventErrors
{
    public static bool ShouldLog() => EngineContext.CurrentOrNull is { Options.RethrowCallbackExceptions: false };

    public static void Report(Exception e) => Log.Exception(e, "A UI listener failed");
}
