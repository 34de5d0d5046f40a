using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>Routes raylib's own warnings and errors into the game's diagnostic log (info lines are dropped).</summary>
internal static unsafe class RaylibLog
{
    private static DiagnosticLog? _log;

    public static void Install(DiagnosticLog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Callback);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Callback(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (level >= (int)TraceLogLevel.Error) _log?.Error("raylib: " + message);
            else if (level >= (int)TraceLogLevel.Warning) _log?.Warning("raylib: " + message);
        }
        catch
        {
            // A log line must never take the game down.
        }
    }
}
