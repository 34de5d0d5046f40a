namespace Snowyard.Engine;

internal static class EngineAssembly { }
