using System.Reflection;

namespace Snowyard.Engine;

/// <summary>The game's version, as the build props give it (one number for every assembly of the game).</summary>
public static class GameVersion
{
    /// <summary>The version text, e.g. "0.9.0".</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text)) text = assembly.GetName().Version?.ToString(3);
        if (string.IsNullOrEmpty(text)) return "unknown";
        // A build that adds its source revision ("0.9.0+abc123") still shows the plain number.
        int plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }
}
