using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>A plain level list: forty buttons that set the level index and open the gameplay scene.</summary>
public static class LevelPicker
{
    public static void Build(string sceneName)
    {
        var canvas = Ui.Canvas("LevelPicker").Transform;
        var title = Ui.Label(canvas, "Title", "Snowyard", 72, Color.White, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(800, 100));
        title.Bold = true;
        Ui.Label(canvas, "Subtitle", "Pick a level", 30, new Color(0.92f, 0.95f, 1f), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(800, 50));
        var panel = Ui.Panel(canvas, "Levels", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(1060, 460), new Color(0.07f, 0.1f, 0.16f, 0.8f));
        panel.GetComponent<Image>()!.CornerRadius = 22;
        for (int i = 0; i < 40; i++)
        {
            int level = i;
            int col = i % 10, row = i / 10;
            var b = Ui.Button(panel.Transform, $"Level{i + 1}", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(0, 1), new Vector2(30 + col * 102, -30 - row * 104), new Vector2(90, 90),
                KindColor(level), () => Play(level), 34);
            b.GetComponentInChildren<Text>()!.Bold = true;
        }
        Ui.Label(canvas, "Hint", sceneName + " · the levels of one colour share a machine", 20, new Color(0.85f, 0.9f, 1f, 0.8f),
            new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(900, 40));
    }

    private static void Play(int level)
    {
        Progress.Repair();
        GlobalScripts.CurrLevelIndex = level;
        GameHost.Current.Scenes.LoadScene(GameScenes.GamePlay);
    }

    private static Color KindColor(int level) => level switch
    {
        13 or 14 or 17 or 18 => MachineModels.Orange,
        10 or 12 or 16 or 19 or 30 or 32 => MachineModels.DeepYellow,
        0 or 2 or 3 or 4 or 6 or 25 or 27 or 28 => MachineModels.Yellow,
        1 or 5 or 8 or 11 or 21 or 23 or 26 or 31 or 35 or 38 => MachineModels.RoyalBlue,
        7 or 9 or 15 or 29 or 33 => MachineModels.Steel,
        _ => MachineModels.Red,
    };
}
