namespace Snowyard.Game; internal static class GameAssembly { }
