using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Shows the level's own object group and, during play, how many items of the current counting objective are
/// done, as "done / total".
/// </summary>
public sealed class LevelManger : Behaviour
{
    public GameObject?[] ActiveLevels = Array.Empty<GameObject?>();
    public Text texttarget = null!;
    /// <summary>The panel around the progress line, shown only while there is something to count (may be unset).</summary>
    public GameObject? Badge;
    public AudioClip? clip;

    public static LevelManger? Inatance { get => GameServices.Current.LevelManger; set => GameServices.Current.LevelManger = value; }

    public int remainder;
    public int totalenemies;
    public bool totalcheck;

    private int _lastEnemies;
    private bool _won;

    /// <summary>The level is won: the line shows every item done from now on, so the result screen's count is final.</summary>
    public void ShowAllDone() => _won = true;
    private int _shownDone = int.MinValue, _shownTotal = int.MinValue;

    protected override void Awake() => ShowLevelGroup();

    protected override void Start()
    {
        ShowLevelGroup();
        Inatance = this;
        Log.Info("Level is " + remainder.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        if (Inatance == this) Inatance = null;
    }

    private void ShowLevelGroup()
    {
        totalcheck = true;
        remainder = GlobalScripts.CurrLevelIndex;
        if (remainder >= 0 && remainder < ActiveLevels.Length) ActiveLevels[remainder]?.SetActive(true);
    }

    protected override void Update()
    {
        int enemies = ObjectiveHandler.instance?.Enemies ?? 0;
        if (totalcheck)
        {
            totalenemies = enemies;
            totalcheck = false;
        }
        // A count set after the first frame (when the intro ends, or a new counting objective begins) is a
        // new total: the line never shows more done than there are, nor a negative count.
        else if (enemies > _lastEnemies) totalenemies = enemies;
        _lastEnemies = enemies;

        int done = _won ? totalenemies : Math.Max(0, totalenemies - enemies);
        if (done != _shownDone || totalenemies != _shownTotal)
        {
            _shownDone = done;
            _shownTotal = totalenemies;
            texttarget.Content = ProgressText(done, totalenemies);
        }
        bool counting = totalenemies > 0;
        if (Badge is not null && Badge.ActiveSelf != counting) Badge.SetActive(counting);
    }

    public static string ProgressText(int done, int total) =>
        done.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);

    public void playSound()
    {
        if (clip is not null) GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    public void showStatment(int index) { }
}
