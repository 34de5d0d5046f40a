
/*
 * Pairs one log text with its level as an immutable value, compared by content.
 */
namespace Snowyard.Engine;

public readonly record struct LogLine(LogLevel Level, string Text);
