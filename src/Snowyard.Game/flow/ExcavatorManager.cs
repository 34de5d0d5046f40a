using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Level and vehicle set-up: switches on the level's machines and props, places them, points the kit
/// camera at the first machine and enters the first control mode; switches between driving a machine and
/// operating its working joints; and carries the end-of-level placements the checkpoints trigger.
/// </summary>
public sealed class ExcavatorManager : Behaviour
{
    /// <summary>Start positions of one level. A flag set means its machine is put at the marker.</summary>
    public sealed class Positions
    {
        public bool UsingTruckPosition;
        public bool UsingExcavatorPosition;
        public bool UsingWheelLoaderPosition;
        public bool Usingbigtruckposition;
        public bool UsingForklifterPosition;
        public Transform? ExcavatorPosition;
        public Transform? TruckPosition;
        public Transform? WheelLoaderPosition;
        public Transform? BigTruckPosition;
        public Transform? forklifter;
        /// <summary>The start markers of machines beyond the design's five, by their level-file names.</summary>
        public Dictionary<string, Transform> Others { get; } = new(StringComparer.Ordinal);
    }

    // Everything a level sets up comes from its file (LevelTable.Current): the machines and props it switches
    // on, the first machine, the camera, the machine settings, the first mode, the start poses, the camera swing,
    // the checkpoint stop and the tipping place.

    public static ExcavatorManager? instance { get => GameServices.Current.ExcavatorManager; set => GameServices.Current.ExcavatorManager = value; }

    public Positions[] Levels = Array.Empty<Positions>();
    public int Currlevel;

    public GameObject Excavator = null!;
    public GameObject truck = null!;
    /// <summary>
    /// Null skips its activation and placement, yet the levels that start with the loader (0, 2, 3,
    /// 4, 6, 25, 27 and 28) rely on it being set.
    /// </summary>
    public GameObject? Loader;
    public GameObject Big_Truck = null!;
    public GameObject forklifter = null!;
    public GameObject? currentplayer;

    /// <summary>Machines beyond the design's five (of the role <see cref="MachineRole.Driven"/>), by their level-file names.</summary>
    public Dictionary<string, GameObject> OtherMachines = new(StringComparer.Ordinal);

    public GameObject RCCCmara = null!;
    public GameObject RCCCanvas = null!;
    /// <summary>
    /// Order matters: CheckRCC addresses elements 2 and 3, so at least four entries are needed in
    /// driving mode with DriveSetting 0.
    /// </summary>
    public GameObject[] RCCObjs = Array.Empty<GameObject>();
    /// <summary>
    /// Order matters in the three machine groups too: the camera rig is element 2 here, element 1
    /// in TruckObjs and element 0 in LoaderObjs.
    /// </summary>
    public GameObject[] ExcavatorObjs = Array.Empty<GameObject>();
    public GameObject[] TruckObjs = Array.Empty<GameObject>();
    public GameObject[] LoaderObjs = Array.Empty<GameObject>();
    public GameObject RCCUIbtn = null!;
    public GameObject ExcavatorUIbtn = null!;
    public GameObject TruckUIbtn = null!;
    public GameObject? LoaderUIbtn;

    public Transform levelfourSuccessPosition = null!;
    public Transform levelEightSuccessPosition = null!;

    public GameObject? wheel_loader_object1, wheel_loader_object2;
    public GameObject? BigTruck_object_loader, BigTruck_object_truck, BigTruck_Excavator, BigTruck_Forklifter;
    public GameObject? gravel1, Car, digger1, digger2;
    public GameObject? cutscene;

    /// <summary>
    /// True until the first joint mode is entered, whichever machine that is for; Operate hands it
    /// to the camera rigs and then clears it.
    /// </summary>
    private bool firstime = true;

    protected override void Awake()
    {
        instance = this;
        firstime = true;
        Currlevel = GlobalScripts.CurrLevelIndex;
        Big_Truck.SetActive(false);
        Excavator.SetActive(false);
        truck.SetActive(false);
        forklifter.SetActive(false);
        Loader?.SetActive(false);
        foreach (var other in OtherMachines.Values) other.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a newer manager that has already
        // registered itself is not wiped out.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // A missing key reads as 0 and shows the cut scene. Cut_Scene writes 1 to the same key, so
        // later loads skip this.
        if (SavedSettings.GetInt(SavedKeys.snowscene, 0) == 0) cutscene?.SetActive(true);
        SetUpLevel(Currlevel);
    }

