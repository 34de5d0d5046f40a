using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Ads;

/// <summary>Draws the house content of <see cref="HouseAds"/> on a canvas above everything else.</summary>
public sealed class HouseAdsOverlay : Behaviour
{
    public const int SortOrder = 100;
    private static readonly Color Card = new(0.1f, 0.14f, 0.22f, 0.97f);
    private static readonly Color Strip = new(0.06f, 0.09f, 0.15f, 0.92f);
    private static readonly Color Gold = new(0.98f, 0.7f, 0.1f);

    public HouseAds Ads = null!;
    private GameObject _banner = null!, _interstitial = null!, _rewarded = null!;
    private Text _bannerText = null!, _interstitialText = null!, _rewardedText = null!;
    private float _rewardedLeft;

    public override int ExecutionOrder => -1000; // closes on Escape before the scene's own Escape handling sees the key

    protected override void Awake()
    {
        GameObject.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        var root = Transform;

        _banner = new GameObject("AdBanner", root);
        Ui.Rect(_banner).At(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 30));
        var br = Ui.Rect(_banner);
        br.AnchorMin = new Vector2(0, 0); br.AnchorMax = new Vector2(1, 0); br.Pivot = new Vector2(0.5f, 0);
        _banner.AddComponent<Image>(i => { i.Color = Strip; i.RaycastTarget = false; });
        _bannerText = Ui.Label(_banner.Transform, "Text", "", 18, new Color(0.95f, 0.97f, 1f));
        Ui.Label(_banner.Transform, "Badge", "Snowyard", 16, Gold, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(110, 30), TextAnchor.MiddleLeft).Bold = true;

        _interstitial = Ui.FullPanel(root, "AdInterstitial", new Color(0, 0, 0, 0.6f));
        _interstitial.AddComponent<Button>().OnClick.AddListener(Ads.CloseInterstitial);
        var card = Ui.Panel(_interstitial.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 300), Card);
        card.GetComponent<Image>()!.CornerRadius = 20;
        Ui.Rect(card).GrowsWithUiScale = true;
        Ui.Label(card.Transform, "Title", Strings.Text("ads.from_the_yard"), 34, Gold, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(560, 50)).Bold = true;
        _interstitialText = Ui.Label(card.Transform, "Tip", "", 26, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 120));
        Ui.Button(card.Transform, "AdCloseButton", Strings.Text("ads.close"), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(200, 60), Gold.WithAlpha(0.95f), Ads.CloseInterstitial, 28);

        _rewarded = Ui.FullPanel(root, "AdRewarded", new Color(0, 0, 0, 0.6f));
        _rewarded.AddComponent<Button>().OnClick.AddListener(() => Ads.CloseRewarded(false));
        var rcard = Ui.Panel(_rewarded.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 300), Card);
        rcard.GetComponent<Image>()!.CornerRadius = 20;
        Ui.Rect(rcard).GrowsWithUiScale = true;
        Ui.Label(rcard.Transform, "Title", Strings.Text("ads.word_from_the_yard"), 34, Gold, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(560, 50)).Bold = true;
        _rewardedText = Ui.Label(rcard.Transform, "Tip", "", 26, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 120));
        Ui.Button(rcard.Transform, "AdCloseButton", Strings.Text("ads.close"), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(200, 60), Gold.WithAlpha(0.95f), () => Ads.CloseRewarded(false), 28);
        Refresh();
    }

    public void Refresh()
    {
        if (_banner is null) return;
        bool content = Ads.Options.HouseContent;
        _banner.SetActive(content && Ads.BannerOnScreen is not null);
        _interstitial.SetActive(content && Ads.InterstitialOnScreen is not null);
        _rewarded.SetActive(content && Ads.RewardedOnScreen is not null);
        string tip = Ads.CurrentTip;
        var strings = Strings.Current;
        if (strings.Has(tip)) tip = strings[tip];
        _bannerText.Content = tip;
        _interstitialText.Content = tip;
        _rewardedText.Content = tip;
    }

    public void ShowRewarded(float seconds)
    {
        _rewardedLeft = seconds;
        Refresh();
    }

    protected override void Update()
    {
        Ads.Tick();
        var input = Host.Input;
        bool back = input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.JoystickButton1);
        if (Ads.InterstitialOnScreen is not null && back)
        {
            Ads.CloseInterstitial();
            Swallow(input);
        }
        else if (Ads.RewardedOnScreen is not null)
        {
            if (back)
            {
                Ads.CloseRewarded(false);
                Swallow(input);
            }
            else if ((_rewardedLeft -= Host.Clock.UnscaledDeltaTime) <= 0f) Ads.CloseRewarded(true);
        }
    }

    // The key that closed the card is used up, so the panel behind it does not also go back.
    private static void Swallow(InputState input)
    {
        input.ConsumeKeyDown(KeyCode.Escape);
        input.ConsumeKeyDown(KeyCode.JoystickButton1);
    }
}
