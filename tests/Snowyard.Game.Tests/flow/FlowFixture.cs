using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Flow;

/// <summary>What the gameplay fixture holds beside the flow controller and the dialogs.</summary>
internal sealed class FlowSceneOptions
{
    /// <summary>Time limits by level index; null leaves the timer out of the scene.</summary>
    public int[]? TimeLimits;

    /// <summary>The objectives of the level being played (every level index gets the same list).</summary>
    public Func<FlowScene, Level>? Objectives;

    /// <summary>Length of the level intro; null leaves the intro out.</summary>
    public float? IntroDelay;

    public bool WithGameControls = true;
    public bool WithManagerObject = true;
}

/// <summary>
/// A small gameplay scene with exactly the objects the flow components refer to: the panels and their
/// buttons bound as the game binds them, a machine whose child 6 is its sound holder, a camera with an
/// audio source, the manager object and, on request, the timer, objective markers and an intro.
/// </summary>
internal sealed class FlowScene
{
    [ThreadStatic] public static FlowScene? Current; // per test thread: tests run side by side

    public GameManager1 Manager = null!;
    public GameDialogs Dialogs = null!;
    public TimeController? Timer;
    public ObjectiveHandler Objectives = null!;
    public LevelIntro? Intro;

    public GameObject PlayButton = null!, PauseBtn = null!, RccCanvas = null!, GameControls = null!, MobileControls = null!;
    public GameObject SuccessPanel = null!, FailedPanel = null!, PausedPanel = null!, CommercialPanel = null!;
    public GameObject StartPanel = null!, AttemptImage = null!, ContinueBtn = null!, TimeUpPanel = null!, MessageLine = null!;
    public Button Play = null!, Pause = null!, Resume = null!, PauseRestart = null!, PauseMain = null!;
    public Button Next = null!, SuccessRestart = null!, SuccessMain = null!, FailRestart = null!, FailMain = null!;
    public Text Clock = null!, TimeUpText = null!, MessageText = null!;
    public Image Fade = null!;
    public GameObject Machine = null!, SoundHolder = null!, ManagerObject = null!;
    public AudioSource CameraAudio = null!;
    public Camera Camera = null!;
    public GameObject CamDummie = null!, IntroShot = null!;
    public readonly GameObject[] Markers = new GameObject[6];

    public static readonly AudioClip Click = AudioClip.Tone("click", 800, 0.05f);
    public static readonly AudioClip Complete = AudioClip.Tone("complete", 600, 1f);
    public static readonly AudioClip Fail = AudioClip.Tone("fail", 200, 1f);
    public static readonly AudioClip Ambience = AudioClip.Tone("ambience", 300, 2f);

    public static void Build(FlowSceneOptions o)
    {
        var s = new FlowScene();
        Current = s;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        s.Camera = cam.AddComponent<Camera>();
        s.CameraAudio = cam.AddComponent<AudioSource>(a => { a.Clip = Ambience; a.Loop = true; });

        s.ManagerObject = new GameObject("ExcavatorManager") { Tag = "ExcavatorManager" };
        s.Machine = new GameObject("Excavator") { Tag = "Player" };
        for (int i = 0; i < 6; i++) new GameObject("Part" + i, s.Machine.Transform);
        s.SoundHolder = new GameObject("Sounds", s.Machine.Transform);

        for (int i = 0; i < s.Markers.Length; i++)
        {
            s.Markers[i] = new GameObject("Marker" + i);
            s.Markers[i].SetActive(false);
        }
        s.CamDummie = new GameObject("CamDummie");
        s.CamDummie.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0.3f, 0f);
        s.IntroShot = new GameObject("IntroShot");
        s.IntroShot.SetActive(false);

        var flow = new GameObject("GameFlow");
        flow.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        var canvas = Ui.Canvas("Canvas").Transform;
        var c = Vector2.One * 0.5f;
        var size = new Vector2(200, 60);

        GameObject Hidden(GameObject go) { go.SetActive(false); return go; }
        GameObject Panel(string name) => Hidden(Ui.FullPanel(canvas, name, Color.Black));
        Button Btn(Transform parent, string name) => Ui.Button(parent, name, name, c, Vector2.Zero, size, Color.Gray);

