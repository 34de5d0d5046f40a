using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>A display of the saved coin total that starts its scene with the total at 0.</summary>
public sealed class Coin_Count : Behaviour
{
    public Text? coin;

    protected override void Start()
    {
        SavedSettings.SetInt(SavedKeys.coinsreward, 0);
        if (coin is not null) coin.Content = Coins.Text(0);
    }

    protected override void Update()
    {
        if (coin is not null) coin.Content = Coins.Text(Coins.Total);
    }
}
