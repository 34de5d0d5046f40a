using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// What the gameplay scene shows in place of a level whose file was refused: what is wrong, and a way back to
/// the level selection. Nothing of the level is built, so nothing half-starts.
/// </summary>
public static class RefusedLevel
{
    public const string PanelName = "LevelRefusedPanel";
    public const string BackName = "LevelRefusedBack";

    public static void Build(int level, string why)
    {
        Log.Error($"Level {level + 1} cannot start:\n{why}");
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);

        var canvas = Ui.Canvas("RefusedCanvas").Transform;
        var panel = Ui.Panel(canvas, PanelName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 460), new Color(0.07f, 0.1f, 0.16f, 0.94f));
        panel.GetComponent<Image>()!.CornerRadius = 22;
        var title = Ui.Label(panel.Transform, "Title", Strings.Format("refused.title", level + 1), 44, Color.White,
            new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(820, 60));
        title.Bold = true;
        Ui.Label(panel.Transform, "Reason", Strings.Text("refused.reason"), 24, new Color(0.92f, 0.95f, 1f),
            new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(820, 40));
        var detail = Ui.Label(panel.Transform, "Detail", Shorten(why), 20, new Color(1f, 0.85f, 0.6f),
            new Vector2(0.5f, 1), new Vector2(0, -245), new Vector2(820, 220), TextAnchor.UpperLeft);
        detail.RichText = false;
        var back = Ui.Button(panel.Transform, BackName, Strings.Text("common.back"), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(240, 76),
            new Color(0.2f, 0.48f, 0.78f), Back, 30);
        ButtonShortcut.On(back.GameObject, [KeyCode.Escape, KeyCode.Return, KeyCode.JoystickButton1]);
    }

    /// <summary>The first faults, as many as the panel holds; the log has them all.</summary>
    private static string Shorten(string why)
    {
        const int Shown = 6;
        var lines = why.Split('\n');
        if (lines.Length <= Shown) return why;
        return string.Join("\n", lines.Take(Shown - 1)) + "\n" + Strings.Format("refused.more", lines.Length - (Shown - 1));
    }

    private static void Back() => GameHost.Current.Scenes.LoadScene(GameScenes.ModeSelection);
}
