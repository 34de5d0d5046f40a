namespace Snowyard.Game;

/// <summary>
/// The mission statement of every level, typed before play, and the machine each level is played with — both
/// read from the level files (a refused level has an empty statement).
/// </summary>
public static class MissionTexts
{
    /// <summary>Each level's statement, by level index.</summary>
    public static string[] Statements
    {
        get
        {
            var table = LevelTable.Shared;
            var s = new string[LevelTable.LevelCount];
            for (int i = 0; i < s.Length; i++) s[i] = table[i]?.Statement.Shown.Text ?? "";
            return s;
        }
    }

    /// <summary>The machine a level is played with, as the level list shows it.</summary>
    public static string MachineOf(int level) => LevelTable.MachineTitle(LevelTable.Shared[level]?.FirstMachine);
}
