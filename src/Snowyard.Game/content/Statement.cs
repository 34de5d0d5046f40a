namespace Snowyard.Game;

/// <summary>The texts the player reads about a level.</summary>
public sealed record Statement(string Title, string Task, string Text);
