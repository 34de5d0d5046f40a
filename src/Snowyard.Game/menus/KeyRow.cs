using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>One line of the key page: an action and the half of the binding that does it.</summary>
public sealed record KeyRow(string Label, string Binding, BindingHalf Half, bool Menu = false);
