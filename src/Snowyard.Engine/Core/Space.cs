
namespace Snowyard.Engine;

public enum Space { Self, World }
