
namespace Snowyard.Engine;

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }
