
namespace Snowyard.Engine;

public enum LightType { Directional, Point }
