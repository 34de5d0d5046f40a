
namespace Snowyard.Desktop.Cli;

public enum InputVerb { Axis, Key, Click, Pointer }
