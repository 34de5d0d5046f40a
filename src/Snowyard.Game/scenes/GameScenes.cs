using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The game's build list: four scenes in a fixed order, loaded by position or by name.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string ModeSelection = "ModeSelection";
    public const string GamePlay = "GamePlay";

    public const int SplashPosition = 0;
    public const int MainMenuPosition = 1;
    public const int ModeSelectionPosition = 2;
    public const int GamePlayPosition = 3;

    /// <summary>Scene names by build position.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { Splash, MainMenu, ModeSelection, GamePlay };

    /// <summary>Build position of a scene name (letter case ignored), or -1.</summary>
    public static int PositionOf(string name)
    {
        for (int i = 0; i < Names.Count; i++)
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Adds the four scenes to a host's build list, in build order.</summary>
    public static void Register(GameHost host)
    {
        host.Scenes.AddToBuild(new SceneDefinition(Splash, StartupScene.Build));
        host.Scenes.AddToBuild(new SceneDefinition(MainMenu, MainMenuScene.Build));
        host.Scenes.AddToBuild(new SceneDefinition(ModeSelection, SelectionScene.Build));
        host.Scenes.AddToBuild(new SceneDefinition(GamePlay, GamePlayScene.Build));
    }
}
