namespace Snowyard.Engine;

/// <summary>A component callback threw while the host runs with <see cref="GameHost.RethrowExceptions"/>.</summary>
public sealed class ComponentException(string message, Exception inner) : Exception(message, inner);