    /// <summary>The level being set up, as its file has it; null when the index has no playable level.</summary>
    public LevelFile? LevelOf => LevelTable.Shared[Currlevel];

    private void SetUpLevel(int level)
    {
        if (LevelOf is not { } file) return;
        Log.Info(file.Marker);

        foreach (var name in file.Machines) MachineNamed(name)?.SetActive(true);
        foreach (var name in file.Props) PropNamed(name)?.SetActive(true);
        foreach (var name in file.HiddenProps) PropNamed(name)?.SetActive(false);
        var first = MachineNamed(file.FirstMachine);
        if (first is null) return;

        currentplayer = first;
        VehicleKit.SetPlayerVehicle(first);
        var follower = VehicleKit.Follower(RCCCmara);
        if (follower is not null) follower.Target = first;
        if (file.CameraFollowsFirst) VehicleKit.Camera(RCCCmara)?.SetTarget(first);

        foreach (var setting in file.MachineSettings) Apply(setting);

        if (file.FirstControlMode == ControlMode.ExcavatorOperating) OnExcavator();
        else OnRcc();

        // Each machine with a start pose in the file is put at its marker, if the level's flag for it is set
        // (a machine may be placed although it stays switched off).
        if (level < Levels.Length && Levels[level] is { } p)
        {
            foreach (var pose in file.StartPoses)
            {
                var (placed, marker) = MachineDescriptors.Find(pose.Machine)?.Role switch
                {
                    MachineRole.Truck => (p.UsingTruckPosition, p.TruckPosition),
                    MachineRole.Excavator => (p.UsingExcavatorPosition, p.ExcavatorPosition),
                    MachineRole.Loader => (p.UsingWheelLoaderPosition, p.WheelLoaderPosition),
                    MachineRole.BigTruck => (p.Usingbigtruckposition, p.BigTruckPosition),
                    MachineRole.Forklift => (p.UsingForklifterPosition, p.forklifter),
                    MachineRole.Driven => (p.Others.ContainsKey(pose.Machine), p.Others.GetValueOrDefault(pose.Machine)),
                    null => (false, null),
                    var role => throw new InvalidOperationException($"ExcavatorManager places no machine of the role {role}"),
                };
                if (placed && MachineNamed(pose.Machine) is { } machine) Place(machine, marker);
            }
        }

        if (file.CameraSwing is not null) Invoke(nameof(setcamposition), 2f);
    }

    /// <summary>A machine of the scene by its level-file name, through its role; null if the scene has none of that role.</summary>
    public GameObject? MachineNamed(string name) => MachineDescriptors.Find(name)?.Role switch
    {
        MachineRole.Excavator => Excavator,
        MachineRole.Truck => truck,
        MachineRole.Loader => Loader,
        MachineRole.BigTruck => Big_Truck,
        MachineRole.Forklift => forklifter,
        MachineRole.Driven => OtherMachines.GetValueOrDefault(name),
        null => null,
        var role => throw new InvalidOperationException($"ExcavatorManager has no machine of the role {role}"),
    };

    /// <summary>A prop of the scene by the name level files use; null for a prop the scene does not hold.</summary>
    public GameObject? PropNamed(string name) => name switch
    {
        "wheel_loader_object1" => wheel_loader_object1,
        "wheel_loader_object2" => wheel_loader_object2,
        "BigTruck_object_loader" => BigTruck_object_loader,
        "BigTruck_object_truck" => BigTruck_object_truck,
        "BigTruck_Excavator" => BigTruck_Excavator,
        "BigTruck_Forklifter" => BigTruck_Forklifter,
        "gravel1" => gravel1,
        "Car" => Car,
        "digger1" => digger1,
        "digger2" => digger2,
        _ => null,
    };

