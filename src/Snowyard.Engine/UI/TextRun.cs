
namespace Snowyard.Engine;

/// <summary>A run of text with an optional size from a &lt;size=N&gt; tag.</summary>
public readonly record struct TextRun(string Text, int? Size);
