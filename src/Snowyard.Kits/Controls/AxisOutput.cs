
namespace Snowyard.Kits.Controls;

/// <summary>One named axis a control drives, with a scale (-1 turns it round).</summary>
public readonly record struct AxisOutput(string Axis, float Scale = 1f);
