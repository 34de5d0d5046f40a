using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Grades a won level from the clock at the moment the win was earned, records it in <see cref="BestTimes"/>
/// and writes the grade, the time and "New best!" on the success dialog.
/// </summary>
public sealed class LevelRecord : Behaviour
{
    public const string NewBestText = "New best!";

    /// <summary>The scene's record keeper.</summary>
    public static LevelRecord? instance { get => GameServices.Current.LevelRecord; set => GameServices.Current.LevelRecord = value; }

    /// <summary>The line on the success dialog for the stars, the time and the best.</summary>
    public Text? SuccessLine;

    private float? earnedTimeLeft;

    /// <summary>The outcome of this scene's win, once recorded.</summary>
    public BestTimes.Outcome? Result { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Notes the time left when the win is earned (the success dialog opens some seconds later); the first note counts.</summary>
    public static void MarkEarned()
    {
        var r = instance;
        if (r is null || r.earnedTimeLeft is not null) return;
        r.earnedTimeLeft = r.TimeLeft();
    }

    /// <summary>Records the win of <paramref name="level"/> and fills the success line.</summary>
    public void OnWin(int level)
    {
        if (Result is not null || !LevelTable.IsLevel(level)) return;
        float left = Math.Max(0f, earnedTimeLeft ?? TimeLeft());
        float limit = StarGrades.TimeLimit(level);
        int stars = StarGrades.Grade(level, left);
        var outcome = BestTimes.Record(level, Math.Max(0f, limit - left), stars);
        Result = outcome;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Level {level + 1} won: {outcome.Stars} stars in {BestTimes.TimeText(outcome.TimeTaken)}{(outcome.NewBest ? " (new best)" : "")}"));
        if (SuccessLine is not null) SuccessLine.Content = Line(outcome, BestTimes.BestTime(level));
    }

    /// <summary>The success line: "★★☆   1:23.4   New best!" or, without a new best, the best time beside.</summary>
    public static string Line(BestTimes.Outcome o, float? best)
    {
        string line = StarGrades.Stars(o.Stars) + "   " + BestTimes.TimeText(o.TimeTaken);
        if (o.NewBest) return line + "   " + Strings.Text("success.new_best");
        return best is { } b ? line + "   " + Strings.Format("success.best", BestTimes.TimeText(b)) : line;
    }

    private float TimeLeft() => GetComponent<TimeController>()?.timeToCompleteLevel ?? 0f;
}
