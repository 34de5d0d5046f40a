using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Paths;

namespace Snowyard.Game.Tests.Route;

/// <summary>
/// A machine with its waypoint system, the guidance arrow, a route of gates, three pickup effects, a coin
/// counter, a barrier and a traffic car on a path, on a headless host with recorded sounds. Contacts are
/// handed to the component as the physics would hand them.
/// </summary>
internal sealed class WayPointYard : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly RecordingAudio Audio;
    public WayPointSystem Way = null!;
    public GameObject Arrow = null!;
    public GameObject[] Gates = [];
    public GameObject[] Effects = [];
    public GameObject Barrier = null!, Cone = null!;
    public GameObject Car = null!;
    public RotationHelper CarHelper = null!;
    public PathFollower CarPath = null!;
    public Text Coin = null!;
    public Material Paint = null!;
    public readonly FakeVehicle Vehicle = new();
    public readonly AudioClip Checkpoint = Clip("checkpoint"), Metal = Clip("metal"), Boom = Clip("explosion");
    private readonly Func<GameObject, IVehicleControl?> _oldController;

    public static readonly Color Yellow = new(0.95f, 0.7f, 0.05f);

    public WayPointYard(int level, int gates = 4, int? coins = null, bool truck = true, bool excavator = false, Action<GameHost>? before = null)
    {
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GlobalScripts.CurrLevelIndex = level;
        Audio = new RecordingAudio(Host.Clock);
        Host.SetService<IAudioBackend>(Audio);
        if (coins is { } c) SavedSettings.SetInt(SavedKeys.coinsreward, c);
        before?.Invoke(Host);
        _oldController = VehicleKit.Controller;
        VehicleKit.Controller = go => go.Name == "Machine" ? Vehicle : null;

        Host.Scenes.AddToBuild(new SceneDefinition("Yard", _ =>
        {
            Arrow = new GameObject("Arrow");
            Gates = new GameObject[gates];
            for (int i = 0; i < gates; i++)
            {
                Gates[i] = new GameObject($"Gate{i}") { Tag = "waypoint" };
                Gates[i].Transform.Position = new Vector3(i * 10 + 10, 0, 20 * (i % 2 == 0 ? 1 : -1));
            }
            Effects = new GameObject[3];
            for (int i = 0; i < 3; i++) { Effects[i] = new GameObject($"Effect{i}"); Effects[i].SetActive(false); }
            Barrier = new GameObject("Barrier") { Tag = "Wall" };
            Cone = new GameObject("Cone");
            Car = new GameObject("TrafficCar");
            var body = new GameObject(Props.CarBodyName, Car.Transform) { Tag = "Wall" };
            var fire = new GameObject("Fire", Car.Transform);
            var carPaint = new Material(Color.White);
            CarPath = Car.AddComponent<PathFollower>(f => { f.Loop = true; f.SetPoints([new Vector3(0, 0, 50), new Vector3(40, 0, 50)]); });
            CarHelper = Car.AddComponent<RotationHelper>(h => { h.fire = fire; h.CarMaterial = carPaint; h.CarColor = Color.White; });
            GC.KeepAlive(body);
            var ui = Ui.Canvas("HUD");
            Coin = Ui.Label(ui.Transform, "coin", "", 30, Color.White);
            var coinImage = new GameObject("coin_image");
            Paint = new Material(Color.Black);
            var machine = new GameObject("Machine");
            var source = machine.AddComponent<AudioSource>();
            var smoke = new GameObject("Smoke", machine.Transform);
            Way = machine.AddComponent<WayPointSystem>(w =>
            {
                w.Truck = truck; w.Excavator = excavator;
                w.Arrow = Arrow;
                var route = Gates.Select(g => g.Transform).ToArray();
                if (truck) w.TruckWaypointGroup = route; else w.ExcavatorWayPointGroup = route;
                w.audiosource1 = source; w.checkpoint = Checkpoint; w.metal = Metal; w.explotion = Boom;
                w.Particals = [smoke];
                w.Objs = [Paint]; w.objcolor = [Yellow];
                w.power_particles = Effects;
                w.coin = Coin; w.coin_image = coinImage;
            });
        }));
        Host.Scenes.LoadScene(0);
        Host.Step(Frame);
    }

    private static AudioClip Clip(string name) => AudioClip.FromPcm(name, new float[64], 1, 44100);

    public void Run(float seconds) => Host.Run(seconds, Frame);

    /// <summary>Drives through a gate (shown first: a level without a guided route hides the machine's own gates).</summary>
    public void Take(int gate)
    {
        Gates[gate].SetActive(true);
        Way.Touched(Gates[gate]);
    }

    public int Saved => SavedSettings.GetInt(SavedKeys.coinsreward, 0);

    public void Dispose()
    {
        VehicleKit.Controller = _oldController;
        Host.Dispose();
    }
}

