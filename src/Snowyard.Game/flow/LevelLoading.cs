using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The loading screen of a restart and of the next level: the level to come is built in the background while
/// the old one stands frozen (time scale 0) under a shade with the selection's bar over it; the bar fills in
/// unscaled time, waits short of the end until the build is done, and when it is full the new level goes live
/// with the time scale back at 1. Only the first request counts: the dialogs it came from are hidden, so no
/// button or key can ask again.
/// </summary>
public sealed class LevelLoading : Behaviour
{
    /// <summary>The bar runs from empty to full in half a second when the build is quicker than that.</summary>
    public const float FillPerSecond = 2f;

    /// <summary>Where the bar waits while the level is still being built.</summary>
    public const float WaitAt = 0.9f;

    public GameObject panel = null!;
    public Slider loadingslider = null!;
    public Text loadingtext = null!;
    public Text? title;
    /// <summary>What goes out of sight (and out of reach of the keys) while loading: the dialogs, the pause button.</summary>
    public GameObject?[] hide = Array.Empty<GameObject?>();

    private bool[] _hidden = Array.Empty<bool>();

    /// <summary>The background load under way, or null.</summary>
    public SceneLoad? CurrentLoad { get; private set; }

    public bool IsLoading => CurrentLoad is not null;

    /// <summary>
    /// Builds the scene at <paramref name="buildIndex"/> in the background behind the bar (the level it sets up is
    /// <see cref="GlobalScripts.CurrLevelIndex"/>); false, and nothing done, when a load is already under way.
    /// </summary>
    public bool Begin(int buildIndex)
    {
        if (CurrentLoad is not null) return false;
        var load = GameHost.Current.Scenes.LoadSceneAsync(buildIndex);
        load.AllowSceneActivation = false;
        CurrentLoad = load;
        _hidden = new bool[hide.Length];
        for (int i = 0; i < hide.Length; i++)
        {
            _hidden[i] = hide[i] is { ActiveSelf: true };
            hide[i]?.SetActive(false);
        }
        int level = GlobalScripts.CurrLevelIndex;
        if (title is not null && level >= 0 && level < LevelTable.LevelCount)
            title.Content = $"Level {level + 1} · {MissionTexts.MachineOf(level)}";
        loadingslider.Value = 0f;
        loadingtext.Content = MissionOneSelection.PercentText(0f);
        panel.SetActive(true);
        Log.Info($"Loading level {level} in the background");
        return true;
    }

    protected override void Update()
    {
        var load = CurrentLoad;
        if (load is null || load.AllowSceneActivation) return;
        if (!GameHost.Current.Scenes.IsLoadPending)
        {
            // The build failed (the log says why): the level stays as it was, with its dialog back.
            Log.Warning("The next level could not be built; staying on this one.");
            CurrentLoad = null;
            panel.SetActive(false);
            for (int i = 0; i < hide.Length; i++)
                if (_hidden[i]) hide[i]?.SetActive(true);
            return;
        }
        // The old level stands still under the shade (a button that began the load set the time scale to 1).
        Time.TimeScale = 0f;
        float top = load.Progress >= 0.9f ? 1f : WaitAt;
        float value = MathF.Min(top, loadingslider.Value + Time.UnscaledDeltaTime * FillPerSecond);
        loadingslider.Value = value;
        loadingtext.Content = MissionOneSelection.PercentText(value);
        if (value >= 1f)
        {
            // The new level goes live at the start of the next frame, and starts with the clock running.
            load.AllowSceneActivation = true;
            Time.TimeScale = 1f;
        }
    }
}
