using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Shows the level's number and task while the level intro runs; the tasks come from the level files.</summary>
public sealed class LevelIntroText : Behaviour
{
    public Text? Banner;
    public string[] Tasks = Array.Empty<string>();

    protected override void Start()
    {
        if (Banner is null) return;
        int level = GlobalScripts.CurrLevelIndex;
        string task = (uint)level < (uint)Tasks.Length ? Tasks[level] : "";
        Banner.Content = Strings.Format("hud.level_banner", level + 1, LevelTable.LevelCount) + "\n" + task;
    }
}
