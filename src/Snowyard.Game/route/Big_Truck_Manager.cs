using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// On the big truck: pays and shows coins for the waypoints it drives through; any volume it drives into
/// starts a count of the coin counter.
/// </summary>
public sealed class Big_Truck_Manager : Behaviour
{
    public GameObject[] power_particles = [];
    public GameObject? coin_image;
    private int current;
    public int current1;
    public int currentcoins;
    public Text? coin;
    private readonly CoinCounter _counter = new();
    private Action? _show, _hide;

    /// <summary>Index of the next pickup effect.</summary>
    public int NextEffect => current;

    /// <summary>Coin counts still running.</summary>
    public int CountsRunning => _counter.Running;

    protected override void Update() => _counter.Step(Host.Clock.Time, ref currentcoins, coin, _show ??= coin_imagefunc, _hide ??= coin_imagefalse);

    protected override void Start()
    {
        currentcoins = Coins.Repair();
        if (coin is not null) coin.Content = Coins.Text(currentcoins);
    }

    protected override void OnTriggerEnter(Collider other) => Touched(other.GameObject);

    public void Touched(GameObject other)
    {
        if (other.Tag == "waypoint" && other.ActiveSelf)
        {
            Coins.Pay();
            if (power_particles.Length > 0)
            {
                if (current >= power_particles.Length) current = 0;
                power_particles[current].SetActive(true);
            }
            _counter.Icon(Host.Clock.Time);
            current++;
            other.SetActive(false);
        }
        coinadder();
    }

    public void coin_imagefunc() => coin_image?.SetActive(true);

    public void coin_imagefalse() => coin_image?.SetActive(false);

    public void coinadder() => _counter.Start(Host.Clock.Time);
}
