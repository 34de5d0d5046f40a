using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The privacy panel a menu carries: the "Privacy" button (top right), the privacy text on a card, its
/// close button and the consent switch. The card asks for its ad placement through <see cref="PrivacyPolicyAd"/>.
/// </summary>
public static class PrivacyPanel
{
    private static readonly Color Card = new(0.07f, 0.1f, 0.16f, 0.96f);
    private static readonly Color Accent = new(0.98f, 0.7f, 0.1f);
    private static readonly Color Calm = new(0.22f, 0.45f, 0.78f);

    public static PrivacyPanelParts Build(Transform canvas, int bannerPlacement = AdPlacements.MainMenu)
    {
        var holder = new GameObject("PrivacyPolicy", canvas);
        Ui.Rect(holder).Fill();
        var open = Ui.Button(holder.Transform, "privacyButton", Strings.Text("privacy.button"), new Vector2(1, 1), new Vector2(-20, -18), new Vector2(180, 56), Calm, null, 24).GameObject;

        var view = Ui.FullPanel(holder.Transform, "scrollview", new Color(0, 0, 0, 0.55f));
        var card = Ui.Panel(view.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(900, 560), Card);
        Ui.Rect(card).GrowsWithUiScale = true;
        card.GetComponent<Image>()!.CornerRadius = 20;
        Ui.Label(card.Transform, "Title", Strings.Text("privacy.title"), 38, Accent, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(820, 56)).Bold = true;
        var body = Ui.Label(card.Transform, "Content", "", 19, new Color(0.93f, 0.95f, 1f), new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(840, 360), TextAnchor.UpperLeft);
        var state = Ui.Label(card.Transform, "ConsentState", "", 22, Color.White, new Vector2(0, 0), new Vector2(30, 30), new Vector2(460, 56), TextAnchor.MiddleLeft);
        var consent = card.AddComponent<ConsentControl>();
        var withdraw = Ui.Button(card.Transform, "withdrawbutton", Strings.Text("privacy.withdraw"), new Vector2(1, 0), new Vector2(-30, 26), new Vector2(300, 60), Calm, consent.On_withdraw, 24).GameObject;
        var agree = Ui.Button(card.Transform, "consentokMainbutton", Strings.Text("privacy.agree"), new Vector2(1, 0), new Vector2(-30, 26), new Vector2(340, 60), Calm, consent.On_consentokMainbutton, 22).GameObject;
        consent.state = state; consent.withdrawbutton = withdraw; consent.consentokMainbutton = agree;
        // The close button sits on the shade, so keyboard and gamepad focus kept inside the open panel reaches it.
        var cross = Ui.Button(view.Transform, "crossbt", "X", new Vector2(0.5f, 0.5f), new Vector2(430, 262), new Vector2(64, 64), Accent, null, 30).GameObject;

        var text = holder.AddComponent<Privacy_PolicyUIText>(t => t.privacyUI = new[] { body });
        view.AddComponent<PrivacyPolicyAd>(a => a.placeholderName = bannerPlacement);
        var policy = holder.AddComponent<privacypolicy>(p => { p.scrollview = view; p.crossbt = cross; p.privacyButton = open; });
        open.GetComponent<Button>()!.OnClick.AddListener(policy.OnPrivacyButtonClicked);
        cross.GetComponent<Button>()!.OnClick.AddListener(policy.OnExitButtonClicked);
        // The text component sits on the holder, which is shown, so it asks for the text when the menu starts.
        view.SetActive(false);
        cross.SetActive(false);
        return new PrivacyPanelParts(open, view, cross, policy, text);
    }
}
