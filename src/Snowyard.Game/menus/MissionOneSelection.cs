using System.Collections;
using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The level list: opens the entries the saved progress allows, marks the newest open one, and on a pick
/// records the level and loads the gameplay scene in the background behind a bar that fills at 10 % a second.
/// </summary>
public sealed class MissionOneSelection : Behaviour
{
    public const float FillPerSecond = 0.1f;
    public const string LoadingFormat = "<size=35>{0}%</size>";

    // Every percentage the bar can show, made once so the running bar makes no strings.
    private static readonly string[] PercentTexts = MakePercentTexts();

    private int index;
    public GameObject back = null!;
    public GameObject loading = null!;
    public GameObject button_back = null!;
    public AudioClip? buttonSound;
    public int levelOpen;
    public GameObject[] levelsContent = Array.Empty<GameObject>();
    public Slider loadingslider = null!;
    public Text loadingtext = null!;
#pragma warning disable CS0414 // kept with the component's fields; nothing reads it
    private bool loadcheck = false;
#pragma warning restore CS0414

    private Button?[] _buttons = Array.Empty<Button?>();
    private int _loads;

    /// <summary>The background load of the latest pick, while loading.</summary>
    public SceneLoad? CurrentLoad { get; private set; }

    /// <summary>True from the first pick until the scene changes.</summary>
    public bool IsLoading => _loads > 0;

    /// <summary>The copy of <c>tweenCheck</c> taken at set-up.</summary>
    public int Index => index;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        int tank1 = SelectionProgress.ReadTank1();
        Log.Info("Open Tanks1 Level: " + tank1.ToString(CultureInfo.InvariantCulture));
        levelOpen = Progress.Repair(tank1);

        int count = levelsContent.Length;
        _buttons = new Button?[count];
        for (int i = 0; i < count; i++) _buttons[i] = levelsContent[i].GetComponent<Button>();
        if (count == 0)
        {
            Log.Error("The level list has no entries.");
            return;
        }

        if (GlobalScripts.tweenCheck < 0 || GlobalScripts.tweenCheck >= count)
        {
            Log.Warning($"tweenCheck {GlobalScripts.tweenCheck.ToString(CultureInfo.InvariantCulture)} is outside the {count.ToString(CultureInfo.InvariantCulture)} level entries; taken as 0.");
            GlobalScripts.tweenCheck = 0;
        }
        levelsContent[GlobalScripts.tweenCheck].SetActive(true);
        index = GlobalScripts.tweenCheck;
        Log.Info(index.ToString(CultureInfo.InvariantCulture));

        // Progress beyond the list opens every entry, with the marker on the last.
        int open = OpenEntries;
        for (int i = 0; i < open; i++) Marker(i)?.SetActive(false);
        Marker(open - 1)?.SetActive(true);
    }

    /// <summary>How many entries respond: the open levels, as far as the list goes.</summary>
    public int OpenEntries => Math.Clamp(levelOpen, 0, levelsContent.Length);

    protected override void Update()
    {
        int open = OpenEntries;
        for (int i = 0; i < open; i++)
        {
            var b = _buttons[i];
            if (b is not null && !b.Interactable) b.Interactable = true;
            var lockOverlay = Child(i, 0);
            if (lockOverlay is { ActiveSelf: true }) lockOverlay.SetActive(false);
        }
    }

    /// <summary>Picks level <paramref name="n"/> (an index from 0): records it and starts loading the gameplay scene.</summary>
    public void levels(int n)
    {
        if (buttonSound is not null) GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
        GlobalScripts.CurrLevelIndex = n;
        StartCoroutine(LoadScene());
    }

    /// <summary>Stores that the level cut scene is to be shown again.</summary>
    public void cutscenepref()
    {
        if (buttonSound is not null) GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
        SavedSettings.SetInt(SavedKeys.snowscene, 0);
    }

    public void OnBtnBack()
    {
        if (buttonSound is not null) GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
        MenuScenes.LoadPrevious();
    }

    public IEnumerator LoadScene()
    {
        // A later pick takes over: the newest routine owns the bar, so the bar fills once and one scene goes live.
        int mine = ++_loads;
        button_back.SetActive(false);
        loading.SetActive(true);
        back.SetActive(false);
        yield return null;
        if (mine != _loads) yield break;

        var load = GameHost.Current.Scenes.LoadSceneAsync(GameScenes.GamePlay);
        load.AllowSceneActivation = false;
        CurrentLoad = load;
        Log.Info("Pro :" + load.Progress.ToString(CultureInfo.InvariantCulture));
        while (!load.IsDone)
        {
            if (mine != _loads) yield break;
            loadingslider.Value += Time.DeltaTime * FillPerSecond;
            loadingtext.Content = PercentText(loadingslider.Value);
            if (load.Progress >= 0.9f && loadingslider.Value == 1f) load.AllowSceneActivation = true;
            yield return null;
        }
    }

    /// <summary>The loading text for a bar value from 0 to 1: the whole percentage in the loading format.</summary>
    public static string PercentText(float value)
    {
        int percent = (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f, MidpointRounding.AwayFromZero);
        return PercentTexts[percent];
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, LoadingFormat, i);
        return texts;
    }

    private GameObject? Marker(int entry) => Child(entry, 1);

    private GameObject? Child(int entry, int child)
    {
        if (entry < 0 || entry >= levelsContent.Length) return null;
        var t = levelsContent[entry].Transform;
        return child < t.ChildCount ? t.GetChild(child).GameObject : null;
    }
}
