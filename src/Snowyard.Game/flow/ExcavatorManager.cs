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
    }

    // The levels this component treats by number: the set-up table of SetUpLevel and ApplyMachineSettings
    // (every level), the camera swing of the dig levels, the checkpoint stop of the first drives and the two
    // tipping places. Everything else a level has comes from its level file.
    public static readonly int[] DigLevels = [13, 17];
    public static readonly int[] CheckpointStopLevels = [0, 1, 3, 4, 5];
    public const int LevelFourTip = 14, LevelEightTip = 18;

    public static ExcavatorManager? instance { get => GameServices.Current.ExcavatorManager; set => GameServices.Current.ExcavatorManager = value; }

    public Positions[] Levels = new Positions[LevelTable.LevelCount];
    public int Currlevel;

    public GameObject Excavator = null!;
    public GameObject truck = null!;
    public GameObject? Loader;
    public GameObject Big_Truck = null!;
    public GameObject forklifter = null!;
    public GameObject? currentplayer;

    public GameObject RCCCmara = null!;
    public GameObject RCCCanvas = null!;
    public GameObject[] RCCObjs = Array.Empty<GameObject>();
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
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (SavedSettings.GetInt(SavedKeys.snowscene, 0) == 0) cutscene?.SetActive(true);
        SetUpLevel(Currlevel);
    }

    private enum Mode { Driving, ExcavatorOperating }

    private void SetUpLevel(int level)
    {
        if (level < 0 || level >= LevelTable.LevelCount) return;
        Log.Info(Marker(level));

        // What each level switches on, who the player starts with, whether the kit camera is pointed
        // at that machine, and the first control mode.
        GameObject first;
        bool camera = false;
        var mode = Mode.Driving;
        bool placeTruck = false, placeExcavator = false, placeLoader = false, placeBigTruck = false, placeForklift = false;
        switch (level)
        {
            case 0 or 2 or 4 or 6 or 25 or 27:
                Show(Loader, wheel_loader_object2);
                wheel_loader_object1?.SetActive(false);
                first = Loader!;
                placeLoader = true;
                break;
            case 1 or 5 or 26:
                Show(Big_Truck, BigTruck_object_loader);
                first = Big_Truck;
                placeBigTruck = true;
                break;
            case 3:
                Show(Excavator, truck, Loader);
                first = Loader!;
                camera = true;
                placeTruck = placeExcavator = placeLoader = true;
                break;
            case 7 or 9 or 15 or 29 or 33:
                Show(truck);
                first = truck;
                placeTruck = true;
                break;
            case 8:
                Show(Big_Truck, BigTruck_object_truck);
                first = Big_Truck;
                placeBigTruck = true;
                break;
            case 10 or 12 or 16 or 19 or 30 or 32:
                Show(Excavator);
                first = Excavator;
                placeExcavator = true;
                break;
            case 11 or 31:
                Show(Big_Truck, BigTruck_Excavator);
                first = Big_Truck;
                placeBigTruck = true;
                break;
            case 13 or 17:
                Show(truck, Excavator);
                first = Excavator;
                camera = true;
                mode = Mode.ExcavatorOperating;
                placeTruck = placeExcavator = true;
                break;
            case 14 or 18:
                Show(Excavator, truck);
                first = truck;
                camera = true;
                placeTruck = true;
                break;
            case 20 or 22 or 24:
                Show(forklifter);
                first = forklifter;
                camera = true;
                placeForklift = true;
                break;
            case 21 or 35:
                Show(Big_Truck, BigTruck_Forklifter);
                first = Big_Truck;
                placeBigTruck = true;
                break;
            case 23:
                Show(Big_Truck, BigTruck_Forklifter, gravel1);
                first = Big_Truck;
                placeBigTruck = true;
                break;
            case 28:
                Show(Loader, digger2);
                digger1?.SetActive(false);
                first = Loader!;
                camera = true;
                // The truck and the excavator are placed although they stay switched off.
                placeTruck = placeExcavator = placeLoader = true;
                break;
            case 38:
                Show(BigTruck_Forklifter, Car, Big_Truck);
                first = Big_Truck;
                placeBigTruck = true;
                break;
            default: // 34, 36, 37, 39
                Show(forklifter);
                first = forklifter;
                placeForklift = true;
                break;
        }

        currentplayer = first;
        VehicleKit.SetPlayerVehicle(first);
        var follower = VehicleKit.Follower(RCCCmara);
        if (follower is not null) follower.Target = first;
        if (camera) VehicleKit.Camera(RCCCmara)?.SetTarget(first);

        ApplyMachineSettings(level);

        if (mode == Mode.ExcavatorOperating) OnExcavator();
        else OnRcc();

        var p = Levels[level];
        if (placeTruck && p.UsingTruckPosition) Place(truck, p.TruckPosition);
        if (placeExcavator && p.UsingExcavatorPosition) Place(Excavator, p.ExcavatorPosition);
        if (placeLoader && p.UsingWheelLoaderPosition && Loader is not null) Place(Loader, p.WheelLoaderPosition);
        if (placeBigTruck && p.Usingbigtruckposition) Place(Big_Truck, p.BigTruckPosition);
        if (placeForklift && p.UsingForklifterPosition) Place(forklifter, p.forklifter);

        if (DigLevels.Contains(level)) Invoke(nameof(setcamposition), 2f);
    }

    private void ApplyMachineSettings(int level)
    {
        var excavator = VehicleKit.Controller(Excavator);
        var dumpTruck = VehicleKit.Controller(truck);
        var loader = Loader is null ? null : VehicleKit.Controller(Loader);
        switch (level)
        {
            case 3:
                if (excavator is not null) excavator.CanControl = false;
                if (dumpTruck is not null) dumpTruck.CanControl = false;
                if (loader is not null) loader.MaxSpeed = 10;
                break;
            case 13 or 17:
                if (dumpTruck is not null)
                {
                    dumpTruck.MaxEngineSoundVolume = 0;
                    dumpTruck.ToggleEngine();
                    dumpTruck.CanControl = false;
                }
                if (level == 13) VehicleKit.SetCameraDistance(Excavator, 15);
                else if (excavator is not null) excavator.CanControl = false;
                break;
            case 14 or 18:
                if (dumpTruck is not null)
                {
                    dumpTruck.MaxSpeed = level == 14 ? 20 : 40;
                    dumpTruck.BrakeTorque = 1000;
                }
                if (excavator is not null) excavator.CanControl = false;
                break;
            case 28:
                if (loader is not null) loader.MaxSpeed = 10;
                break;
            case 30 or 32:
                if (excavator is not null) excavator.MaxSpeed = 40;
                break;
        }
    }

    private static string Marker(int level) => level switch
    {
        0 => "0000",
        1 => "llll",
        9 => "99999",
        < 10 => new string((char)('0' + level), 4),
        _ => level.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static void Show(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    /// <summary>Copies the marker's world position and rotation.</summary>
    private static void Place(GameObject machine, Transform? marker)
    {
        if (marker is null) return;
        machine.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
    }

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
        if (GlobalScripts.DriveSetting == 0) selector?.SetStyle(0);
        else if (GlobalScripts.DriveSetting == 2) selector?.SetStyle(2);
    }

    public void OnExcavator() => Operate(Excavator, ExcavatorObjs, TruckObjs, LoaderObjs, ExcavatorObjs[2], excavatorRig: true);

    public void OnTruck() => Operate(truck, TruckObjs, ExcavatorObjs, LoaderObjs, TruckObjs[1], excavatorRig: false);

    public void OnLoader() => Operate(Loader!, LoaderObjs, ExcavatorObjs, TruckObjs, LoaderObjs[0], excavatorRig: false);

    private void Operate(GameObject machine, GameObject[] own, GameObject[] otherA, GameObject[] otherB, GameObject rig, bool excavatorRig)
    {
        GlobalScripts.OnRCC = false;
        SetAll(RCCObjs, false);
        SetAll(own, true);
        SetAll(otherA, false);
        SetAll(otherB, false);
        if (IsWorkMachine)
        {
            RCCUIbtn.SetActive(true);
            ExcavatorUIbtn.SetActive(false);
            TruckUIbtn.SetActive(false);
            LoaderUIbtn?.SetActive(false);
        }
        VehicleKit.StyleSelector(RCCCanvas)?.SetStyle(0);

        bool check = firstime;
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
        cam?.RemoveTarget();
    }

    /// <summary>If driving with touch buttons, shows the two extra driving controls.</summary>
    public void CheckRCC()
    {
        if (GlobalScripts.OnRCC && GlobalScripts.DriveSetting == 0)
        {
            RCCObjs[2].SetActive(true);
            RCCObjs[3].SetActive(true);
        }
    }

    /// <summary>Swings the kit camera round the dig site on the loading levels.</summary>
    public void setcamposition()
    {
        var cam = VehicleKit.Camera(RCCCmara);
        if (GlobalScripts.CurrLevelIndex == 13) cam?.SetOrbitAngles(0, 10);
        else if (GlobalScripts.CurrLevelIndex == 17) cam?.SetOrbitAngles(222, 21);
    }

    /// <summary>A checkpoint ended the drive on the first levels: the machine stops and the camera shows it off.</summary>
    public void LevelSuccess()
    {
        if (!CheckpointStopLevels.Contains(Currlevel) || currentplayer is null) return;
        var vehicle = VehicleKit.Controller(currentplayer);
        if (vehicle is not null)
        {
            vehicle.BrakeInput = 20000;
            vehicle.CanControl = false;
        }
        var follower = VehicleKit.Follower(RCCCmara);
        if (follower is not null) follower.Enabled = true;
        var cam = VehicleKit.Camera(RCCCmara);
        if (cam is not null) cam.CameraMode = 2;
        vehicle?.ToggleEngine();
        cam?.RemoveTarget();
    }

    public void LevelfourSuccessPosition() => TippingPlace(LevelFourTip, levelfourSuccessPosition);

    public void LevelEightSuccessPosition() => TippingPlace(LevelEightTip, levelEightSuccessPosition);

    /// <summary>Moves the loaded truck to its tipping place and leaves it stopped in truck-bed mode.</summary>
    private void TippingPlace(int level, Transform marker)
    {
        if (Currlevel != level || !GlobalScripts.SuccessCondition) return;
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

    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var o in objects) o?.SetActive(active);
    }
}
