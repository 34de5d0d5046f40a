using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The level clock: counts the level's time limit down in scaled time (so it stands still while paused),
/// shows minutes and seconds, and when the time is spent shows the time-up notice and fails the level five
/// seconds later.
/// </summary>
public sealed class TimeController : Behaviour
{
    /// <summary>The time-up notice, trailing space included.</summary>
    public const string TimeUpNotice = "Time's Up You Are Late ";

    /// <summary>Scaled seconds between time-up and the failure dialog.</summary>
    public const float FailDelay = 5f;

    public Text timecounterText = null!;

    /// <summary>The time-up notice; its parent is the panel that holds it.</summary>
    public Text TimeUptext = null!;

    /// <summary>Time limit of each level in seconds, by level index.</summary>
    public int[] timeToCompleteLevels = Array.Empty<int>();

    /// <summary>Remaining time of the current level, seconds.</summary>
    public float timeToCompleteLevel;

    /// <summary>The level index read at set-up.</summary>
    public int remainder;

    /// <summary>True once the time-up handling has run in this level.</summary>
    public static bool isTimeOver { get => GameServices.Current.isTimeOver; set => GameServices.Current.isTimeOver = value; }

    // The clock text changes once a second; it is rebuilt only then so a frame allocates nothing.
    private int shownMinutes = int.MinValue;
    private int shownSeconds = int.MinValue;

    // Every text the clock can show during the level, one per whole second of its limit, made at set-up so
    // that the countdown allocates nothing while it runs.
    private string[] clockTexts = Array.Empty<string>();

    protected override void Start()
    {
        remainder = GlobalScripts.CurrLevelIndex;
        if (timeToCompleteLevels is null || remainder < 0 || remainder >= timeToCompleteLevels.Length)
        {
            Log.Error($"TimeController: no time limit for level index {remainder}; the clock is off.");
            Enabled = false;
            return;
        }
        timeToCompleteLevel = timeToCompleteLevels[remainder];
        isTimeOver = false;
        int limit = Math.Max(timeToCompleteLevels[remainder], 10); // 10: what starton_failtime gives
        clockTexts = new string[limit + 1];
        for (int i = 0; i <= limit; i++) clockTexts[i] = ClockText(i / 60, i % 60);
    }

    protected override void Update()
    {
        float t = timeToCompleteLevel;
        int seconds = (int)t % 60;
        int minutes = (int)MathF.Abs(t / 60f);

        // The clock counts only while the level is played: it shows the full limit until play begins and
        // stands still once a result is on screen.
        bool inPlay = GameManager1.instance?.LevelInPlay ?? true;
        if (inPlay && t >= 0f) timeToCompleteLevel = t - Time.DeltaTime;

        if (inPlay && timeToCompleteLevel is < 0f && !isTimeOver)
        {
            TimeUptext.Transform.Parent?.GameObject.SetActive(true);
            TimeUptext.Content = Strings.Text("hud.time_up");
            GameManager1.instance?.OnFailAfter(FailDelay);
            isTimeOver = true;
        }

        if (minutes != shownMinutes || seconds != shownSeconds)
        {
            shownMinutes = minutes;
            shownSeconds = seconds;
            int at = minutes * 60 + seconds;
            timecounterText.Content = seconds >= 0 && at < clockTexts.Length ? clockTexts[at] : ClockText(minutes, seconds);
        }
    }

    // The time-up notice makes way for the failure dialog it leads to (and for a success that came first):
    // hidden once, in the frame a result dialog opens, after the delayed calls that open it.
    private bool resultSeen;

    protected override void LateUpdate()
    {
        bool result = GameDialogs.instance is { ResultShown: true };
        if (result && !resultSeen) TimeUptext.Transform.Parent?.GameObject.SetActive(false);
        resultSeen = result;
    }

    /// <summary>Gives the clock another 10 seconds, after which time-up is handled again.</summary>
    public void starton_failtime()
    {
        timeToCompleteLevel = 10f;
        isTimeOver = false;
    }

    /// <summary>"0" + minutes + ":" + two-digit seconds: 125 s reads 02:05, 600 s reads 010:00.</summary>
    public static string ClockText(int minutes, int seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        return "0" + minutes.ToString(inv) + ":" + (seconds >= 10 ? seconds.ToString(inv) : "0" + seconds.ToString(inv));
    }
}
