using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// The gameplay scene: every machine switched off, the manager object with the level set-up, the terrain
/// component and the flow components, the kit camera and driving canvas, the operating rigs and their
/// on-screen controls, the panels, and the per-level data. Objects a component field refers to are named
/// after that field, so dumps and input scripts speak the design's names.
/// </summary>
public static class GamePlayScene
{
    public const string ManagerName = "ExcavatorManager";

    private static readonly Color PanelColor = new(0.07f, 0.1f, 0.16f, 0.88f);
    private static readonly Color Accent = new(0.96f, 0.62f, 0.08f);
    private static readonly Color Danger = new(0.82f, 0.2f, 0.16f);
    private static readonly Color Calm = new(0.14f, 0.38f, 0.68f);

    public static void Build(Scene scene)
    {
        KitAdapters.Install();
        var table = LevelTable.Shared;
        if (table.WhyRefused(GlobalScripts.CurrLevelIndex) is { } why)
        {
            RefusedLevel.Build(GlobalScripts.CurrLevelIndex, why);
            return;
        }

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.1f; l.Color = new Color(1f, 0.97f, 0.92f); });
        sun.Transform.EulerAngles = new Vector3(48, -40, 0);

        var ground = SiteTerrains.Build();
        Props.BuildYardDressing();

        // Machines: one descriptor each (model, kit tuning, sounds, parking place), built in one loop.
        var machines = MachineSet.Build();
        var (ex, tr, lo, fo, bt) = (machines.Excavator, machines.Truck, machines.Loader, machines.Forklift, machines.BigTruck);

        var manager = new GameObject(ManagerName) { Tag = "ExcavatorManager" };
        // The manager's components read each other's fields when they wake, so it wakes last, fully wired.
        manager.SetActive(false);

        // Kit camera rig and driving canvas.
        var rccCam = new GameObject("RCCCmara") { Tag = "MainCamera" };
        rccCam.AddComponent<Camera>(c => { c.FieldOfView = 58; c.FarClipPlane = 700; });
        var chase = rccCam.AddComponent<ChaseCamera>(c => { c.Distance = 10; c.Height = 5.5f; c.LookAhead = 12f; });
        rccCam.AddComponent<OrbitFollower>(f => { f.Enabled = false; f.Distance = 16; f.Height = 7; });
        rccCam.AddComponent<AudioListener>();
        rccCam.Transform.Position = new Vector3(0, 8, -40);

        var driving = DrivingCanvasBuilder.Build(null, sortOrder: 10);
        var rccCanvas = driving.GameObject;
        rccCanvas.Name = "RCCCanvas";
        rccCanvas.AddComponent<PlayerVehicleDriver>(d => { d.Controls = driving; d.Camera = chase; });
        var selector = rccCanvas.GetComponentInChildren<ControlStyleSelector>(includeInactive: true);
        if (selector is not null)
        {
            // The selector stores the chosen style on the blackboard only while a machine is being driven.
            selector.CanStore = () => GlobalScripts.OnRCC;
            selector.Store = i => GlobalScripts.DriveSetting = i;
            selector.Load = () => GlobalScripts.DriveSetting;
        }
        // The first-drive hints stand one above the other between the steering and the pedals, over nothing a player presses.
        var rccExtraA = ExtraDrivingHint(rccCanvas.Transform, "RCCObj2", new Vector2(0, 92), "Tap and hold the pedals");
        var rccExtraB = ExtraDrivingHint(rccCanvas.Transform, "RCCObj3", new Vector2(0, 40), "Steer with the arrows");
        rccExtraA.SetActive(false);
        rccExtraB.SetActive(false);

        // Operating rigs with their cameras and on-screen joint controls.
        var exControls = JointCanvas("ExcavatorControls", out var exCanvasRoot);
        ExcavatorSticks(exCanvasRoot);
        var exHint = Hint("ExcavatorHint", "Lower the bucket into the ground and curl it to dig; swing over the truck and open it to load.");
        // The camera hangs high behind the cab on the side away from the truck and looks down at the bucket.
        var exRig = Rig("ExcavatorRig", new Vector3(-5f, 8f, -6f), 45, new Vector3(0f, -0.5f, 5f), ex.BucketTip);
        exRig.AddComponent<FreeLookCam>(c =>
        {
            c.Target = ex.Cab; c.Target2 = ex.Boom.GameObject;
            c.m_TiltMax = 20; c.m_TiltMin = 25; c.m_TurnSpeed = 1.2f; c.m_MoveSpeed = 3f;
        });
        exRig.AddComponent<FreeLookCam1>(c =>
        {
            c.Target = ex.Bucket; c.Target2 = ex.Arm.GameObject; c.checkforExcavatoronly = true;
            c.UpdateMode = Snowyard.Kits.Cameras.RigUpdateMode.Manual; // the rig follows the cab, not the bucket
            // The arm works between -70 (reached out) and 10 (tucked in), the bucket between -70 (open) and 50 (curled).
            c.m_TiltMax = 10; c.m_TiltMin = 70; c.TiltMax1 = 50; c.TiltMin1 = 70; c.m_TurnSpeed = 1.2f; c.TurnSpeed1 = 1.5f;
        });

        var trControls = JointCanvas("TruckControls", out var trCanvasRoot);
        BedControls(trCanvasRoot);
        var trRig = Rig("TruckRig", new Vector3(-9, 5, -6), 12, new Vector3(0, 1f, 1.5f), tr.Bed.Find("Tailgate")!, tr.BedLoadAnchor);
        var tailgate = tr.Bed.Find("Tailgate")!;
        trRig.AddComponent<FreeLookCam1>(c =>
        {
            c.Target = tailgate; c.Target2 = tr.Bed.GameObject; c.rode = tr.Rod.GameObject; c.checkfortruckonly = true;
            // The bed tips to -45, where its full-angle flag rises; the tailgate hangs in line with the bed (its
            // second angle has no travel of its own), so it closes again as the bed comes down.
            c.m_TiltMax = 0; c.m_TiltMin = 45; c.TiltMax1 = 0; c.TiltMin1 = 0; c.m_TurnSpeed = 0.8f;
        });

        var loRig = Rig("LoaderRig", new Vector3(-7, 5, -10), 12, new Vector3(0, 0.5f, -2f), lo.BucketTip);
        var loControls = JointCanvas("LoaderControls", out var loCanvasRoot, loRig.Transform);
        LoaderControls(loCanvasRoot);
        loRig.AddComponent<FreeLookCam1>(c =>
        {
            c.Target = lo.Bucket; c.Target2 = lo.Arm.GameObject; c.checkforWheelLoaderonly = true;
            // The arm works between -70 (raised) and 5, the bucket between -80 (tipped) and 5: the ends of travel
            // are where the limit flags rise.
            c.m_TiltMax = 5; c.m_TiltMin = 70; c.TiltMax1 = 5; c.TiltMin1 = 80; c.m_TurnSpeed = 0.8f;
        });

        // Bucket sensors: the excavator's and the loader's buckets tell the blackboard where they are.
        foreach (var bucket in new[] { ex.Bucket, lo.Bucket })
        {
            var sensor = MachineRigging.Trigger(bucket, "BucketSensor", bucket == ex.Bucket ? new Vector3(0, -0.55f, 0.25f) : new Vector3(0, -0.45f, 0.6f),
                // The loader's reaches a little under its cutting edge: with the arm all the way down the teeth bite
                // into a rise of the ground (a dig site), while a bucket carried at rest stays clear of the yard.
                bucket == ex.Bucket ? new Vector3(1.0f, 0.5f, 0.8f) : new Vector3(2.5f, 0.8f, 0.9f), "Bucket");
            var digger = sensor.GameObject.AddComponent<Digger>(d => d.Position = manager);
            if (bucket == lo.Bucket) SnowScene.BuildLoad(lo, digger);
        }

        // The truck bed's load stages, bucket loads, heaps and effects.
        var truckCol = MachineRigging.Trigger(tr.Bed, "TruckCol", new Vector3(0, 1.8f, 2.25f), new Vector3(2.3f, 3.0f, 4.3f), "Truck").GameObject;
        var mud = Heap(tr.BedLoadAnchor, "MudOBJ", new Color(0.36f, 0.25f, 0.16f));
        var mud1 = Heap(tr.BedLoadAnchor, "MudOBJ1", new Color(0.42f, 0.3f, 0.2f));
        var mudPositions = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var marker = new GameObject($"MudPosition{i}", tr.BedLoadAnchor);
            float s = 0.35f + 0.65f * i / 4f;
            marker.Transform.LocalPosition = new Vector3(0, -0.45f + 0.35f * s, 0);
            marker.Transform.LocalScale = new Vector3(s, s, s);
            mudPositions[i] = marker;
        }
        var bucketMud = Heap(ex.BucketLoadAnchor, "BucketMud", new Color(0.36f, 0.25f, 0.16f), 0.35f);
        var bucketMud1 = Heap(ex.BucketLoadAnchor, "BucketMud1", new Color(0.42f, 0.3f, 0.2f), 0.35f);
        var outside = Heap(tr.Machine.Root.Transform, "OutsideMudOBj", new Color(0.36f, 0.25f, 0.16f), 1f);
        var outside1 = Heap(tr.Machine.Root.Transform, "OutsideMudOBj1", new Color(0.42f, 0.3f, 0.2f), 1f);
        outside1.SetActive(false);
        var outsidePositions = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var marker = new GameObject($"OutsideMudPosition{i}", tr.Machine.Root.Transform);
            float s = 0.4f + 0.6f * i / 3f;
            marker.Transform.LocalPosition = new Vector3(0, 0.1f + 0.3f * s, -4.2f - 0.4f * i);
            marker.Transform.LocalScale = new Vector3(s * 2.2f, s, s * 1.8f);
            outsidePositions[i] = marker;
        }
        var particals = new[] { Dust(ex.BucketTip, "particals0", new Vector3(0, 0.35f, -0.2f), 1.0f), Dust(ex.BucketTip, "particals1", new Vector3(0, 0.35f, -0.2f), 1.0f) };
        var truckDust = Dust(tr.Machine.Root.Transform, "TruckEmptyParticals", new Vector3(0, 1.0f, -3.6f), 2.2f);
        var truckDust1 = Dust(tr.Machine.Root.Transform, "TruckEmptyParticals1", new Vector3(0, 1.0f, -3.6f), 2.2f);
        // Dust where the player's buckets bite into the ground.
        var exEffects = ex.Machine.Effects.GameObject.GetComponent<MachineEffects>()!;
        exEffects.DigPoint = ex.BucketTip;
        exEffects.Digging = () => GlobalScripts.bucketinGround && GlobalScripts.bucketMoved;
        var loEffects = lo.Machine.Effects.GameObject.GetComponent<MachineEffects>()!;
        loEffects.DigPoint = lo.BucketTip;
        loEffects.Digging = () => GlobalScripts.LoaderbucketinGround;

        // Panels, buttons and the heads-up display.
        var ui = Ui.Canvas("GameUI", sortOrder: 20);
        var hud = ui.Transform;
        var clock = Ui.Panel(hud, "Clock", new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(170, 56), PanelColor);
        clock.GetComponent<Image>()!.CornerRadius = 12;
        var clockText = Ui.Label(clock.Transform, "timecounterText", "", 34, Color.White);
        clockText.Bold = true;
        var objectiveLine = Ui.Panel(hud, "ObjectiveLine", new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(640, 46), PanelColor);
        objectiveLine.GetComponent<Image>()!.CornerRadius = 10;
        var objectiveText = Ui.Label(objectiveLine.Transform, "lastcheckpointtext", "", 24, new Color(0.9f, 0.94f, 1f));
        objectiveLine.SetActive(false);
        var timeUp = Ui.Panel(hud, "TimeUpPanel", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(560, 90), Danger.WithAlpha(0.92f));
        timeUp.GetComponent<Image>()!.CornerRadius = 16;
        var timeUpText = Ui.Label(timeUp.Transform, "TimeUptext", "", 36, Color.White);
        timeUpText.Bold = true;
        timeUp.SetActive(false);

        var gameControls = new GameObject("GameControls", hud);
        Ui.Rect(gameControls).Fill();
        var modeButtons = new GameObject("ModeButtons", gameControls.Transform);
        Ui.Rect(modeButtons).Fill();
        var rccBtn = ModeButton(modeButtons.Transform, "RCCUIbtn", "Drive", 0, Calm);
        var exBtn = ModeButton(modeButtons.Transform, "ExcavatorUIbtn", "Operate arm", 1, Accent);
        var trBtn = ModeButton(modeButtons.Transform, "TruckUIbtn", "Operate bed", 1, Accent);
        var loBtn = ModeButton(modeButtons.Transform, "LoaderUIbtn", "Operate bucket", 1, Accent);

        var pauseBtn = Ui.Button(hud, "PauseBtn", "II", new Vector2(0, 1), new Vector2(20, -18), new Vector2(72, 64), PanelColor, null, 30).GameObject;
        var playBtn = Ui.Button(hud, "PlayButton", "Play", new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(300, 96), Accent, null, 44).GameObject;
        playBtn.GetComponentInChildren<Text>()!.Bold = true;
        var attempt = Ui.Panel(hud, "AttemptImage", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(520, 80), PanelColor);
        Ui.Label(attempt.Transform, "Text", "Give it another go!", 32, Color.White);
        attempt.SetActive(false);

        var startPanel = Dialog(hud, "startpanal", "Dig and load", "Fill the truck with three bucket loads of earth.", out var startBody);
        var startOk = Ui.Button(startBody, "StartOk", "Got it", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(220, 70), Accent, null, 30);
        startOk.OnClick.AddListener(() => startPanel.SetActive(false));
        startPanel.SetActive(false);

        var paused = Dialog(hud, "pausedPanel", "Paused", "", out var pausedBody);
        var resumeBtn = DialogButton(pausedBody, "ResumeBtn", "Resume", -240, Accent);
        var pauseRestart = DialogButton(pausedBody, "RestartBtn", "Restart", 0, Calm);
        var pauseMain = DialogButton(pausedBody, "MainMenuBtn", "Main menu", 240, Calm);
        PlayViewSettings.PauseSettingsButton(pausedBody, chase);
        paused.SetActive(false);

        var success = Dialog(hud, "successPanel", "Level complete!", "Well done — the site is ready for the next job.", out var successBody);
        var nextBtn = DialogButton(successBody, "ContinueBtn", "Next level", -240, Accent);
        var successRestart = DialogButton(successBody, "RestartBtn", "Restart", 0, Calm);
        var successMain = DialogButton(successBody, "MainMenuBtn", "Main menu", 240, Calm);
        success.SetActive(false);

        var failed = Dialog(hud, "failedPanel", "Level failed", "The shift ran out before the job was done.", out var failedBody);
        var failRestart = DialogButton(failedBody, "RestartBtn", "Restart", -240, Accent);
        var failReset = DialogButton(failedBody, "ResetLevelBtn", "Reset level", 0, Calm);
        var failMain = DialogButton(failedBody, "MainMenuBtn", "Main menu", 240, Calm);
        failed.SetActive(false);

        var commercial = Dialog(hud, "commercialpanel", "Commercial break", "A short message from our sponsors.", out _);
        commercial.SetActive(false);

        // Ad placements: the scene's wrapper, the pause and result panels, and the gameplay banner once play has begun.
        new GameObject("AdsInitialize").AddComponent<AdsInitialize>();
        paused.AddComponent<PanelAd>(a => a.placeholderName = AdPlacements.OnPause);
        success.AddComponent<PanelAd>(a => a.placeholderName = AdPlacements.OnSuccess);
        failed.AddComponent<PanelAd>(a => a.placeholderName = AdPlacements.OnFailure);
        commercial.AddComponent<PanelAd>(a => a.placeholderName = AdPlacements.MidScene1);
        pauseBtn.AddComponent<BannerAd>();

        var fade = Ui.FullPanel(hud, "toFade", Color.Black.WithAlpha(0f));
        fade.GetComponent<Image>()!.RaycastTarget = false;
        fade.SetActive(false);

        var intro = Ui.Panel(hud, "LevelIntroBanner", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(600, 110), PanelColor);
        intro.GetComponent<Image>()!.CornerRadius = 18;
        var introText = Ui.Label(intro.Transform, "Text", "", 36, Color.White);
        introText.Bold = true;
        intro.SetActive(false);

        var mission = MissionStatement.Build(hud, playBtn);
        SnowScene.BuildReadout(hud, PanelColor);

        // Every joint-control canvas together: hidden by the success overload that hides the machine's controls.
        // Until play begins only the mission and the play button show: the joint controls wait behind a gate.
        var mobileControls = new GameObject("mobileControls");
        var inPlay = new GameObject("JointControlsInPlay", mobileControls.Transform);
        foreach (var c in new[] { exControls, trControls }) c.Transform.SetParent(inPlay.Transform, worldPositionStays: false);

        var props = LevelProps.Build(bt);
        var cutscene = props.cutscene;
        var levelData = LevelData.Build(ground, table);

        // The manager object's components.
        var setup = manager.AddComponent<ExcavatorManager>(m =>
        {
            m.Levels = levelData.Levels;
            m.Excavator = ex.Machine.Root; m.truck = tr.Machine.Root; m.Loader = lo.Machine.Root;
            m.Big_Truck = bt.Machine.Root; m.forklifter = fo.Machine.Root;
            m.RCCCmara = rccCam; m.RCCCanvas = rccCanvas;
            m.RCCObjs = new[] { rccCanvas, rccCam, rccExtraA, rccExtraB };
            m.ExcavatorObjs = new[] { exControls, exHint, exRig };
            m.TruckObjs = new[] { trControls, trRig };
            m.LoaderObjs = new[] { loRig };
            m.RCCUIbtn = rccBtn; m.ExcavatorUIbtn = exBtn; m.TruckUIbtn = trBtn; m.LoaderUIbtn = loBtn;
            m.levelfourSuccessPosition = levelData.TippingPlace14;
            m.levelEightSuccessPosition = levelData.TippingPlace18;
            m.wheel_loader_object1 = props.wheel_loader_object1; m.wheel_loader_object2 = props.wheel_loader_object2;
            m.BigTruck_object_loader = props.BigTruck_object_loader; m.BigTruck_object_truck = props.BigTruck_object_truck;
            m.BigTruck_Excavator = props.BigTruck_Excavator; m.BigTruck_Forklifter = props.BigTruck_Forklifter;
            m.gravel1 = props.gravel1; m.Car = props.Car; m.digger1 = props.digger1; m.digger2 = props.digger2;
            m.cutscene = cutscene;
        });
        var terrain = manager.AddComponent<RaiseLowerTerrain>(r =>
        {
            r.Showcase = _ => setup.ShowcaseCamera();
            r.myTerrain = ground.Ground;
            r.Terrain = ground.Sites.Select(t => (Terrain?)t).ToArray();
            r.SmoothArea = 0; // each dig step flattens its patch to the sinking centre: the pit deepens as a bowl
            r.diggerPosition1 = lo.BucketTip.GameObject;
            r.MudOBJ = mud; r.MudOBJ1 = mud1; r.TruckCol = truckCol;
            r.BucketMud = bucketMud; r.BucketMud1 = bucketMud1;
            r.OutsideMudOBj = outside; r.OutsideMudOBj1 = outside1;
            r.MudPosition = mudPositions; r.OutsideMudPosition = outsidePositions;
            r.FilledText = Notices(hud);
            r.particals = particals;
            r.TruckEmptyParticals = truckDust; r.TruckEmptyParticals1 = truckDust1;
        });
        manager.AddComponent<TyreMarks>(t =>
        {
            t.Terrains = ground.Sites.Prepend(ground.Ground).ToArray();
            t.Machines = new[] { ex.Machine, tr.Machine, lo.Machine, fo.Machine, bt.Machine }.Select(p => p.Root.GetComponent<VehicleController>()!).ToArray();
        });
        manager.AddComponent<AudioSource>();
        var gm = manager.AddComponent<GameManager1>(g =>
        {
            g.PlayButton = playBtn; g.AttemptImage = attempt; g.startpanal = startPanel; g.ContinueBtn = nextBtn.GameObject;
            g.buttonSound = GameSounds.Get(GameSounds.UiClick);
            g.FollowedMachine = () => VehicleKit.Follower(rccCam)?.Target;
        });
        terrain.OnSuccessAfter = gm.OnSuccessAfter;
        manager.AddComponent<GameDialogs>(d =>
        {
            d.successPanel = success; d.failedPanel = failed; d.pausedPanel = paused; d.GameControls = gameControls;
            d.commercialpanel = commercial; d.ExcavatorManager = manager; d.PauseBtn = pauseBtn;
            d.mobileControls = mobileControls; d.RccCanvas = rccCanvas;
            d.ResetTerrain = go => go.GetComponent<RaiseLowerTerrain>()?.ResetTerrain();
            d.lvlComplete = GameSounds.Get(GameSounds.LevelComplete); d.lvlFail = GameSounds.Get(GameSounds.LevelFail);
            d.buttonSound = GameSounds.Get(GameSounds.UiClick);
        });
        var objectives = manager.AddComponent<ObjectiveHandler>(o =>
        {
            o.AllObjectives = levelData.Objectives;
            o.toFade = fade.GetComponent<Image>()!;
            o.lastcheckpointtext = objectiveText;
        });
        terrain.EnemyKilled = objectives.EnemyKilled;
        manager.AddComponent<TimeController>(t =>
        {
            t.timecounterText = clockText;
            t.TimeUptext = timeUpText;
            t.timeToCompleteLevels = levelData.TimeLimits;
        });
        manager.AddComponent<LevelIntro>(i =>
        {
            i.ToEnable = new[] { intro };
            i.delay = 3f;
        });
        manager.AddComponent<LevelIntroText>(t => { t.Banner = introText; t.Tasks = levelData.Tasks; });
        manager.AddComponent<LevelManger>(l =>
        {
            l.ActiveLevels = mission.LevelGroups; l.texttarget = mission.Progress; l.Badge = mission.ProgressBadge;
            l.clip = GameSounds.Get(GameSounds.UiClick);
        });
        manager.AddComponent<BackKey>(b => { b.PauseButton = pauseBtn; b.PausedPanel = paused; });
        manager.AddComponent<WorkPlaceButtons>();
        PlayExtras.Build(manager, hud, successBody, pausedBody, PanelColor, Calm);
        var cutText = Ui.Panel(hud, "txt_img", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(760, 70), PanelColor);
        Ui.Label(cutText.Transform, "Text", "Winter on the site: the machines are waiting.", 28, Color.White);
        cutText.SetActive(false);

        // The cut scene hands back to normal play by showing the play view's groups; each keeps the mode's own
        // choice of which camera and which controls are on.
        var playCameras = new GameObject("PlayCameras");
        foreach (var o in new[] { rccCam, exRig, trRig, loRig }) o.Transform.SetParent(playCameras.Transform, worldPositionStays: true);
        manager.AddComponent<Cut_Scene>(c =>
        {
            c.rcccam = playCameras; c.canvas = ui; c.canvas2 = mobileControls; c.cutscene = cutscene;
            c.terrain = ground.CutSceneTerrain.GameObject; c.txt_img = cutText;
        });

        // Button bindings.
        playBtn.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            playBtn.SetActive(false);
            mission.Card.SetActive(false);
            gm.StartGame();
            // The driving controls belong to driving mode only; a level that starts operating keeps them hidden.
            if (!GlobalScripts.OnRCC) rccCanvas.SetActive(false);
            inPlay.SetActive(true);
            gm.firsttime();
        });
        pauseBtn.GetComponent<Button>()!.OnClick.AddListener(gm.OnTapPause);
        resumeBtn.OnClick.AddListener(gm.OnTapResume);
        foreach (var b in new[] { pauseRestart, successRestart, failRestart }) b.OnClick.AddListener(gm.OnTapRestart);
        foreach (var b in new[] { pauseMain, successMain, failMain }) b.OnClick.AddListener(gm.OnTapMain);
        nextBtn.OnClick.AddListener(gm.OnTapNext);
        failReset.OnClick.AddListener(() => GameDialogs.instance?.resetLevel());
        rccBtn.GetComponent<Button>()!.OnClick.AddListener(setup.OnRcc);
        exBtn.GetComponent<Button>()!.OnClick.AddListener(setup.OnExcavator);
        trBtn.GetComponent<Button>()!.OnClick.AddListener(setup.OnTruck);
        loBtn.GetComponent<Button>()!.OnClick.AddListener(setup.OnLoader);
        ButtonKeys.Bind(playBtn, startOk.GameObject, resumeBtn.GameObject, nextBtn.GameObject, failRestart.GameObject,
            new[] { pauseRestart.GameObject, successRestart.GameObject }, new[] { pauseMain.GameObject, successMain.GameObject, failMain.GameObject },
            new[] { rccBtn, exBtn, trBtn, loBtn });

        // Start state: everything that appears later starts hidden.
        pauseBtn.SetActive(false);
        playBtn.SetActive(false);
        inPlay.SetActive(false);

        foreach (var o in new[] { exControls, exHint, exRig, trControls, trRig, loRig, rccBtn, exBtn, trBtn, loBtn }) o.SetActive(false);
        PlayHud.Build(exControls, rccCanvas);
        var views = CameraViewsSetup.Build(rccCam, ex, tr, lo, fo, bt, exRig, trRig, loRig);
        var viewBtn = Ui.Button(hud, "ViewBtn", "View", new Vector2(0, 1), new Vector2(20, -94), new Vector2(72, 56), PanelColor, views.NextView, 20);
        views.ViewButton = viewBtn.GameObject; views.ShowButtonWith = pauseBtn;
        if (rccCanvas.Transform.Find("Key Strip/Text")?.GameObject.GetComponent<Text>() is { } strip)
            strip.Content = "W/S gas, brake   A/D steer   Space handbrake   C camera   V view   K controls";
        HudStyle.InkForButtons(hud);
        HudStyle.InkForButtons(rccCanvas.Transform);
        manager.SetActive(true);
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>
    /// An operating rig with its camera under the pivot. The camera keeps its place beside the machine as the cab
    /// swings, and its aim on the work (<paramref name="work"/>) whatever the joints do; the pivot's pitch is not
    /// passed on to it.
    /// </summary>
    private static GameObject Rig(string name, Vector3 cameraOffset, float cameraPitch, Vector3 aim, params Transform[] work)
    {
        var rig = new GameObject(name);
        var pivot = new GameObject("Pivot", rig.Transform);
        var cam = new GameObject("Camera", pivot.Transform);
        cam.Transform.LocalPosition = cameraOffset;
        cam.Transform.LocalEulerAngles = new Vector3(cameraPitch, 0, 0);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 58; c.FarClipPlane = 700; c.Depth = 1; });
        cam.AddComponent<WorkCamera>(w => { w.Rig = rig.Transform; w.Offset = cameraOffset; w.Aim = aim; w.Work = work; });
        return rig;
    }

    private static GameObject JointCanvas(string name, out Transform root, Transform? parent = null)
    {
        var canvas = Ui.Canvas(name, sortOrder: 12, parent: parent);
        root = canvas.Transform;
        return canvas;
    }

    /// <summary>The keys of a control, on a dark backing so they read on snow; the corner of the box is at the anchor.</summary>
    private static void KeyLabel(Transform parent, string name, string text, Vector2 anchor, Vector2 position, float width, float height = 34)
    {
        var backing = Ui.Panel(parent, name, anchor, position, new Vector2(width, height), PanelColor.WithAlpha(0.78f));
        backing.GetComponent<Image>()!.CornerRadius = 8;
        backing.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(backing.Transform, "Text", text, 18, Color.White).Bold = true;
    }

    /// <summary>Left stick swings the whole house (both yaw axes) and raises the boom; right stick moves the arm; two buttons curl the bucket.</summary>
    private static void ExcavatorSticks(Transform canvas)
    {
        var swing = TouchStick.Create(canvas, "SwingBoomStick", new Vector2(0, 0), new Vector2(170, 170), 110);
        swing.OutputX("Mouse X").OutputX("Joystick Move X").OutputY("Mouse Y");
        KeyLabel(canvas, "SwingKeys", "A / D swing   W / S boom", new Vector2(0, 0), new Vector2(40, 292), 280);
        var arm = TouchStick.Create(canvas, "ArmStick", new Vector2(1, 0), new Vector2(-170, 170), 110);
        arm.OutputY("Joystick Move Y");
        KeyLabel(canvas, "ArmKeys", "Up / Down arm", new Vector2(1, 0), new Vector2(-40, 292), 240);
        BucketButtons(canvas, "Curl", "Open");
        PlayViewSettings.Attach(canvas, swing, arm);
    }

    private static void BucketButtons(Transform canvas, string inLabel, string outLabel)
    {
        // Stacked above the right stick at the edge of the picture, clear of the machine and of the play button.
        var curl = HoldButton.Create(canvas, "BucketIn", inLabel + " (Q)", new Vector2(1, 0), new Vector2(-40, 338), new Vector2(200, 64), 22);
        curl.Axis = "Horizontal"; curl.AxisValue = -1; curl.BindingName = "Horizontal"; curl.BindingHalf = BindingHalf.Negative;
        var open = HoldButton.Create(canvas, "BucketOut", outLabel + " (E)", new Vector2(1, 0), new Vector2(-40, 412), new Vector2(200, 64), 22);
        open.Axis = "Horizontal"; open.AxisValue = 1; open.BindingName = "Horizontal"; open.BindingHalf = BindingHalf.Positive;
    }

    private static void BedControls(Transform canvas)
    {
        var bed = TouchStick.Create(canvas, "BedStick", new Vector2(1, 0), new Vector2(-170, 170), 110);
        bed.OutputY("Joystick Move Y");
        KeyLabel(canvas, "BedKeys", "Down tips the bed, Up lowers it", new Vector2(1, 0), new Vector2(-40, 292), 300, 56);
    }

    private static void LoaderControls(Transform canvas)
    {
        var arm = TouchStick.Create(canvas, "LoaderArmStick", new Vector2(1, 0), new Vector2(-170, 170), 110);
        arm.OutputY("Joystick Move Y");
        KeyLabel(canvas, "LoaderKeys", "Up / Down arm", new Vector2(1, 0), new Vector2(-40, 292), 240);
        BucketButtons(canvas, "Tilt back", "Dump");
    }

    private static GameObject Hint(string name, string text)
    {
        var canvas = Ui.Canvas(name, sortOrder: 11);
        // Between the two sticks, above the banner strip.
        var panel = Ui.Panel(canvas.Transform, "Panel", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, 64), PanelColor.WithAlpha(0.8f));
        panel.GetComponent<Image>()!.CornerRadius = 10;
        panel.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(panel.Transform, "Text", text, 18, Color.White);
        return canvas;
    }

    private static GameObject ExtraDrivingHint(Transform canvas, string name, Vector2 position, string text)
    {
        var panel = Ui.Panel(canvas, name, new Vector2(0.5f, 0), position, new Vector2(300, 44), PanelColor.WithAlpha(0.8f));
        panel.GetComponent<Image>()!.CornerRadius = 10;
        panel.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(panel.Transform, "Text", text, 20, Color.White);
        return panel;
    }

    private static GameObject ModeButton(Transform parent, string name, string label, int slot, Color color)
    {
        var b = Ui.Button(parent, name, label, new Vector2(1, 1), new Vector2(-20, -18 - slot * 76), new Vector2(230, 64), color, null, 26);
        return b.GameObject;
    }

    private static GameObject Dialog(Transform parent, string name, string title, string body, out Transform content)
    {
        var shade = Ui.FullPanel(parent, name, new Color(0, 0, 0, 0.45f));
        var card = Ui.Panel(shade.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 380), PanelColor);
        card.GetComponent<Image>()!.CornerRadius = 22;
        var t = Ui.Label(card.Transform, "Title", title, 52, Color.White, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(760, 70), TextAnchor.MiddleCenter);
        t.Bold = true;
        if (body.Length > 0)
            Ui.Label(card.Transform, "Body", body, 26, new Color(0.85f, 0.9f, 0.98f), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(740, 80));
        content = card.Transform;
        return shade;
    }

    private static Button DialogButton(Transform card, string name, string label, float x, Color color) =>
        Ui.Button(card, name, label, new Vector2(0.5f, 0), new Vector2(x, 40), new Vector2(220, 76), color, null, 30);

    private static GameObject[] Notices(Transform hud)
    {
        var texts = new[] { "", "First load in the truck!", "", "Two loads — one more to go!", "The truck is full!" };
        var notices = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var n = Ui.Panel(hud, $"FilledText{i}", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(520, 70), Accent.WithAlpha(0.92f));
            n.GetComponent<Image>()!.CornerRadius = 14;
            n.GetComponent<Image>()!.RaycastTarget = false;
            Ui.Label(n.Transform, "Text", texts[i], 30, Color.White).Bold = true;
            n.SetActive(false);
            notices[i] = n;
        }
        return notices;
    }

    private static readonly Lazy<Mesh> BedHeapMesh = new(() => Primitives.Heap(2.2f, 4.2f, 1.25f, seed: 3));
    private static readonly Lazy<Mesh> BucketHeapMesh = new(() => Primitives.Heap(2.6f, 1.9f, 1.1f, seed: 5));

    /// <summary>
    /// A load of earth: one lumpy heap that fills the floor it lies on (a bed, a bucket) at full scale and sits
    /// as a small mound in its middle when scaled down. Its base reaches below the pose it is put at, under the floor.
    /// </summary>
    private static GameObject Heap(Transform parent, string name, Color color, float scale = 1f)
    {
        var heap = new GameObject(name, parent);
        heap.Transform.LocalScale = new Vector3(scale);
        bool bucket = scale < 0.5f;
        var lump = new GameObject("Lump", heap.Transform);
        lump.Transform.LocalPosition = new Vector3(0, bucket ? -0.5f : -0.75f, 0);
        lump.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = bucket ? BucketHeapMesh.Value : BedHeapMesh.Value;
            r.Material = new Material(color, name + " material") { Gloss = 0.05f };
        });
        heap.SetActive(false);
        return heap;
    }

    /// <summary>
    /// Earth falling out of a bucket or a tipped bed, <paramref name="width"/> metres wide, with a little dust
    /// rising from it: emits while the object is shown.
    /// </summary>
    private static GameObject Dust(Transform parent, string name, Vector3 at, float width)
    {
        var dust = new GameObject(name, parent);
        dust.Transform.LocalPosition = at;
        dust.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // forward points down
        dust.AddComponent<ParticleEmitter>(e =>
        {
            e.Capacity = 160; e.Rate = 70f * width; e.Lifetime = 1.1f; e.Speed = 1.2f; e.Spread = 0.35f; e.Gravity = 9f;
            e.Drag = 0.2f; e.StartSize = 0.16f; e.EndSize = 0.24f; e.Color = new Color(0.40f, 0.29f, 0.19f, 0.95f); e.EndAlpha = 0.8f;
            e.EmitBox = new Vector3(width, 0.3f, 0.3f);
        });
        var cloud = new GameObject("DustCloud", dust.Transform);
        cloud.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
        cloud.Transform.LocalEulerAngles = new Vector3(180, 0, 0); // rises back up
        cloud.AddComponent<ParticleEmitter>(e =>
        {
            e.Capacity = 60; e.Rate = 14f * width; e.Lifetime = 2.2f; e.Speed = 0.5f; e.Spread = 1.2f; e.Gravity = -0.1f;
            e.Drag = 0.7f; e.StartSize = 0.5f; e.EndSize = 2.2f; e.Color = new Color(0.62f, 0.53f, 0.43f, 0.35f);
            e.EmitBox = new Vector3(width, 0.4f, 0.6f);
        });
        dust.SetActive(false);
        return dust;
    }
}
