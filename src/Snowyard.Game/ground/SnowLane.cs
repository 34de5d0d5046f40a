using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The snow of a level's lane while clearing it is the objective: keeps the snow readout telling how many
/// drifts are left (a drift is its centre and its two side pieces, and counts while any of them still lies), shows
/// the ring marking each drift still to take, and when the last piece is in a bucket, counts the objective done (once).
/// </summary>
public sealed class SnowLane : Behaviour
{
    /// <summary>The lane's pieces ("Left", "Right", "Center"); a collected piece is hidden.</summary>
    public GameObject[] Pieces = Array.Empty<GameObject>();

    /// <summary>The ring marking each drift on the ground, by drift (if assigned): hidden once its drift is taken.</summary>
    public GameObject?[] Markers = Array.Empty<GameObject?>();

    /// <summary>Pieces still lying in the lane.</summary>
    public int Left { get; private set; } = -1;

    /// <summary>Drifts still lying in the lane (a drift with any piece left counts): what the readout shows.</summary>
    public int DriftsLeft { get; private set; } = -1;

    /// <summary>The drifts of the lane: the pieces grouped under one object make one drift.</summary>
    public int DriftCount { get; private set; }

    public bool Cleared { get; private set; }

    /// <summary>The readout's line; its parent panel shows while the lane is being cleared and a while after.</summary>
    public Text? Readout;

    /// <summary>A puff of snow where a piece goes into a bucket (if assigned).</summary>
    public ParticleEmitter? Puff;

    private bool[] _lying = Array.Empty<bool>();
    private int[] _driftOf = Array.Empty<int>();
    private int[] _lyingInDrift = Array.Empty<int>();

    // The line's texts, made once a count (a frame allocates nothing).
    public static string ClearedText => Strings.Text("hud.lane_clear");

    protected override void Start()
    {
        Readout ??= GameObject.Scene.FindObjectOfType<SnowReadout>(includeInactive: true)?.Line;
        _lying = new bool[Pieces.Length];
        for (int i = 0; i < Pieces.Length; i++) _lying[i] = Pieces[i].ActiveSelf;
        // The pieces of one drift share their parent; a piece on its own is a drift of its own.
        _driftOf = new int[Pieces.Length];
        var drifts = new List<Transform?>();
        for (int i = 0; i < Pieces.Length; i++)
        {
            var parent = Pieces[i].Transform.Parent;
            int d = parent is null || parent == Transform ? -1 : drifts.IndexOf(parent);
            if (d < 0) { d = drifts.Count; drifts.Add(parent == Transform ? null : parent); }
            _driftOf[i] = d;
        }
        DriftCount = drifts.Count;
        _lyingInDrift = new int[DriftCount];
    }

    protected override void Update()
    {
        if (Cleared) return;
        int left = 0;
        Array.Clear(_lyingInDrift);
        for (int i = 0; i < Pieces.Length; i++)
        {
            bool lying = Pieces[i].ActiveSelf;
            if (lying) { left++; _lyingInDrift[_driftOf[i]]++; }
            else if (i < _lying.Length && _lying[i] && Puff is not null)
            {
                Puff.Transform.Position = Pieces[i].Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0);
                Puff.Burst(18);
            }
            if (i < _lying.Length) _lying[i] = lying;
        }
        int drifts = 0;
        for (int d = 0; d < _lyingInDrift.Length; d++)
        {
            bool lying = _lyingInDrift[d] > 0;
            if (lying) drifts++;
            if (d < Markers.Length && Markers[d] is { } marker && marker.ActiveSelf != lying) marker.SetActive(lying);
        }
        if (left == 0)
        {
            Cleared = true;
            Left = 0;
            DriftsLeft = 0;
            Log.Info("Snow lane cleared");
            if (Readout is not null)
            {
                Readout.Content = ClearedText;
                Readout.GameObject.GetComponentInParent<SnowReadout>()?.HideIn(5f);
            }
            ObjectiveHandler.instance?.EnemyKilled();
            return;
        }
        Left = left;
        bool changed = drifts != DriftsLeft;
        DriftsLeft = drifts;
        if (Readout is null) return;
        if (changed) Readout.Content = TextFor(drifts);
        // The count shows once play has begun, not under the mission card.
        if (GameManager1.instance is not { HasStarted: false }) Readout.Transform.Parent?.GameObject.SetActive(true);
    }

    public static string TextFor(int left) => Strings.CountText("hud.snow_piles", left);
}
