namespace Snowyard.Engine;

/// <summary>The diagnostic log of the current host.</summary>
public static class Log
{
    private static readonly Lazy<DiagnosticLog> Fallback = new(() => new DiagnosticLog(null));
    private static DiagnosticLog L => GameHost.CurrentOrNull?.Log ?? Fallback.Value;

    public static void Info(string text) => L.Info(text);
    public static void Warning(string text) => L.Warning(text);
    public static void Error(string text) => L.Error(text);

    /// <summary>Whether the engine itself was built for development (the start value of each host's flag).</summary>
    internal const bool BuiltForDevelopment =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Development builds show extra diagnostics; release builds of the game do not (per host).</summary>
    public static bool IsDevelopmentBuild
    {
        get => GameHost.CurrentOrNull?.IsDevelopmentBuild ?? BuiltForDevelopment;
        set => GameHost.Current.IsDevelopmentBuild = value;
    }
}
