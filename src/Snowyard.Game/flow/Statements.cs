using System.Collections;
using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The level's mission statement, typed onto the screen one character at a time with a typing click; the
/// start button becomes usable 3.5 s after set-up.
/// </summary>
public sealed class Statements : Behaviour
{
    public const float StartButtonDelay = 3.5f;

    public Text missionbottom = null!;
    public string[] bottomstatements = Array.Empty<string>();
    public AudioClip? typingsound;
    public GameObject play = null!;
    public int n;

    protected override void Start()
    {
        n = GlobalScripts.CurrLevelIndex;
        Log.Info("statment value is=" + n.ToString(CultureInfo.InvariantCulture));
        Time.TimeScale = 1f;
        StartCoroutine(StatementTyping.Type(this, missionbottom, Statement(n), typingsound));
        Invoke(nameof(startbutton), StartButtonDelay);
    }

    public void startbutton()
    {
        var b = play.GetComponent<Button>();
        if (b is not null) b.Interactable = true;
    }

    // A level with no statement of its own types nothing rather than failing the level's start.
    private string Statement(int level)
    {
        if ((uint)level < (uint)bottomstatements.Length) return bottomstatements[level];
        Log.Warning($"No mission statement for level index {level.ToString(CultureInfo.InvariantCulture)}.");
        return "";
    }
}
