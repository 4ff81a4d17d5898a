using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sends the library's own log lines (warnings and errors; it prints its informational chatter otherwise) into the
/// engine log of the context current on the window's thread, so they reach whoever prints that log (the app writes
/// warnings and errors to standard error) instead of the library printing them on standard output.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>The least severe of the library's lines that are passed on.</summary>
    public const TraceLogLevel Level = TraceLogLevel.Warning;

    private static bool installed;

    /// <summary>Installs the bridge once per process; call before the window opens.</summary>
    public static void Install()
    {
        SetTraceLogLevel(Level);
        if (installed)
            return;
        installed = true;
        SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        var context = EngineContext.CurrentOrNull;
        if (context is null || context.IsDisposed)
            return;
        // The line arrives as a printf format and its arguments; the binding formats it with the C library.
        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var engineLevel = level >= (int)TraceLogLevel.Error ? LogLevel.Error
            : level == (int)TraceLogLevel.Warning ? LogLevel.Warning
            : LogLevel.Info;
        context.Log.Write(engineLevel, "window: " + message.TrimEnd());
    }
}
