
namespace Snowyard.Engine;

public enum LogLevel { Info, Warning, Error }
