
// The design names this class in lower case.
#pragma warning disable CS8981
namespace Snowyard.Game;

/// <summary>One store address a button opens, with the label the button shows.</summary>
public sealed record StoreLink(string Label, string Address);
