using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.GamePlay;

namespace Snowyard.Game.Tests.Menus;

/// <summary>The settings screen opened from the pause panel leaves its buttons clear of the ad banner along the bottom.</summary>
public sealed class SettingsBannerTests
{
    [Fact]
    public void The_settings_buttons_lie_clear_of_the_banner_at_every_window_shape()
    {
        var ads = new Snowyard.Kits.Ads.HouseAds(new Snowyard.Kits.Ads.HouseAdsOptions { LoadDelaySeconds = 0.5f });
        ads.QuietUntil(1e9); // no interstitial card over the panels
        using var run = new GamePlayRun(3, h => h.SetService<IAdsSdk>(new HouseAdsSdk(ads)));
        run.Play();
        run.Run(2f);
        run.Tap("PauseBtn");
        run.Tap("SettingsBtn");
        run.Step(2);
        Assert.True(run.Object("SettingsBack").ActiveInHierarchy);
        Assert.True(run.Object("AdBanner").ActiveInHierarchy, "no banner showed to test against");

        foreach (var screen in new[] { new Vector2(1280, 720), new Vector2(960, 720), new Vector2(1680, 720), new Vector2(960, 540) })
        {
            var items = new List<UiDrawItem>();
            UiDraw.Collect(run.Scene, screen, items);
            var banner = items.Single(i => i.Kind == UiDrawKind.Image && i.Source.Name == "AdBanner").Rect;
            var settings = run.Object("SettingsBack").Transform.Parent!;
            foreach (var b in items.Where(i => i.Kind == UiDrawKind.Image && i.Source.GetComponent<Button>() is not null && i.Source.Transform.IsChildOf(settings)))
            {
                var r = b.Rect;
                bool overlaps = r.X < banner.X + banner.Width && banner.X < r.X + r.Width && r.Y < banner.Y + banner.Height && banner.Y < r.Y + r.Height;
                Assert.False(overlaps, $"{b.Source.Name} at {r} lies under the banner at {banner} ({screen.X}x{screen.Y})");
            }
        }
    }
}
