using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// One on each drivable work machine (dump truck, excavator, wheel loader). It shows this machine's route on
/// the levels that guide it and turns the guidance arrow toward the next waypoint; it pays coins for every
/// waypoint the machine drives through and counts the on-screen total up; it plays the contact sounds; and
/// the first wall the machine hits wrecks it (and the traffic car hit) and fails the level three seconds later.
/// </summary>
public sealed class WayPointSystem : Behaviour
{

    public GameObject? Arrow;
    public Transform[] TruckWaypointGroup = [];
    public Transform[] ExcavatorWayPointGroup = [];
    public Transform[] LoaderWayPointGroup = [];
    /// <summary>The route the route start sets going: its waypoints, in driving order, are its children.</summary>
    public Transform? ActiveWayPointGroup;
    public Transform[] waypoints = [];
    public int currpoint;
    private bool Looknow;
    private int temp;

    public AudioSource? audiosource1;
    public AudioClip? checkpoint, explotion, metal;
    public bool Truck, Excavator, Loader;
    public GameObject[] Particals = [];
    public Material[] Objs = [];
    public Color black = new(0.09f, 0.08f, 0.075f);
    public Color[] objcolor = [];
    private bool checkwall = true;
    public GameObject[] power_particles = [];
    public GameObject? coin_image;
    public Text? coin;
    public int current;
    public int currentcoins;
    private readonly CoinCounter _counter = new();
    private Action? _show, _hide;

    /// <summary>Coin counts still running.</summary>
    public int CountsRunning => _counter.Running;

    /// <summary>The route is active: the arrow turns every frame.</summary>
    public bool Guiding => Looknow;

    /// <summary>Waypoints in the active route (0 until the route start).</summary>
    public int RouteLength => temp;

    /// <summary>True until the first wall hit.</summary>
    public bool CanCrash => checkwall;

    protected override void Start()
    {
        currentcoins = Coins.Repair();
        if (coin is not null) coin.Content = Coins.Text(currentcoins);
        for (int i = 0; i < Objs.Length && i < objcolor.Length; i++) Objs[i].Color = objcolor[i];
        // The level's file says whose route the arrow leads along: its first machine's, when it has a route.
        var level = LevelTable.Current;
        if (Truck)
        {
            if (level?.GuidesAlongRoute(MachineRole.Truck) == true)
            {
                SetAll(ExcavatorWayPointGroup, false);
                Invoke(nameof(Add), 2f);
            }
            else
            {
                Arrow?.SetActive(false);
                SetAll(TruckWaypointGroup, false);
            }
        }
        if (Excavator)
        {
            if (level?.GuidesAlongRoute(MachineRole.Excavator) == true)
            {
                Invoke(nameof(Add), 2f);
                SetAll(TruckWaypointGroup, false);
            }
            else
            {
                Arrow?.SetActive(false);
                SetAll(ExcavatorWayPointGroup, false);
            }
        }
        if (Loader && level?.GuidesAlongRoute(MachineRole.Loader) == true) Invoke(nameof(Add), 2f);
        foreach (var p in Particals) p.SetActive(false);
    }

    /// <summary>
    /// The route start: the machine's own group becomes the active route (the route set in the scene, else
    /// the children of <see cref="ActiveWayPointGroup"/>); its waypoints and the arrow show, the arrow rides
    /// over this machine and points at the first waypoint.
    /// </summary>
    // The gates this machine has paid for; sized for a long course so a pickup does not grow it.
    private readonly HashSet<GameObject> _taken = new(32);

    public void Add()
    {
        if (waypoints.Length == 0) waypoints = Truck ? TruckWaypointGroup : Excavator ? ExcavatorWayPointGroup : LoaderWayPointGroup;
        if (waypoints.Length == 0 && ActiveWayPointGroup is { } group)
        {
            waypoints = new Transform[group.ChildCount];
            for (int i = 0; i < waypoints.Length; i++) waypoints[i] = group.GetChild(i);
        }
        // A gate the machine already drove through (before the route started) is not shown again: it paid once.
        if (_taken.Count > 0) waypoints = Array.FindAll(waypoints, w => !_taken.Contains(w.GameObject));
        temp = waypoints.Length;
        if (temp == 0) return;
        currpoint = 0;
        foreach (var w in waypoints) w.GameObject.SetActive(true);
        if (Arrow is not null)
        {
            if (Arrow.GetComponent<ArrowMount>() is { } mount) mount.Over = Transform;
            Arrow.SetActive(true);
        }
        Looknow = true;
    }

