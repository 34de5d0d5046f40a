using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The panels that interrupt play: success, failure (also time-up), pause and commercial break, with the
/// pause button. Winning turns into saved progress here and nowhere else; the first result dialog opened in
/// a scene is the one the player sees.
/// </summary>
public sealed class GameDialogs : Behaviour
{
    /// <summary>Level indexes the unlock rule covers: 0 to <c>LevelCount - 1</c>.</summary>
    public static int LevelCount => LevelTable.LevelCount;

    /// <summary>Progress stored when the next-level button leaves the last level: every entry open.</summary>
    public static int ProgressAfterLastLevel => LevelCount + 1;

    /// <summary>The scene's dialogs.</summary>
    public static GameDialogs? instance { get => GameServices.Current.GameDialogs; set => GameServices.Current.GameDialogs = value; }

    public GameObject successPanel = null!;
    public GameObject failedPanel = null!;
    public GameObject pausedPanel = null!;
    public GameObject? GameControls;
    public GameObject commercialpanel = null!;
    public GameObject? ExcavatorManager;

    /// <summary>Puts the terrain component on the given manager object back as the level began; wired by the scene builder.</summary>
    public Action<GameObject>? ResetTerrain;
    public GameObject PauseBtn = null!;
    public GameObject mobileControls = null!;
    public GameObject RccCanvas = null!;
    /// <summary>The loading screen the next level is built behind (if assigned; else it loads at once).</summary>
    public LevelLoading? Loading;
    public AudioClip? lvlComplete;
    public AudioClip? lvlFail;
    public AudioClip? buttonSound;

    // True once a result dialog is up; later results change nothing the player sees.
    private bool diaCalled;
    private string? failReason;

    /// <summary>The failure dialog's text when no reason was given (the time ran out).</summary>
    /// <summary>What the failure dialog says when the time ran out (the design's own words in English).</summary>
    public static string TimeFailText => Strings.Text("failed.body");

    /// <summary>Why the level failed, for the failure dialog; the first reason given stands.</summary>
    public void GiveFailReason(string reason) => failReason ??= reason;

    /// <summary>The reason the failure dialog gives, or null for the time's text.</summary>
    public string? FailReason => failReason;

    private void ShowFailReason()
    {
        foreach (var text in failedPanel.GetComponentsInChildren<Text>(includeInactive: true))
            if (text.GameObject.Name == "Body")
            {
                text.Content = failReason ?? TimeFailText;
                return;
            }
    }

    /// <summary>True once a result dialog (success or failure) has opened in this scene.</summary>
    public bool ResultShown => diaCalled;

    protected override void Awake() => instance = this;

    protected override void Start() => diaCalled = false;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ClearUI()
    {
        PauseBtn.SetActive(false);
        GameControls?.SetActive(false);
    }

    public void ShowUI() => PauseBtn?.SetActive(true);

    // Once another scene has been asked for (a restart or the main menu building), this level is on its way
    // out: a dialog it still has scheduled must not stop the clock the next scene starts with.
    private bool Leaving(string what)
    {
        if (!GameObject.Scene.IsBeingReplaced) return false;
        Log.Info($"{what} skipped: the level is being replaced");
        return true;
    }

    public void Dia_Paused()
    {
        if (Leaving("Pause")) return;
        PlaySound(buttonSound);
        Time.TimeScale = 0f;
        GameControls?.SetActive(false);
        pausedPanel.SetActive(true);
        ClearUI();
    }

    public void Dia_Resume()
    {
        PlaySound(buttonSound);
        ShowUI();
        PauseBtn.SetActive(true);
        pausedPanel.SetActive(false);
    }

    public void Btn_Resume()
    {
        Log.Info("btn_resue");
        PlaySound(buttonSound);
        PauseBtn.SetActive(true);
        Time.TimeScale = 1f;
        GameObject.FindWithTag("MainCamera")?.GetComponent<AudioSource>()?.Play();
    }

    public void Dia_Success()
    {
        int level = GlobalScripts.CurrLevelIndex;
        Log.Info("misionsucess");
        Log.Info("CurrLevelIndex" + level.ToString(CultureInfo.InvariantCulture));
        if (diaCalled || Leaving("Success dialog")) return;
        GameManager1.instance?.soundoff();
        diaCalled = true;
        ClearUI();
        HideMachineControls();
        PlaySound(lvlComplete);
        LevelManger.Inatance?.ShowAllDone();
        successPanel.SetActive(true);
        UnlockAfterWin(level);
        LevelRecord.instance?.OnWin(level);
        PauseBtn.SetActive(false);
        TerrainReset();
        Time.TimeScale = 0f;
    }

