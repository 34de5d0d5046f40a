namespace Snowyard.Desktop.Cli;

public sealed class CommandLineException(string message) : Exception(message);