        s.Play = Btn(canvas, "PlayButton");
        s.PlayButton = Hidden(s.Play.GameObject);
        s.Pause = Btn(canvas, "PauseBtn");
        s.PauseBtn = Hidden(s.Pause.GameObject);
        s.RccCanvas = Ui.Panel(canvas, "RCCCanvas", c, Vector2.Zero, size, Color.Gray);
        s.GameControls = Ui.Panel(canvas, "GameControls", c, Vector2.Zero, size, Color.Gray);
        s.MobileControls = Ui.Panel(canvas, "MobileControls", c, Vector2.Zero, size, Color.Gray);
        s.AttemptImage = Ui.Panel(canvas, "AttemptImage", c, Vector2.Zero, size, Color.Gray);
        s.StartPanel = Panel("StartPanel");
        s.CommercialPanel = Panel("CommercialPanel");

        s.PausedPanel = Panel("PausePanel");
        s.Resume = Btn(s.PausedPanel.Transform, "Resume");
        s.PauseRestart = Btn(s.PausedPanel.Transform, "Restart");
        s.PauseMain = Btn(s.PausedPanel.Transform, "Main");

        s.SuccessPanel = Panel("SuccessPanel");
        s.Next = Btn(s.SuccessPanel.Transform, "Next");
        s.ContinueBtn = s.Next.GameObject;
        s.SuccessRestart = Btn(s.SuccessPanel.Transform, "Restart");
        s.SuccessMain = Btn(s.SuccessPanel.Transform, "Main");

        s.FailedPanel = Panel("FailedPanel");
        s.FailRestart = Btn(s.FailedPanel.Transform, "Restart");
        s.FailMain = Btn(s.FailedPanel.Transform, "Main");

        s.Clock = Ui.Label(canvas, "Clock", "", 30, Color.White);
        s.TimeUpPanel = Panel("TimeUpPanel");
        s.TimeUpText = Ui.Label(s.TimeUpPanel.Transform, "TimeUpText", "", 30, Color.White);
        s.MessageLine = Panel("MessageLine");
        s.MessageText = Ui.Label(s.MessageLine.Transform, "MessageText", "", 30, Color.White);
        var fade = Ui.FullPanel(canvas, "Fade", new Color(0, 0, 0, 0));
        s.Fade = fade.GetComponent<Image>()!;

        s.Dialogs = flow.AddComponent<GameDialogs>(d =>
        {
            d.ResetTerrain = go => FlowCalls.ResetTerrain?.Invoke(go);
            d.successPanel = s.SuccessPanel;
            d.failedPanel = s.FailedPanel;
            d.pausedPanel = s.PausedPanel;
            d.GameControls = o.WithGameControls ? s.GameControls : null;
            d.commercialpanel = s.CommercialPanel;
            d.ExcavatorManager = o.WithManagerObject ? s.ManagerObject : null;
            d.PauseBtn = s.PauseBtn;
            d.mobileControls = s.MobileControls;
            d.RccCanvas = s.RccCanvas;
            d.lvlComplete = Complete;
            d.lvlFail = Fail;
            d.buttonSound = Click;
        });
        s.Manager = flow.AddComponent<GameManager1>(m =>
        {
            m.FollowedMachine = () => FlowCalls.FollowedMachine?.Invoke();
            m.PlayButton = s.PlayButton;
            m.AttemptImage = s.AttemptImage;
            m.buttonSound = Click;
            m.startpanal = s.StartPanel;
            m.ContinueBtn = s.ContinueBtn;
        });
        s.Objectives = flow.AddComponent<ObjectiveHandler>(h =>
        {
            h.toFade = s.Fade;
            h.lastcheckpointtext = s.MessageText;
            if (o.Objectives is not null)
            {
                var level = o.Objectives(s);
                h.AllObjectives = Enumerable.Range(0, GameDialogs.LevelCount).Select(_ => level).ToArray();
            }
        });
        if (o.TimeLimits is not null)
        {
            s.Timer = flow.AddComponent<TimeController>(t =>
            {
                t.timecounterText = s.Clock;
                t.TimeUptext = s.TimeUpText;
                t.timeToCompleteLevels = o.TimeLimits;
            });
        }
        if (o.IntroDelay is float delay)
        {
            var intro = new GameObject("Intro");
            s.Intro = intro.AddComponent<LevelIntro>(i =>
            {
                i.Cam = s.Camera;
                i.ToEnable = new[] { s.IntroShot };
                i.CamDummie = s.CamDummie;
                i.DontRotate = true;
                i.delay = delay;
            });
        }

