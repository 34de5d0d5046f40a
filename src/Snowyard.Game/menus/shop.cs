using Snowyard.Engine;

// The design names this class in lower case.
#pragma warning disable CS8981
namespace Snowyard.Game;

/// <summary>The store buttons: this game's page, the developer's page and four other titles, only with a network connection.</summary>
public sealed class shop : Behaviour
{
    private StoreLinks? _links;

    public StoreLinks Links => _links ??= StoreLinks.Load();

    public void Rateus() => Open(Links.RateUs);
    public void moregames() => Open(Links.MoreGames);
    public void OtherGame1() => Open(Links.OtherTitles[0]);
    public void OtherGame2() => Open(Links.OtherTitles[1]);
    public void OtherGame3() => Open(Links.OtherTitles[2]);
    public void OtherGame4() => Open(Links.OtherTitles[3]);

    private static void Open(StoreLink? link)
    {
        var device = GamePlatform.Device;
        if (!device.IsNetworkReachable || link is null) return;
        device.OpenAddress(link.Address);
    }
}
