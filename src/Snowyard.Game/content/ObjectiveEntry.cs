namespace Snowyard.Game;

/// <summary>One objective: its type (<see cref="ObjectiveTypes"/>) and the things it shows, by reference.</summary>
public sealed record ObjectiveEntry(ObjectiveTypes Type, string[] Items);