internal sealed class FakeVehicle : IVehicleControl
{
    public int Toggles;
    public bool CanControl { get; set; } = true;
    public float MaxSpeed { get; set; }
    public float BrakeTorque { get; set; }
    public float MaxEngineSoundVolume { get; set; }
    public float BrakeInput { get; set; }
    public bool EngineRunning { get; private set; } = true;
    public float Speed => 0;
    public int Direction => 1;
    public void ToggleEngine() { Toggles++; EngineRunning = !EngineRunning; }
}

public sealed class WayPointTests
{
    [Theory]
    [InlineData(14, true, false, true)]    // a truck route level: the route starts 2 s in
    [InlineData(7, true, false, true)]     // a dump-truck course: its route is guided too
    [InlineData(13, true, false, false)]   // the truck on a level it does not lead: no route
    [InlineData(5, false, true, false)]    // the route is the first machine's: the big truck's level guides no excavator
    [InlineData(10, false, true, false)]
    public void The_route_starts_two_seconds_in_on_its_levels_and_the_arrow_is_hidden_elsewhere(int level, bool truck, bool excavator, bool routed)
    {
        using var y = new WayPointYard(level, truck: truck, excavator: excavator);
        Assert.Equal(0, y.Way.RouteLength);
        y.Run(1.9f);
        Assert.False(y.Way.Guiding);
        y.Run(0.2f);
        Assert.Equal(routed, y.Way.Guiding);
        Assert.Equal(routed, y.Arrow.ActiveSelf);
        Assert.Equal(routed ? 4 : 0, y.Way.RouteLength);
        // Without a route the machine's own gates are hidden; with one they show.
        Assert.All(y.Gates, g => Assert.Equal(routed, g.ActiveSelf));
        Assert.Equal(WayPointYard.Yellow, y.Paint.Color); // the normal colour is put back at set-up
    }

    [Fact]
    public void Before_any_route_start_the_first_gate_pays_plays_both_sounds_and_ends_the_guidance()
    {
        using var y = new WayPointYard(14, coins: 30);
        y.Way.Touched(y.Gates[2]);
        Assert.Equal(40, y.Saved);
        Assert.False(y.Arrow.ActiveSelf);
        Assert.False(y.Way.Guiding);
        Assert.False(y.Gates[2].ActiveSelf);
        Assert.Equal(1, y.Audio.Count(y.Checkpoint));
        Assert.Equal(1, y.Audio.Count(y.Metal));
        // Entered again (the volume reported twice), the hidden gate does not pay a second time.
        y.Way.Touched(y.Gates[2]);
        Assert.Equal(40, y.Saved);
    }

