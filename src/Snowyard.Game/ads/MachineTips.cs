using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Hands the house advertising the tips for the machine of the level being played, so a forklift level does
/// not hear about trucks; the menus get the general tips back when the level's scene goes.
/// </summary>
public sealed class MachineTips : Behaviour
{
    public static readonly IReadOnlyDictionary<MachineRole, string[]> ByRole = new Dictionary<MachineRole, string[]>
    {
        [MachineRole.Excavator] =
        [
            "Tip: curl the bucket in before you lift, and the load stays in.",
            "Tip: park the truck close to the dig and you swing less.",
            "Tip: lower the boom over the bed before you open the bucket; a load dropped from high spills.",
        ],
        [MachineRole.Truck] =
        [
            "Tip: tip the bed only at the tipping place, or the load is lost.",
            "Tip: line up with the tipping place before you back onto it.",
            "Tip: slow down before the turns; the clock forgives less than the walls.",
        ],
        [MachineRole.Loader] =
        [
            "Tip: the wheel loader fills best driving straight into the snow.",
            "Tip: lift the bucket a little before you turn, and the snow stays in it.",
            "Tip: take the drifts in one sweep; every turn back costs seconds.",
        ],
        [MachineRole.Forklift] =
        [
            "Tip: lower the forks flat and drive them right under the pallet.",
            "Tip: lift the pallet just clear of the ground before you drive.",
            "Tip: keep the load low in the turns, or it slides off the forks.",
        ],
        [MachineRole.BigTruck] =
        [
            "Tip: the big truck is long; swing wide at the bends.",
            "Tip: brake early with a machine on the trailer; it pushes on.",
        ],
        [MachineRole.Driven] =
        [
            "Tip: slow down before the turns; the clock forgives less than the walls.",
            "Tip: a wreck ends the run; a careful line is faster than a crash.",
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
