using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The objective line under the clock: once play has begun it keeps the level's task in view — marked "○" while
/// it is still to do and "✓" once every objective is done, so the state reads without its colour — and gives way
/// to a message the objective handler shows on it. The whole statement stays on the pause panel.
/// </summary>
public sealed class ObjectiveLine : Behaviour
{
    /// <summary>The line's text; its parent panel is shown and hidden with it.</summary>
    public Text? Line;

    /// <summary>Each level's task, by level index.</summary>
    public string[] Tasks = Array.Empty<string>();

    private string _todo = "", _done = "";
    private int _shown = -1; // 0 to do, 1 done

    protected override void Start()
    {
        int level = GlobalScripts.CurrLevelIndex;
        string task = (uint)level < (uint)Tasks.Length ? Tasks[level] : "";
        if (task.Length > 0)
        {
            _todo = Strings.Format("hud.objective_todo", task);
            _done = Strings.Format("hud.objective_done", task);
        }
    }

    /// <summary>Most the panel grows to; a shorter task gets a shorter panel.</summary>
    public const float MaxWidth = 700f;

    // The panel as wide as the text it holds, with the text's margins.
    private void Fit(GameObject? panel)
    {
        if (panel is null || Line is null) return;
        var rect = Ui.Rect(panel);
        var text = Ui.Rect(Line.GameObject);
        float margin = text.AnchoredPosition.X;
        float width = MathF.Min(MaxWidth, TextMeasure.Width(Line.Content, Line.FontSize, Line.Bold) + 8f + 2 * margin);
        rect.SizeDelta = new System.Numerics.Vector2(width, rect.SizeDelta.Y);
        text.SizeDelta = new System.Numerics.Vector2(width - 2 * margin, text.SizeDelta.Y);
    }

    /// <summary>True once the level's last objective is done.</summary>
    public static bool AllDone => ObjectiveHandler.instance is { Finished: true } || GameDialogs.instance?.successPanel is { ActiveSelf: true };

    protected override void Update()
    {
        if (Line is null || _todo.Length == 0) return;
        var panel = Line.Transform.Parent?.GameObject;
        if (GameManager1.instance is not { HasStarted: true }) return;
        if (ObjectiveHandler.instance is { ShowingMessage: true })
        {
            _shown = -1; // written again once the message is gone
            return;
        }
        int state = AllDone ? 1 : 0;
        if (state != _shown)
        {
            _shown = state;
            Line.Content = state == 1 ? _done : _todo;
            Fit(panel);
        }
        if (panel is { ActiveSelf: false }) panel.SetActive(true);
    }
}
