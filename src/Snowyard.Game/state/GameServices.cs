using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// What the design keeps in static fields besides the blackboard, one set per game host: the scenes' singletons
/// (each component's <c>instance</c> is a thin accessor to its field here, set when the component wakes and
/// cleared when it goes, as before), the run's menu, privacy and advertising flags, and the vehicle kit's
/// look-ups. A fresh host starts with the design's values; two hosts never share one.
/// </summary>
public sealed class GameServices
{
    private static readonly HostSlot<GameServices> Slot = new(_ => new GameServices());

    /// <summary>The current host's services.</summary>
    public static GameServices Current => Slot.Current;

    /// <summary>The services of <paramref name="host"/>.</summary>
    public static GameServices Of(GameHost host) => Slot.Of(host);

    // The scenes' singletons
    public ExcavatorManager? ExcavatorManager;
    public GameManager1? GameManager1;
    public GameDialogs? GameDialogs;
    public ObjectiveHandler? ObjectiveHandler;
    public LevelRecord? LevelRecord;
    public LevelManger? LevelManger;
    public Camswitch? Camswitch;
    public Camswitchfinal? Camswitchfinal;
    public SpotHint? SpotHint;
    public ForkLifterFinal? ForkLifterFinal;
    public ForkLifterPickups? ForkLifterPickups;
    public MachineReset? MachineReset;
    public AdsInitialize? AdsInitialize;
    public AdsBootstrap? AdsBootstrap;

    // Flags of the run
    public bool isTimeOver;
    public bool ads;
    public bool mainmenufirst = true;
    public bool adsalternative = true;
    public bool IsBackFromGame;
    public int firstcount;

    // The privacy text of the run
    public string privacyResult = "";
    public bool privacyCheck;
    public Coroutine? privacyPending;
    public string privacy_Content = "";

    // The level table this host plays when it is not the game's own (LevelTable.UseFolder)
    public LevelTable? levelTable;

    // The machine set a test gave this host (MachineDescriptors.UseMachines); null is the game's own
    public IReadOnlyList<MachineDescriptor>? machines;

    // The identifier the asset folder refused last, so a bad one costs one log line and not one per file
    public string? lastRefusedGameId;
    public bool refusedGameId;
}
