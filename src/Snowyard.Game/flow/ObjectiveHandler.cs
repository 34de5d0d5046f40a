using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Walks a level's objective list: shows the current objective's objects, counts the items of a counting
/// objective, covers each switch to the next objective with a fade of a full-screen image and asks the flow
/// controller for success when the last objective is done.
/// </summary>
public sealed class ObjectiveHandler : Behaviour
{
    /// <summary>The scene's handler.</summary>
    public static ObjectiveHandler? instance { get => GameServices.Current.ObjectiveHandler; set => GameServices.Current.ObjectiveHandler = value; }

    /// <summary>One entry per level index.</summary>
    public Level[] AllObjectives = Array.Empty<Level>();

    /// <summary>Full-screen image faded in and out around an objective switch.</summary>
    public Image toFade = null!;

    /// <summary>Index of the current objective.</summary>
    public int Progress;

    /// <summary>Items still to finish in the current counting objective.</summary>
    public int Enemies;

    /// <summary>A message line whose parent is shown and hidden by the text operations.</summary>
    public Text lastcheckpointtext = null!;

    private int currentLevel;
    private bool Started;
    private bool messageShown;

    /// <summary>The last objective is done.</summary>
    public bool Finished => Started && CurrentObjectives() is { } all && Progress >= all.Length;

    /// <summary>A message of <see cref="checklastobjective"/> or <see cref="settextontext"/> holds the line.</summary>
    public bool ShowingMessage => messageShown;
    private bool fading;
    private bool fadeIn;
    private bool fadeOut;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        Started = false;
        currentLevel = GlobalScripts.CurrLevelIndex;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the objective list with its first objective (called when the level intro ends).</summary>
    public void InitObjeiveMech()
    {
        var all = CurrentObjectives();
        if (all is null || all.Length == 0)
        {
            Log.Warning($"ObjectiveHandler: level index {currentLevel} has no objectives.");
            return;
        }
        Started = true;
        Progress = 0;
        var first = all[0];
        if (first.type == ObjectiveTypes.Kill) Enemies = first.AsociatedObjects.Length;
        Show(first);
    }

    /// <summary>One item of the current counting objective is done (a checkpoint was reached).</summary>
    public void EnemyKilled()
    {
        var all = CurrentObjectives();
        // Past the last objective there is nothing left to count.
        if (all is null || Progress < 0 || Progress >= all.Length) return;
        if (all[Progress].type != ObjectiveTypes.Kill) return;
        Enemies -= 1;
        if (Enemies > 0) return;
        Advance(all, showCover: false);
    }

    /// <summary>Moves on to the next objective whatever the current one's kind.</summary>
    public void Progressed()
    {
        var all = CurrentObjectives();
        if (all is null || Progress < 0 || Progress >= all.Length) return;
        Advance(all, showCover: true);
    }

    private void Advance(Objective[] all, bool showCover)
    {
        Progress += 1;
        if (LevelTable.Shared[currentLevel] is { LogsProgress: true }) Log.Info("Current " + Progress.ToString(CultureInfo.InvariantCulture));
        if (Progress >= all.Length)
        {
            GameManager1.instance?.OnSuccessAfter();
            if (!showCover) Log.Info("Yahan se Success huwa");
            return;
        }
        if (showCover) toFade.GameObject.SetActive(true);
        fading = true;
        fadeIn = true;
        fadeOut = false;
    }

    protected override void Update()
    {
        if (!Started || !fading) return;
        var c = toFade.Color;
        float dt = Time.DeltaTime;
        if (fadeIn)
        {
            if (c.A < 1f) c = c.WithAlpha(MathF.Min(1f, c.A + dt));
            toFade.Color = c;
            if (c.A >= 1f)
            {
                fadeIn = false;
                fadeOut = true;
                SwitchObjective();
            }
        }
        else if (fadeOut)
        {
            if (c.A > 0f) c = c.WithAlpha(MathF.Max(0f, c.A - dt));
            toFade.Color = c;
            if (c.A <= 0f)
            {
                fadeOut = false;
                fading = false;
                fadeIn = false;
                toFade.GameObject.SetActive(false);
            }
        }
    }

    // Runs while the screen is covered: the previous objective's objects go, the current one's appear.
    private void SwitchObjective()
    {
        var all = CurrentObjectives();
        if (all is null) return;
        if (Progress - 1 >= 0 && Progress - 1 < all.Length)
        {
            foreach (var ao in all[Progress - 1].AsociatedObjects)
                if (ao.DisableOnNext) ao.AObject.SetActive(false);
        }
        if (Progress < 0 || Progress >= all.Length) return;
        var current = all[Progress];
        Show(current);
        if (current.type == ObjectiveTypes.Kill) Enemies = current.AsociatedObjects.Length;
    }

    /// <summary>Shows <paramref name="text"/> 3 s from now and hides it 15 s from now.</summary>
    public void checklastobjective(string text)
    {
        messageShown = true;
        lastcheckpointtext.Content = text ?? "";
        Invoke(nameof(ShowMessageLine), 3f);
        Invoke(nameof(HideMessageLine), 15f);
    }

    /// <summary>Shows <paramref name="settext"/> 0.1 s from now and hides it 5 s from now.</summary>
    public void settextontext(string settext)
    {
        messageShown = true;
        lastcheckpointtext.Content = settext ?? "";
        Invoke(nameof(ShowMessageLine), 0.1f);
        Invoke(nameof(HideMessageLine), 5f);
    }

    public void ShowMessageLine() => lastcheckpointtext.Transform.Parent?.GameObject.SetActive(true);

    public void HideMessageLine()
    {
        messageShown = false;
        lastcheckpointtext.Transform.Parent?.GameObject.SetActive(false);
    }

    private Objective[]? CurrentObjectives()
    {
        if (AllObjectives is null || (uint)currentLevel >= (uint)AllObjectives.Length) return null;
        return AllObjectives[currentLevel]?.All;
    }

    private static void Show(Objective objective)
    {
        foreach (var ao in objective.AsociatedObjects) ao.AObject.SetActive(true);
    }
}
