namespace Snowyard.Kits; internal static class KitsAssembly { }
