using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

public static partial class GamePlayScene
{
    /// <summary>The pause panel, the result dialogs and the commercial break, with their buttons.</summary>
    private sealed record DialogSet(GameObject Paused, Transform PausedBody, Button Resume, Button PauseRestart, Button PauseMain,
        GameObject Success, Transform SuccessBody, Button Next, Button SuccessRestart, Button SuccessMain,
        GameObject Failed, Button FailRestart, Button FailReset, Button FailMain, GameObject Commercial, LevelLoading Loading);

    private static DialogSet Dialogs(HudSet h, KitView kit)
    {
        var (hud, pauseBtn, chase) = (h.Root, h.PauseBtn, kit.Chase);
        var paused = Dialog(hud, "pausedPanel", Strings.Text("pause.title"), "", out var pausedBody);
        PauseMission(pausedBody);
        var resumeBtn = DialogButton(pausedBody, "ResumeBtn", Strings.Text("pause.resume"), -240, Accent);
        var pauseRestart = DialogButton(pausedBody, "RestartBtn", Strings.Text("dialog.restart"), 0, Calm);
        var pauseMain = DialogButton(pausedBody, "MainMenuBtn", Strings.Text("dialog.main_menu"), 240, Calm);
        PlayViewSettings.PauseSettingsButton(pausedBody, chase);
        paused.SetActive(false);

        var success = Dialog(hud, "successPanel", Strings.Text("success.title"), Strings.Text("success.body"), out var successBody);
        var nextBtn = DialogButton(successBody, "ContinueBtn", Strings.Text("success.next"), -240, Accent);
        var successRestart = DialogButton(successBody, "RestartBtn", Strings.Text("dialog.restart"), 0, Calm);
        var successMain = DialogButton(successBody, "MainMenuBtn", Strings.Text("dialog.main_menu"), 240, Calm);
        success.SetActive(false);

        var failed = Dialog(hud, "failedPanel", Strings.Text("failed.title"), Strings.Text("failed.body"), out var failedBody);
        var failRestart = DialogButton(failedBody, "RestartBtn", Strings.Text("dialog.restart"), -240, Accent);
        var failReset = DialogButton(failedBody, "ResetLevelBtn", Strings.Text("failed.reset_level"), 0, Calm);
        var failMain = DialogButton(failedBody, "MainMenuBtn", Strings.Text("dialog.main_menu"), 240, Calm);
        failed.SetActive(false);

        var commercial = Dialog(hud, "commercialpanel", Strings.Text("ads.break_title"), Strings.Text("ads.break_body"), out _);
        commercial.SetActive(false);

        // Ad placements: the scene's wrapper, the pause and result panels, and the gameplay banner once play has begun.
        var adsWrapper = new GameObject("AdsInitialize");
        adsWrapper.AddComponent<AdsInitialize>();
        adsWrapper.AddComponent<MachineTips>();
        paused.AddComponent<PanelAd>(a => a.placeholderName = AdPlacements.OnPause);
        success.AddComponent<PanelAd>(a => a.placeholderName = AdPlacements.OnSuccess);
        failed.AddComponent<PanelAd>(a => a.placeholderName = AdPlacements.OnFailure);
        commercial.AddComponent<PanelAd>(a => a.placeholderName = AdPlacements.MidScene1);
        pauseBtn.AddComponent<BannerAd>();
        var loading = LoadingScreen(new[] { paused, success, failed, commercial, pauseBtn });
        return new DialogSet(paused, pausedBody, resumeBtn, pauseRestart, pauseMain, success, successBody, nextBtn, successRestart, successMain,
            failed, failRestart, failReset, failMain, commercial, loading);
    }

    /// <summary>
    /// The loading screen of a restart and the next level, over everything else: a shade over the frozen level,
    /// and the selection's bar and percentage under the title of the level to come.
    /// </summary>
    private static LevelLoading LoadingScreen(GameObject?[] hide)
    {
        var canvas = MenuStyle.Canvas("LevelLoadingCanvas", sortOrder: 40);
        var shade = Ui.FullPanel(canvas.Transform, "levelLoading", new Color(0.02f, 0.03f, 0.06f, 0.62f));
        var card = Ui.Panel(shade.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(900, 250), PanelColor.WithAlpha(0.97f));
        card.GetComponent<Image>()!.CornerRadius = 22;
        var title = Ui.Label(card.Transform, "LevelTitle", "", 44, Color.White, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(860, 64));
        title.Bold = true;
        var slider = Ui.Slider(card.Transform, "loadingslider", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(760, 30));
        slider.Interactable = false;
        var text = Ui.Label(card.Transform, "loadingtext", "", 28, Color.White, new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(400, 56));
        text.Bold = true;
        shade.SetActive(false);
        return canvas.AddComponent<LevelLoading>(l =>
        {
            l.panel = shade; l.loadingslider = slider; l.loadingtext = text; l.title = title; l.hide = hide;
        });
    }

    /// <summary>
    /// The pause card grows to hold the level's whole mission statement under its title, above its buttons: the
    /// card the play button took away can be read again at any pause.
    /// </summary>
    private static void PauseMission(Transform card)
    {
        Ui.Rect(card.GameObject).SizeDelta = new Vector2(820, 540);
        // Solid, so the mission card of a level paused before Play does not show through it.
        card.GameObject.GetComponent<Image>()!.Color = PanelColor.WithAlpha(1f);
        var statement = LevelTable.Shared[GlobalScripts.CurrLevelIndex]?.Statement.Shown.Text ?? "";
        var heading = Ui.Label(card, "MissionHeading", Strings.Text("hud.your_mission"), 22, new Color(1f, 0.78f, 0.3f), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(760, 30));
        heading.Bold = true;
        Ui.Label(card, "PauseMission", statement, 24, Color.White, new Vector2(0.5f, 1), new Vector2(0, -144), new Vector2(760, 124));
        if (statement.Length == 0) heading.GameObject.SetActive(false);
    }

    private static GameObject Dialog(Transform parent, string name, string title, string body, out Transform content)
    {
        var shade = Ui.FullPanel(parent, name, new Color(0, 0, 0, 0.45f));
        var card = Ui.Panel(shade.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 380), PanelColor);
        card.GetComponent<Image>()!.CornerRadius = 22;
        Ui.Rect(card).GrowsWithUiScale = true; // takes what of a larger interface size the play view has no room for
        var t = Ui.Label(card.Transform, "Title", title, 52, Color.White, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(760, 70), TextAnchor.MiddleCenter);
        t.Bold = true;
        if (body.Length > 0)
            Ui.Label(card.Transform, "Body", body, 26, new Color(0.85f, 0.9f, 0.98f), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(740, 80));
        content = card.Transform;
        return shade;
    }

    /// <summary>
    /// x is the offset from the card's bottom centre. At 220 wide, buttons at -240, 0 and 240 leave
    /// gaps of 20 and span -350 to 350, inside the card's half-width of 410.
    /// </summary>
    private static Button DialogButton(Transform card, string name, string label, float x, Color color) =>
        Ui.Button(card, name, label, new Vector2(0.5f, 0), new Vector2(x, 40), new Vector2(220, 76), color, null, 30);
}
