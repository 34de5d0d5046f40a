namespace Snowyard.Kits.Controls;

/// <summary>
/// How the held controls act (the hold buttons marked <see cref="HoldButton.MayToggle"/>: throttle, handbrake,
/// forks): held down, or switched on by one press and off by the next, for a player who cannot hold a key or
/// button down. A host service; without one the controls are held.
/// </summary>
public sealed record HeldControlMode(bool Toggle);