    public void Dia_Failed()
    {
        if (Leaving("Failure dialog")) return;
        Camera.Main?.GetComponent<AudioSource>()?.Stop();
        GameManager1.instance?.soundoff();
        if (!diaCalled)
        {
            diaCalled = true;
            PlaySound(lvlFail);
            GameControls?.SetActive(false);
            ClearUI();
            HideMachineControls();
            ShowFailReason();
            failedPanel.SetActive(true);
            PauseBtn.SetActive(false);
            Time.TimeScale = 0f;
        }
        TerrainReset();
    }

    /// <summary>The failure panel as a time-up notice: no sound, no terrain reset, and it does not count as a result.</summary>
    public void Dia_TimesUp()
    {
        if (Leaving("Time-up dialog")) return;
        Time.TimeScale = 0f;
        GameControls?.SetActive(false);
        PauseBtn.SetActive(false);
        ClearUI();
        ShowFailReason();
        failedPanel.SetActive(true);
    }

    public void Dia_CommercialBreak()
    {
        ClearUI();
        commercialpanel.SetActive(true);
    }

    public void Btn_Main()
    {
        TerrainReset();
        PlaySound(buttonSound);
        Time.TimeScale = 1f;
    }

    public void Btn_Restart()
    {
        TerrainReset();
        PlaySound(buttonSound);
        Time.TimeScale = 1f;
    }

    public void Btn_Next()
    {
        if (Loading is { IsLoading: true }) return; // the next level is already on its way
        Log.Info("Next Press");
        PlaySound(buttonSound);
        int level = GlobalScripts.CurrLevelIndex;
        if (LevelTable.IsLevel(level)) GlobalScripts.CurrLevelIndex = level + 1;
        GlobalScripts.tweenCheck += 1;
        var scenes = GameHost.Current.Scenes;
        int here = scenes.ActiveScene.BuildIndex;
        if (GlobalScripts.CurrLevelIndex < LevelCount)
        {
            // Built in the background behind the bar, the old level frozen under it; without the screen, at once.
            if (Loading is not null) Loading.Begin(here);
            else scenes.LoadScene(here);
        }
        else
        {
            // Past the last level: back to the selection (the scene before this one) with every entry open.
            GlobalScripts.CurrLevelIndex = 0;
            if (here >= 1) scenes.LoadScene(here - 1);
            else Log.Error("Next level: there is no scene before this one to return to.");
            SavedSettings.SetInt(SavedKeys.Tank1, ProgressAfterLastLevel);
        }
        Time.TimeScale = 1f;
    }

    public void resetLevel()
    {
        if (Loading is { IsLoading: true }) return; // a level is already on its way
        Log.Info("Restet");
        if (Loading is not null)
        {
            // The level is built again behind the bar like a restart; the old one is started and then frozen under it.
            GameManager1.instance?.StartGame();
            Loading.Begin(GameHost.Current.Scenes.IndexOf(GameScenes.GamePlay));
            return;
        }
        GameHost.Current.Scenes.LoadScene(GameScenes.GamePlay);
        GameManager1.instance?.StartGame();
    }

    /// <summary>
    /// Winning the newest open level (progress L + 1) opens the next one; winning the level before the newest
    /// (progress L + 2) opens one more beyond it; anything else leaves the progress as it is.
    /// </summary>
    private static void UnlockAfterWin(int level)
    {
        if (!LevelTable.IsLevel(level)) return;
        if (SavedSettings.GetInt(SavedKeys.Tank1, 0) == level + 2) SavedSettings.SetInt(SavedKeys.Tank1, level + 3);
        if (SavedSettings.GetInt(SavedKeys.Tank1, 0) == level + 1) SavedSettings.SetInt(SavedKeys.Tank1, level + 2);
    }

    // Behind a result the level is over: the on-screen wheel, pedals and sticks go, so that keys no longer
    // move them under the dialog.
    private void HideMachineControls()
    {
        RccCanvas?.SetActive(false);
        mobileControls?.SetActive(false);
    }

    // Puts the terrain back as it was when the level started.
    private void TerrainReset()
    {
        if (ExcavatorManager is not null) ResetTerrain?.Invoke(ExcavatorManager);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is null) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
