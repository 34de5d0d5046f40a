
namespace Snowyard.Engine;

public enum CameraClear { Skybox, SolidColor, DepthOnly }
