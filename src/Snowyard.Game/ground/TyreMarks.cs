using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Vehicles;
using EngineTerrain = Snowyard.Engine.Terrain;

namespace Snowyard.Game;

/// <summary>
/// Tyre and track marks pressed into the snow where the machines drive: each wheel that touches a terrain and
/// rolls paints the alpha sample under it a little darker (snow packed down to the grey of the gravel layer),
/// one sample at a time as it moves on, so only the changed sample is sent to the picture. The marks stay for
/// the level; when the terrain is reset at the level's end (<see cref="Restore"/>) every terrain that was marked
/// gets its surface back as it was before the first mark. Nothing is allocated per frame once a terrain has
/// had its first mark (its backup is taken then).
/// </summary>
public sealed class TyreMarks : Behaviour
{
    private const int Snow = 0, Gravel = 2;
    private const int MaxWheels = 64;

    /// <summary>The terrains marks can be pressed into.</summary>
    public EngineTerrain[] Terrains = [];

    /// <summary>The machines that leave marks.</summary>
    public VehicleController[] Machines = [];

    /// <summary>Share of the snow one pass packs down (a sample driven over again darkens further, up to <see cref="Deepest"/>).</summary>
    public float Press = 0.4f;

    /// <summary>The most of a sample's weight the marks may take from the snow.</summary>
    public float Deepest = 0.7f;

    /// <summary>Slowest speed that leaves a mark, km/h.</summary>
    public float MinSpeed = 1f;

    private float[,,]?[] _backups = [];
    private readonly (int Terrain, int X, int Y)[] _last = new (int, int, int)[MaxWheels];
    private readonly float[] _sample = new float[8];

    /// <summary>Marks pressed so far this level (samples painted).</summary>
    public int Pressed { get; private set; }

    protected override void Awake()
    {
        _backups = new float[Terrains.Length][,,];
        for (int i = 0; i < _last.Length; i++) _last[i] = (-1, -1, -1);
    }

    protected override void LateUpdate()
    {
        // Nothing moves while time stands still, and once the level's result is up the snow has been put back.
        if (Time.TimeScale <= 0f || GameDialogs.instance is { ResultShown: true }) return;
        int slot = 0;
        for (int m = 0; m < Machines.Length; m++)
        {
            var machine = Machines[m];
            if (machine is null || !machine.IsActiveAndEnabled) { slot += machine?.Wheels.Count ?? 0; continue; }
            bool rolling = machine.Speed >= MinSpeed;
            var wheels = machine.Wheels;
            for (int w = 0; w < wheels.Count && slot < MaxWheels; w++, slot++)
            {
                var wheel = wheels[w];
                if (!rolling || !wheel.IsGrounded) continue;
                Mark(slot, wheel.ContactPoint);
            }
        }
    }

    /// <summary>Presses a mark at a world point (if a terrain lies there) for one wheel's slot.</summary>
    public void Mark(int slot, Vector3 world)
    {
        int t = TerrainUnder(world);
        if (t < 0) return;
        var terrain = Terrains[t];
        var data = terrain.Data;
        var local = world - terrain.Origin;
        int res = data.AlphamapResolution;
        int x = (int)(local.X / data.Size.X * res), y = (int)(local.Z / data.Size.Z * res);
        if (x < 0 || y < 0 || x >= res || y >= res) return;
        if (_last[slot] == (t, x, y)) return; // still on the sample it marked
        _last[slot] = (t, x, y);
        if (data.AlphamapLayers <= Gravel) return;

        _backups[t] ??= data.CopyAlphamaps();
        var s = _sample.AsSpan(0, Math.Min(_sample.Length, data.AlphamapLayers));
        data.GetAlpha(x, y, s);
        float original = _backups[t]![y, x, Snow];
        float floor = original * (1f - Deepest);
        float take = MathF.Min(s[Snow] - floor, original * Press);
        if (take <= 0.001f) return;
        s[Snow] -= take;
        s[Gravel] += take;
        data.SetAlpha(x, y, s);
        Pressed++;
    }

    /// <summary>Every marked terrain's surface as it was before its first mark.</summary>
    public void Restore()
    {
        for (int t = 0; t < _backups.Length; t++)
        {
            if (_backups[t] is not { } backup) continue;
            Terrains[t].Data.RestoreAlphamaps(backup);
            _backups[t] = null;
        }
        for (int i = 0; i < _last.Length; i++) _last[i] = (-1, -1, -1);
        Pressed = 0;
    }

    /// <summary>The shown terrain whose surface is nearest the point, among those it lies over.</summary>
    private int TerrainUnder(Vector3 world)
    {
        int best = -1;
        float bestGap = 1.5f;
        for (int i = 0; i < Terrains.Length; i++)
        {
            var terrain = Terrains[i];
            if (terrain is null || !terrain.GameObject.ActiveInHierarchy) continue;
            var o = terrain.Origin;
            var size = terrain.Data.Size;
            if (world.X < o.X || world.Z < o.Z || world.X >= o.X + size.X || world.Z >= o.Z + size.Z) continue;
            float gap = MathF.Abs(terrain.SampleHeight(world) - world.Y);
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        return best;
    }
}