    /// <summary>One per-level machine setting of the file: a field left out keeps the machine's own value.</summary>
    private void Apply(MachineSetting s)
    {
        var machine = MachineNamed(s.Machine);
        if (machine is null) return;
        var vehicle = VehicleKit.Controller(machine);
        if (vehicle is not null)
        {
            if (s.MaxEngineSoundVolume is float volume) vehicle.MaxEngineSoundVolume = volume;
            if (s.EngineOff) vehicle.ToggleEngine();
            if (s.ControlOff) vehicle.CanControl = false;
            if (s.MaxSpeed is float speed) vehicle.MaxSpeed = speed;
            if (s.BrakeTorque is float torque) vehicle.BrakeTorque = torque;
        }
        if (s.CameraDistance is float distance) VehicleKit.SetCameraDistance(machine, distance);
    }

    /// <summary>Copies the marker's world position and rotation.</summary>
    private static void Place(GameObject machine, Transform? marker)
    {
        // Without a marker the machine stays where it is.
        if (marker is null) return;
        machine.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
    }

    /// <summary>
    /// False for Big_Truck and forklifter, so mode switches leave the four mode buttons untouched
    /// when the player starts in one of those.
    /// </summary>
    private bool IsWorkMachine => currentplayer is not null && (currentplayer == Excavator || currentplayer == truck || currentplayer == Loader);

    /// <summary>Driving mode: the vehicle kit's controls drive the current machine.</summary>
    public void OnRcc()
    {
        GlobalScripts.OnRCC = true;
        SetAll(RCCObjs, true);
        SetAll(ExcavatorObjs, false);
        SetAll(TruckObjs, false);
        SetAll(LoaderObjs, false);
        if (IsWorkMachine)
        {
            RCCUIbtn.SetActive(false);
            ExcavatorUIbtn.SetActive(false);
            TruckUIbtn.SetActive(false);
            LoaderUIbtn?.SetActive(false);
        }
        var selector = VehicleKit.StyleSelector(RCCCanvas);
        // Only 0 and 2 pick a style; any other value, such as 1, leaves the style last set.
        if (GlobalScripts.DriveSetting == 0) selector?.SetStyle(0);
        else if (GlobalScripts.DriveSetting == 2) selector?.SetStyle(2);
    }

    /// <summary>
    /// The rig is read from the array before Operate starts, so too short an array throws before
    /// anything has been switched.
    /// </summary>
    public void OnExcavator() => Operate(Excavator, ExcavatorObjs, TruckObjs, LoaderObjs, ExcavatorObjs[2], excavatorRig: true);

    public void OnTruck() => Operate(truck, TruckObjs, ExcavatorObjs, LoaderObjs, TruckObjs[1], excavatorRig: false);

    public void OnLoader() => Operate(Loader!, LoaderObjs, ExcavatorObjs, TruckObjs, LoaderObjs[0], excavatorRig: false);

    /// <summary>
    /// Shared body of the three joint modes: shows the machine's own group and hides the driving
    /// group and both others. It does not change currentplayer, so operating the truck on a level
    /// begun in the excavator still counts the excavator as the player's machine.
    /// </summary>
    private void Operate(GameObject machine, GameObject[] own, GameObject[] otherA, GameObject[] otherB, GameObject rig, bool excavatorRig)
    {
        GlobalScripts.OnRCC = false;
        SetAll(RCCObjs, false);
        SetAll(own, true);
        SetAll(otherA, false);
        SetAll(otherB, false);
        if (IsWorkMachine)
        {
            // The reverse of OnRcc, which hides this button: in a joint mode it is the only one of
            // the four left showing.
            RCCUIbtn.SetActive(true);
            ExcavatorUIbtn.SetActive(false);
            TruckUIbtn.SetActive(false);
            LoaderUIbtn?.SetActive(false);
        }
        // Joint modes use style 0 whatever DriveSetting says; OnRcc applies the player's choice
        // again for 0 and 2.
        VehicleKit.StyleSelector(RCCCanvas)?.SetStyle(0);

        bool check = firstime;
        // FreeLookCam is looked up on the excavator rig only, FreeLookCam1 on any rig, and a
        // missing component is skipped. On level 13 the opening OnExcavator passes true for the
        // last argument; a later OnTruck passes false, although the truck rig is new to the
        // player.
        if (excavatorRig) rig.GetComponent<FreeLookCam>()?.SetRotation(machine, 0f, check);
        rig.GetComponent<FreeLookCam1>()?.SetTruckRotation(machine, 0f, check);
        if (firstime) firstime = false;
    }

