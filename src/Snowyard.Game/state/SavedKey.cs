
namespace Snowyard.Game;

/// <summary>One key of the saved settings: its literal, type, default on read and meaning.</summary>
public sealed record SavedKey(string Name, SavedKeyType Type, object Default, string Meaning);
