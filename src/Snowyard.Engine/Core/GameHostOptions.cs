namespace Snowyard.Engine;

/// <summary>Options a host is made with.</summary>
public sealed class GameHostOptions
{
    /// <summary>Where saved settings and the log live; null keeps both in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Tests set this so a failing callback fails the test instead of only being logged.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The log's first line (the executable's says the version and the data folder); null writes none.</summary>
    public string? FirstLogLine { get; init; }
}
