
namespace Snowyard.Game;

/// <summary>What a saved key holds.</summary>
public enum SavedKeyType { Int, String }
