using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The snow of a level's lane while clearing it is the objective: keeps the snow readout telling how many
/// piles are left, and when the last piece is in a bucket, counts the objective done (once).
/// </summary>
public sealed class SnowLane : Behaviour
{
    /// <summary>The lane's pieces ("Left", "Right", "Center"); a collected piece is hidden.</summary>
    public GameObject[] Pieces = Array.Empty<GameObject>();

    /// <summary>Pieces still lying in the lane.</summary>
    public int Left { get; private set; } = -1;

    public bool Cleared { get; private set; }

    /// <summary>The readout's line; its parent panel shows while the lane is being cleared and a while after.</summary>
    public Text? Readout;

    /// <summary>A puff of snow where a piece goes into a bucket (if assigned).</summary>
    public ParticleEmitter? Puff;

    private bool[] _lying = Array.Empty<bool>();

    // The line's texts, made once a count (a frame allocates nothing).
    public static string ClearedText => Strings.Text("hud.lane_clear");

    protected override void Start()
    {
        Readout ??= GameObject.Scene.FindObjectOfType<SnowReadout>(includeInactive: true)?.Line;
        _lying = new bool[Pieces.Length];
        for (int i = 0; i < Pieces.Length; i++) _lying[i] = Pieces[i].ActiveSelf;
    }

    protected override void Update()
    {
        if (Cleared) return;
        int left = 0;
        for (int i = 0; i < Pieces.Length; i++)
        {
            bool lying = Pieces[i].ActiveSelf;
            if (lying) left++;
            else if (i < _lying.Length && _lying[i] && Puff is not null)
            {
                Puff.Transform.Position = Pieces[i].Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0);
                Puff.Burst(18);
            }
            if (i < _lying.Length) _lying[i] = lying;
        }
        if (left == 0)
        {
            Cleared = true;
            Left = 0;
            Log.Info("Snow lane cleared");
            if (Readout is not null)
            {
                Readout.Content = ClearedText;
                Readout.GameObject.GetComponentInParent<SnowReadout>()?.HideIn(5f);
            }
            ObjectiveHandler.instance?.EnemyKilled();
            return;
        }
        if (Readout is null) return;
        if (left != Left) Readout.Content = TextFor(left);
        Left = left;
        // The count shows once play has begun, not under the mission card.
        if (GameManager1.instance is not { HasStarted: false }) Readout.Transform.Parent?.GameObject.SetActive(true);
    }

    public static string TextFor(int left) => Strings.CountText("hud.snow_piles", left);
}