    /// <summary>The level is won: the kit camera goes to the wheel view and the showcase orbit takes over.</summary>
    public void ShowcaseCamera()
    {
        var cam = VehicleKit.Camera(RCCCmara);
        if (cam is not null) cam.CameraMode = 2;
        var follower = VehicleKit.Follower(RCCCmara);
        if (follower is not null) follower.Enabled = true;
        // Releases the kit camera's target, leaving the view to the follower enabled above, which
        // has its own Target from SetUpLevel.
        cam?.RemoveTarget();
    }

    /// <summary>If driving with touch buttons, shows the two extra driving controls.</summary>
    public void CheckRCC()
    {
        if (GlobalScripts.OnRCC && GlobalScripts.DriveSetting == 0)
        {
            // OnRcc already shows these two with the rest of the group, so the call matters only
            // after something has hidden them.
            RCCObjs[2].SetActive(true);
            RCCObjs[3].SetActive(true);
        }
    }

    /// <summary>Swings the kit camera round to the level's camera swing (the dig site on the loading levels).</summary>
    public void setcamposition()
    {
        if (LevelTable.Current?.CameraSwing is { } swing) VehicleKit.Camera(RCCCmara)?.SetOrbitAngles(swing.Yaw, swing.Pitch);
    }

    /// <summary>A checkpoint ended the drive on the first levels: the machine stops and the camera shows it off.</summary>
    public void LevelSuccess()
    {
        if (LevelOf is not { CheckpointStops: true } || currentplayer is null) return;
        var vehicle = VehicleKit.Controller(currentplayer);
        if (vehicle is not null)
        {
            // A firm stop over a few metres, not the dead stop of a brake input far past full.
            vehicle.BrakeInput = GameManager1.DoneBrake;
            vehicle.CanControl = false;
        }
        var follower = VehicleKit.Follower(RCCCmara);
        if (follower is not null) follower.Enabled = true;
        var cam = VehicleKit.Camera(RCCCmara);
        if (cam is not null) cam.CameraMode = 2;
        vehicle?.ToggleEngine();
        cam?.RemoveTarget();
    }

    /// <summary>The tipping place of a tipping level with the first set of loads.</summary>
    public void LevelfourSuccessPosition() => TippingPlace(secondSet: false, levelfourSuccessPosition);

    /// <summary>The tipping place of a tipping level with the second set of loads.</summary>
    public void LevelEightSuccessPosition() => TippingPlace(secondSet: true, levelEightSuccessPosition);

    /// <summary>The tipping place of the level played, or null on a level that tips no truck.</summary>
    public Transform? TippingMarker => LevelOf is { TipsTruck: true } file ? (file.SecondLoadSet ? levelEightSuccessPosition : levelfourSuccessPosition) : null;

    /// <summary>Sets the loaded truck on its tipping place and leaves it stopped in truck-bed mode.</summary>
    private void TippingPlace(bool secondSet, Transform marker)
    {
        if (LevelOf is not { TipsTruck: true } file || file.SecondLoadSet != secondSet || !GlobalScripts.SuccessCondition) return;
        Place(truck, marker);
        OnTruck();
        var vehicle = VehicleKit.Controller(truck);
        if (vehicle is not null)
        {
            vehicle.BrakeInput = 2000;
            vehicle.CanControl = false;
        }
        RCCUIbtn.SetActive(false);
        var cam = VehicleKit.Camera(RCCCmara);
        if (cam is not null) cam.CameraMode = 2;
    }

    /// <summary>
    /// Null elements are skipped and an empty group does nothing, so a scene may leave a group
    /// unfilled unless a mode indexes into it.
    /// </summary>
    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var o in objects) o?.SetActive(active);
    }
}