    [Fact]
    public void A_gate_driven_through_before_the_route_starts_is_not_shown_again_and_pays_once()
    {
        using var y = new WayPointYard(14, gates: 3, coins: 0);
        y.Way.Touched(y.Gates[0]);
        y.Run(2.1f);
        Assert.False(y.Gates[0].ActiveSelf);
        Assert.True(y.Gates[1].ActiveSelf && y.Gates[2].ActiveSelf);
        Assert.Equal(2, y.Way.waypoints.Length);
        y.Way.Touched(y.Gates[0]);
        y.Way.Touched(y.Gates[1]);
        y.Way.Touched(y.Gates[2]);
        Assert.Equal(30, y.Saved);
        Assert.False(y.Arrow.ActiveSelf); // the last gate left ends the guidance
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 3, 0, 4, 1, 2 })]
    public void Each_gate_entered_advances_the_route_by_one_whatever_its_place_and_the_last_hides_the_arrow(int[] order)
    {
        using var y = new WayPointYard(14, gates: 5);
        y.Run(2.1f);
        Assert.True(y.Arrow.ActiveSelf);
        for (int k = 0; k < order.Length; k++)
        {
            y.Way.Touched(y.Gates[order[k]]);
            y.Host.Step(WayPointYard.Frame);
            if (k < order.Length - 1)
            {
                Assert.Equal(k + 1, y.Way.currpoint);
                Assert.True(y.Arrow.ActiveSelf);
                // The arrow turns toward the waypoint it now points at.
                var to = y.Way.waypoints[y.Way.currpoint].Position - y.Arrow.Transform.Position;
                to.Y = 0;
                Assert.True(Vector3.Dot(Vector3.Normalize(to), y.Arrow.Transform.Forward) > 0.99f);
            }
        }
        Assert.Equal(order.Length - 1, y.Way.currpoint);
        Assert.False(y.Arrow.ActiveSelf);
        Assert.False(y.Way.Guiding);
        Assert.Equal(order.Length * 10, y.Saved);
    }

    [Fact]
    public void Nine_pickups_use_the_three_effects_in_a_ring()
    {
        using var y = new WayPointYard(7, gates: 9);
        var shown = new List<int>();
        foreach (var gate in y.Gates)
        {
            foreach (var e in y.Effects) e.SetActive(false);
            gate.SetActive(true);
            y.Way.Touched(gate);
            shown.Add(Array.FindIndex(y.Effects, e => e.ActiveSelf));
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2 }, shown);
        // The coin icon shows from 1 s to 2 s after the last pickup.
        var icon = y.Host.Scenes.ActiveScene.FindIncludingInactive("coin_image")!;
        y.Run(1.05f);
        Assert.True(icon.ActiveSelf);
        y.Run(1.0f);
        Assert.False(icon.ActiveSelf);
    }

    [Fact]
    public void Only_the_first_of_two_wall_hits_wrecks_the_machine()
    {
        using var y = new WayPointYard(7);
        y.Way.Hit(y.Barrier);
        y.Way.Hit(y.Barrier);
        y.Way.Touched(y.Barrier);
        Assert.Equal(1, y.Host.Log.Count("Hit A Wall   Barrier"));
        Assert.Equal(1, y.Audio.Count(y.Boom));
        Assert.Equal(0, y.Audio.Count(y.Metal)); // the spent walls are silent
        Assert.Equal(1, y.Vehicle.Toggles);
        Assert.False(y.Vehicle.CanControl);
        Assert.False(y.Vehicle.EngineRunning);
        Assert.Equal(y.Way.black, y.Paint.Color);
        Assert.True(y.Host.Scenes.ActiveScene.FindIncludingInactive("Smoke")!.ActiveSelf);
        // Any other contact plays the metal knock and wrecks nothing.
        y.Way.Hit(y.Cone);
        Assert.Equal(1, y.Audio.Count(y.Metal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_traffic_car_hit_stops_burns_and_darkens_and_another_wall_leaves_the_traffic_alone(bool hitTheCar)
    {
        using var y = new WayPointYard(7);
        var fire = y.Car.Transform.Find("Fire")!.GameObject;
        Assert.False(fire.ActiveSelf);
        y.Way.Hit(hitTheCar ? y.Car.Transform.Find(Props.CarBodyName)!.GameObject : y.Barrier);
        Assert.Equal(hitTheCar, y.CarPath.IsPaused);
        Assert.Equal(hitTheCar, fire.ActiveSelf);
        Assert.Equal(hitTheCar ? y.CarHelper.DistroyColor : y.CarHelper.CarColor, y.CarHelper.CarMaterial!.Color);
        Assert.Equal(1, y.Host.Log.Count("Hit A Wall   " + (hitTheCar ? Props.CarBodyName : "Barrier")));
        var before = y.Car.Transform.Position;
        y.Run(0.5f);
        Assert.Equal(hitTheCar, y.Car.Transform.Position == before);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_traffic_car_spins_its_wheels_only_with_exactly_four(int wheels, bool turns)
    {
        using var y = new WayPointYard(7);
        y.CarHelper.multiplier = 9; // 90 degrees a second
        y.CarHelper.tire = Enumerable.Range(0, wheels).Select(i => new GameObject($"Wheel{i}", y.Car.Transform)).ToArray();
        y.Run(0.5f);
        foreach (var t in y.CarHelper.tire)
        {
            float angle = MathUtil.Angle(Quaternion.Identity, t.Transform.LocalRotation);
            if (turns) Assert.InRange(angle, 40f, 50f);
            else Assert.Equal(0f, angle, 3);
        }
    }

    [Fact]
    public void The_counter_waits_two_seconds_shows_the_old_total_then_counts_in_steps_and_a_second_count_joins_the_first()
    {
        using var y = new WayPointYard(7, coins: 20);
        Assert.Equal("20", y.Coin.Content);
        var seen = new List<(double T, string Text)>();
        void Watch(float seconds)
        {
            for (double end = y.Host.Clock.Time + seconds; y.Host.Clock.Time < end - 1e-6;)
            {
                y.Host.Step(0.005f);
                if (seen.Count == 0 || seen[^1].Text != y.Coin.Content) seen.Add((y.Host.Clock.Time, y.Coin.Content));
            }
        }
        double t0 = y.Host.Clock.Time;
        y.Take(0);
        Watch(2.1f);
        Assert.Equal(30, y.Way.currentcoins); // the shown count jumped to the saved total on its first step
        y.Take(1); // a second pickup while the first count is still running
        Watch(2.6f);
        var values = seen.Select(s => int.Parse(s.Text)).ToList();
        Assert.Equal(Enumerable.Range(20, 21), values); // 20, 21, … 40: once each, never back
        Assert.True(seen[1].T - t0 >= 2.0, "the count began before the 2 s wait");
        for (int i = 2; i < seen.Count; i++) Assert.InRange(seen[i].T - seen[i - 1].T, 0.015, 0.03);
        Assert.Equal(40, y.Way.currentcoins);
    }

    [Theory]
    [InlineData("-5", 0)]
    [InlineData("int:-2147483648", 0)]
    [InlineData("text:abc", 0)]
    [InlineData("text:  70 ", 70)]
    [InlineData("text:-40", 0)]
    [InlineData("text:99999999999", int.MaxValue)]
    [InlineData("text:1e30", int.MaxValue)]
    public void A_bad_saved_coin_total_is_repaired_at_set_up_with_one_log_line(string saved, int expected)
    {
        using var y = new WayPointYard(7, before: h =>
        {
            if (saved.StartsWith("text:", StringComparison.Ordinal)) h.Settings.SetString(SavedKeys.coinsreward, saved[5..]);
            else h.Settings.SetInt(SavedKeys.coinsreward, int.Parse(saved.Replace("int:", ""), System.Globalization.CultureInfo.InvariantCulture));
        });
        Assert.Equal(expected, y.Saved);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), y.Coin.Content);
        Assert.Single(y.Host.Log.Lines, l => l.Text.Contains("\"coinsreward\""));
    }

    [Fact]
    public void A_good_total_is_left_alone_and_the_top_total_does_not_wrap_round()
    {
        using var y = new WayPointYard(7, coins: int.MaxValue - 5);
        Assert.DoesNotContain(y.Host.Log.Lines, l => l.Text.Contains("\"coinsreward\""));
        y.Take(0);
        y.Take(1);
        Assert.Equal(int.MaxValue, y.Saved);
        y.Run(2.2f); // the count ends at the top instead of running on for ever
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), y.Coin.Content);
    }

    [Fact]
    public void A_pickup_its_icon_and_its_count_make_no_garbage_once_warmed()
    {
        // One gate more than are taken, so the level does not end (and its dialog open) inside the measure.
        using var y = new WayPointYard(7, gates: 4, coins: 0);
        y.Take(0);
        y.Run(3);
        foreach (var g in y.Gates) g.SetActive(true);
        y.Way.audiosource1 = null; // the test's recording of sounds keeps a growing list
        long from = GC.GetAllocatedBytesForCurrentThread();
        y.Way.Touched(y.Gates[1]);
        y.Run(1.5f);
        y.Way.Touched(y.Gates[2]); // a second count started while the first is waiting
        y.Run(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - from);
        Assert.Equal(0, y.Way.CountsRunning);
        Assert.Equal("30", y.Coin.Content);
    }

    [Fact]
    public void The_big_truck_starts_a_count_on_any_volume_and_it_ends_unchanged_without_coins()
    {
        using var y = new WayPointYard(1, coins: 50);
        var truck = new GameObject("BigTruck");
        var text = Ui.Label(Ui.Canvas("BigHud").Transform, "coin", "", 30, Color.White);
        var keeper = truck.AddComponent<Big_Truck_Manager>(b => { b.coin = text; b.power_particles = y.Effects; });
        y.Host.Step(WayPointYard.Frame);
        Assert.Equal("50", text.Content);
        text.Content = "marker";
        keeper.Touched(y.Cone);
        y.Run(2.3f);
        Assert.Equal("marker", text.Content);
        Assert.Equal(50, keeper.currentcoins);
        y.Gates[0].SetActive(true);
        keeper.Touched(y.Gates[0]);
        Assert.Equal(60, y.Saved);
        Assert.True(y.Effects[0].ActiveSelf);
        Assert.Equal(1, keeper.NextEffect);
        y.Run(2.6f); // at 60 frames a second a 0.02 s step lasts two frames
        Assert.Equal("60", text.Content);
    }

    [Fact]
    public void A_coin_display_starts_its_scene_at_zero_and_follows_the_saved_total()
    {
        using var y = new WayPointYard(7, coins: 90);
        var text = Ui.Label(Ui.Canvas("Shop").Transform, "coin", "", 30, Color.White);
        new GameObject("Coins").AddComponent<Coin_Count>(c => c.coin = text);
        y.Host.Step(WayPointYard.Frame);
        Assert.Equal(0, y.Saved);
        SavedSettings.SetInt(SavedKeys.coinsreward, 30);
        y.Host.Step(WayPointYard.Frame);
        Assert.Equal("30", text.Content);
    }
}
