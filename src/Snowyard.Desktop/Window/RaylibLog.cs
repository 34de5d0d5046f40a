using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>
/// Routes raylib's own warnings and errors into the game's diagnostic log (info lines are dropped). The sound
/// card driver's library (ALSA, on Linux) writes its own complaints straight to the terminal — some 35 lines
/// on a machine without a sound card —, so its error handler is replaced by one that only counts them, and
/// the count goes into raylib's one line about the playback device.
/// </summary>
internal static unsafe class RaylibLog
{
    private static DiagnosticLog? _log;
    private static int _soundLibraryMessages;

    /// <summary>How many messages the sound card driver's library sent since the log was installed.</summary>
    public static int SoundLibraryMessages => Volatile.Read(ref _soundLibraryMessages);

    public static void Install(DiagnosticLog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Callback);
        QuietSoundLibrary();
    }

    private static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetSoundLibraryErrorHandler(&SoundLibraryMessage); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: raylib finds no sound device and says so in its own line.
        }
    }

    // ALSA's handler is variadic (file, line, function, error, format, ...); only the fixed arguments are declared,
    // and none is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SoundLibraryMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format) =>
        Interlocked.Increment(ref _soundLibraryMessages);

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetSoundLibraryErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Callback(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal) && SoundLibraryMessages > 0)
                message += $" (no sound card? the sound card driver's {SoundLibraryMessages} messages are left out)";
            if (level >= (int)TraceLogLevel.Error) _log?.Error("raylib: " + message);
            else if (level >= (int)TraceLogLevel.Warning) _log?.Warning("raylib: " + message);
        }
        catch
        {
            // A log line must never take the game down.
        }
    }
}