        // Bound in the scene, as the gameplay scene binds them.
        s.Play.OnClick.AddListener(s.Manager.StartGame);
        s.Pause.OnClick.AddListener(s.Manager.OnTapPause);
        s.Resume.OnClick.AddListener(s.Manager.OnTapResume);
        foreach (var b in new[] { s.PauseRestart, s.SuccessRestart, s.FailRestart }) b.OnClick.AddListener(s.Manager.OnTapRestart);
        foreach (var b in new[] { s.PauseMain, s.SuccessMain, s.FailMain }) b.OnClick.AddListener(s.Manager.OnTapMain);
        s.Next.OnClick.AddListener(s.Manager.OnTapNext);
    }
}

/// <summary>What the terrain restore saw when it was called.</summary>
internal readonly record struct TerrainReset(string Manager, float TimeScale, int Progress, bool SuccessShown, bool FailedShown);

/// <summary>
/// A host with the game's four scenes by name, the gameplay one (position 3) building the fixture, the
/// flow hooks wired to recorders, and the level loaded and its first frame run.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly RecordingAudio Audio;
    public readonly List<string> Calls = new();
    public readonly List<TerrainReset> TerrainResets = new();

    public FlowHost(int level = 0, int? progress = null, FlowSceneOptions? options = null)
    {
        FlowScene.Current = null;
        var o = options ?? new FlowSceneOptions();

        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GlobalScripts.CurrLevelIndex = level;
        Audio = new RecordingAudio(Host.Clock);
        Host.SetService<IAudioBackend>(Audio);
        if (progress is int p) SavedSettings.SetInt(SavedKeys.Tank1, p);

        // Background loads wait at the gate until a test lets them build: never a race with the clock.
        Host.Scenes.GateBackgroundBuilds = true;
        Host.Scenes.AddToBuild(new SceneDefinition(GameScenes.Splash, Placeholder));
        Host.Scenes.AddToBuild(new SceneDefinition(GameScenes.MainMenu, Placeholder));
        Host.Scenes.AddToBuild(new SceneDefinition(GameScenes.ModeSelection, Placeholder));
        Host.Scenes.AddToBuild(new SceneDefinition(GameScenes.GamePlay, _ => FlowScene.Build(o)));

        FlowCalls.FollowedMachine = () =>
        {
            Calls.Add("FollowedMachine");
            return FlowScene.Current?.Machine;
        };
        FlowCalls.ResetTerrain = go =>
        {
            Calls.Add("ResetTerrain");
            var s = Scene;
            TerrainResets.Add(new TerrainReset(go.Name, Time.TimeScale, SavedSettings.GetInt(SavedKeys.Tank1, 0),
                s.SuccessPanel.ActiveSelf, s.FailedPanel.ActiveSelf));
        };

        Host.Scenes.LoadScene(GameScenes.GamePlayPosition);
        Host.Step(Frame);
    }

    public FlowScene Scene => FlowScene.Current ?? throw new InvalidOperationException("The gameplay fixture was not built.");

    public DiagnosticLog Log => Host.Log;

    public string ActiveScene => Host.Scenes.ActiveScene.Name;

    public int Progress => SavedSettings.GetInt(SavedKeys.Tank1, 0);

    public int LoadsOf(string scene) => Host.Log.Count($"Scene \"{scene}\" loaded");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Frame);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Host.Run(seconds, Frame);

    /// <summary>Past the opening delay, then presses play, as a player does.</summary>
    public void StartPlaying()
    {
        Run(0.6f);
        Assert.True(Scene.Play.Click(), "the play button is shown after the opening delay");
        Step();
    }

    /// <summary>Lets the gated background load build, then runs the frame it goes live in.</summary>
    public void FinishBackgroundLoad()
    {
        Assert.True(Host.Scenes.ReleaseBackgroundBuild(), "a background load is waiting at the gate");
        Step();
    }

    private static void Placeholder(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }

    public void Dispose()
    {
        Host.Dispose();
        FlowCalls.FollowedMachine = null;
        FlowCalls.ResetTerrain = null;
        FlowScene.Current = null;
    }
}
