using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Hands the house advertising the tips (keys of the strings files) for the machine of the level being played, so a forklift level does
/// not hear about trucks; the menus get the general tips back when the level's scene goes.
/// </summary>
public sealed class MachineTips : Behaviour
{
    public static readonly IReadOnlyDictionary<MachineRole, string[]> ByRole = new Dictionary<MachineRole, string[]>
    {
        [MachineRole.Excavator] =
        [
            "ads.tip.curl",
            "ads.tip.park",
            "ads.tip.boom_over_bed",
        ],
        [MachineRole.Truck] =
        [
            "ads.tip.tip_bed",
            "ads.tip.line_up",
            "ads.tip.slow_turns",
        ],
        [MachineRole.Loader] =
        [
            "ads.tip.loader",
            "ads.tip.lift_before_turn",
            "ads.tip.one_sweep",
        ],
        [MachineRole.Forklift] =
        [
            "ads.tip.forks_flat",
            "ads.tip.lift_clear",
            "ads.tip.load_low",
        ],
        [MachineRole.BigTruck] =
        [
            "ads.tip.swing_wide",
            "ads.tip.brake_early",
        ],
        [MachineRole.Driven] =
        [
            "ads.tip.slow_turns",
            "ads.tip.careful_line",
        ],
    };

    /// <summary>The tips for a level file's first machine; null (the general tips) for an unknown machine.</summary>
    public static IReadOnlyList<string>? For(LevelFile? level) =>
        level is not null && MachineDescriptors.Find(level.FirstMachine) is { } d && ByRole.TryGetValue(d.Role, out var tips) ? tips : null;

    protected override void Start()
    {
        if (GamePlatform.Ads is HouseAdsSdk house) house.Ads.UseTips(For(LevelTable.Current));
    }

    protected override void OnDestroy()
    {
        if (GameHost.CurrentOrNull?.GetService<IAdsSdk>() is HouseAdsSdk house) house.Ads.UseTips(null);
    }
}