    protected override void Update()
    {
        _counter.Step(Host.Clock.Time, ref currentcoins, coin, _show ??= coin_imagefunc, _hide ??= coin_imagefalse);
        if (!Looknow || Arrow is null || currpoint < 0 || currpoint >= waypoints.Length) return;
        var at = Arrow.Transform;
        var goal = waypoints[currpoint].Position;
        // The arrow is level over the machine: it turns about the vertical toward the waypoint.
        goal.Y = at.Position.Y;
        if (Vector3.DistanceSquared(goal, at.Position) > 1e-4f) at.LookAt(goal, Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other) => Touched(other.GameObject);

    /// <summary>What another collider entering one of the machine's volumes does.</summary>
    public void Touched(GameObject other)
    {
        if (other.Tag == "waypoint" && other.ActiveSelf)
        {
            Coins.Pay();
            ShowPickupEffect();
            _counter.Icon(Host.Clock.Time);
            current++;
            if (currpoint < temp - 1)
            {
                Play(checkpoint);
                currpoint++;
            }
            else
            {
                Looknow = false;
                Play(checkpoint);
                Arrow?.SetActive(false);
            }
            other.SetActive(false);
            _taken.Add(other);
            coinadder();
        }
        if (other.Tag != "Wall") { Play(metal); return; }
        if (checkwall) Crash(other);
    }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.GameObject);

    /// <summary>What the machine's body touching another collider does.</summary>
    public void Hit(GameObject other)
    {
        if (other.Tag != "Wall") { Play(metal); return; }
        if (checkwall) Crash(other);
    }

    private void Crash(GameObject wall)
    {
        if (wall.Name == Props.CarBodyName) wall.Transform.Parent?.GameObject.GetComponent<RotationHelper>()?.Oncollid();
        checkwall = false;
        Log.Info("Hit A Wall   " + wall.Name);
        foreach (var p in Particals) p.SetActive(true);
        foreach (var m in Objs) m.Color = black;
        Play(explotion);
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        if (VehicleKit.Controller(root.GameObject) is { } vehicle)
        {
            vehicle.CanControl = false;
            vehicle.ToggleEngine();
        }
        GameManager1.instance?.OnFailAfter(3, WreckReason(wall.Name));
    }

    /// <summary>What the failure dialog says after a crash into <paramref name="wall"/> (an object tagged "Wall").</summary>
    public static string WreckReason(string wall)
    {
        string what = wall.Contains("cone", StringComparison.OrdinalIgnoreCase) ? "failed.wrecked_cone"
            : wall.Contains("car", StringComparison.OrdinalIgnoreCase) ? "failed.wrecked_car"
            : wall.Contains("rock", StringComparison.OrdinalIgnoreCase) ? "failed.wrecked_rock"
            : wall.Contains("barrier", StringComparison.OrdinalIgnoreCase) ? "failed.wrecked_barrier"
            : "failed.wrecked_obstacle";
        return Strings.Text(what);
    }

    private void ShowPickupEffect()
    {
        if (power_particles.Length == 0) return;
        if (current >= power_particles.Length) current = 0;
        power_particles[current].SetActive(true);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null) audiosource1?.PlayOneShot(clip);
    }

    private static void SetAll(Transform[] group, bool on)
    {
        foreach (var t in group) t.GameObject.SetActive(on);
    }

    public void coin_imagefunc() => coin_image?.SetActive(true);

    public void coin_imagefalse() => coin_image?.SetActive(false);

    /// <summary>Starts a count of the coin counter up to the saved total: one coin every 0.02 s, after a 2 s wait.</summary>
    public void coinadder() => _counter.Start(Host.Clock.Time);

    /// <summary>Shows the first two waypoints of the loader's route and the arrow.</summary>
    public void snowclear(int unused)
    {
        if (LoaderWayPointGroup.Length > 0) LoaderWayPointGroup[0].GameObject.SetActive(true);
        if (LoaderWayPointGroup.Length > 1) LoaderWayPointGroup[1].GameObject.SetActive(true);
        Arrow?.SetActive(true);
    }
}
