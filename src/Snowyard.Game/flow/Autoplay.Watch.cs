using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// What the driver watches — the result panels, the buttons it presses, the flags, delivery spots and snow lanes —
/// found once per scene: the gameplay scene holds them all, shown or hidden, from its build on, so each frame
/// only checks whether they are shown and never walks the scene.
/// </summary>
public sealed partial class Autoplay
{
    private static readonly HashSet<string> WatchedNames = new(StringComparer.Ordinal)
    {
        "successPanel", "failedPanel", "PlayButton", "StartOk", "LoaderUIbtn", "RCCUIbtn",
        "Camswitch", "PickupCamera", "ForkliftControls", "RCCCanvas", "Camswitchfinal", "DropCamera", "finalpoint",
    };

    private static readonly string[] Axes = { "Mouse X", "Mouse Y", "Joystick Move X", "Joystick Move Y", "Horizontal" };
    private static readonly KeyCode[] Keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space };

    private Scene? _watched;
    private readonly Dictionary<string, List<GameObject>> _named = new(StringComparer.Ordinal);
    private readonly List<GameObject> _checkpoints = new();
    private readonly List<GameObject> _markers = new(); // checkpoints and delivery spots, in hierarchy order
    private readonly List<SnowLane> _lanes = new();

    /// <summary>Finds what the driver watches in <paramref name="scene"/>, once (again only when the scene is replaced).</summary>
    private void Watch(Scene scene)
    {
        if (ReferenceEquals(scene, _watched)) return;
        _watched = scene;
        _named.Clear();
        _checkpoints.Clear();
        _markers.Clear();
        _lanes.Clear();
        foreach (var go in scene.AllObjects())
        {
            if (WatchedNames.Contains(go.Name))
            {
                if (!_named.TryGetValue(go.Name, out var list)) _named[go.Name] = list = new List<GameObject>();
                list.Add(go);
            }
            bool flag = go.GetComponent<Checkpoint>() is not null;
            if (flag) _checkpoints.Add(go);
            if (flag || go.GetComponent<parkingpoint>() is not null) _markers.Add(go);
            if (go.GetComponent<SnowLane>() is { } lane) _lanes.Add(lane);
        }
    }

    /// <summary>The first shown object of a watched name, as <see cref="Scene.Find"/> would answer.</summary>
    private GameObject? Shown(string name) => _named.TryGetValue(name, out var list) ? FirstShown(list) : null;

    private static GameObject? FirstShown(List<GameObject> objects)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }
}
