
namespace Snowyard.Engine;

public enum UiDrawKind { Image, Text }
