using System.Globalization;
using System.Numerics;
using Snowyard.Desktop.Rendering;
using Snowyard.Desktop.Window;
using Snowyard.Engine;

namespace Snowyard.Desktop.Tests;

/// <summary>
/// Entry point of this test assembly when it runs as a child process: opens the real window on a scene and
/// reports what happened on standard output as "RESULT key=value" lines. A native crash here ends only the
/// child, never the test run.
/// </summary>
public static class WindowHost
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "--window-host")
        {
            Console.Error.WriteLine("usage: --window-host yard|audio [options]");
            return 64;
        }
        var opts = ParseOptions(args.AsSpan(2));
        return args[1] switch
        {
            "yard" => RunYard(opts),
            "audio" => RunAudio(opts),
            "axes" => RunAxes(opts),
            "paint" => RunPaint(opts),
            "tracks" => RunTracks(opts),
            "taps" => RunTaps(opts),
            "game" => RunGame(args[2..]),
            "notice" => RunNotice(opts),
            "startup" => RunStartup(opts),
            "privacy" => RunPrivacy(opts),
            "reloads" => RunReloads(opts),
            "merge" => RunMerge(opts),
            _ => 64,
        };
    }

    private static Dictionary<string, string> ParseOptions(ReadOnlySpan<string> a)
    {
        var d = new Dictionary<string, string>();
        for (int i = 0; i + 1 < a.Length; i += 2) d[a[i].TrimStart('-')] = a[i + 1];
        return d;
    }

    /// <summary>The yard scene; optionally presses and releases the pointer on the Start button's centre at a frame.</summary>
    private static int RunYard(Dictionary<string, string> o)
    {
        using var host = new GameHost(new GameHostOptions());
        int clicks = 0;
        host.Scenes.AddToBuild(TestScene.Yard(() => clicks++));
        host.Scenes.LoadScene(0);
        int clickFrame = o.TryGetValue("click-frame", out var cf) ? int.Parse(cf, CultureInfo.InvariantCulture) : -1;
        Vector2 buttonCentre = default, shadowPoint = default;
        Rect panelRect = default;
        var options = new WindowOptions(
            Width: o.TryGetValue("width", out var w) ? int.Parse(w, CultureInfo.InvariantCulture) : 1280,
            Height: o.TryGetValue("height", out var h) ? int.Parse(h, CultureInfo.InvariantCulture) : 720,
            VSync: false,
            ScreenshotFile: o.GetValueOrDefault("shot"),
            ScreenshotFrame: o.TryGetValue("frame", out var f) ? int.Parse(f, CultureInfo.InvariantCulture) : 30,
            Quality: o.TryGetValue("quality", out var q) ? QualityProfile.Parse(q) : null);
        int code = WindowRunner.Run(host, options, (hst, frame) =>
        {
            var scene = hst.Scenes.ActiveScene;
            var button = scene.Find(TestScene.ButtonName);
            var panel = scene.Find(TestScene.PanelName);
            if (button is null || panel is null) return;
            var screen = hst.Input.ScreenSize;
            buttonCentre = button.GetComponent<RectTransform>()!.GetScreenRect(screen).Center;
            panelRect = panel.GetComponent<RectTransform>()!.GetScreenRect(screen);
            shadowPoint = ShadowPoint(scene, screen);
            if (frame == clickFrame) hst.Input.SetPointer(buttonCentre, true);
            if (frame == clickFrame + 2) hst.Input.SetPointer(buttonCentre, false);
        });
        Report("exit", code);
        Report("clicks", clicks);
        Report("button", $"{buttonCentre.X:0.#},{buttonCentre.Y:0.#}");
        Report("panel", $"{panelRect.X:0.#},{panelRect.Y:0.#},{panelRect.Width:0.#},{panelRect.Height:0.#}");
        Report("shadow", $"{shadowPoint.X:0},{shadowPoint.Y:0}");
        DumpLog(host);
        return code;
    }

    /// <summary>
    /// Where on screen the dump truck's shadow falls: the ground point straight down the sun's rays from the
    /// middle of its bed.
    /// </summary>
    private static Vector2 ShadowPoint(Scene scene, Vector2 screen)
    {
        var truck = scene.Find("DumpTruck");
        var sun = scene.Find("Sun");
        var cam = Camera.Main;
        if (truck is null || sun is null || cam is null) return default;
        var toSun = -sun.Transform.Forward;
        var bed = truck.Transform.TransformPoint(new Vector3(0, 2.4f, -1.0f));
        var groundY = truck.Transform.Position.Y;
        var hit = bed - toSun * ((bed.Y - groundY) / toSun.Y);
        return cam.WorldToScreenPoint(hit, screen).Point;
    }

    /// <summary>A scene whose only sound is a one-shot at <c>at</c> seconds; the window captures the sound to a WAV file.</summary>
    private static int RunAudio(Dictionary<string, string> o)
    {
        using var host = new GameHost(new GameHostOptions());
        float at = float.Parse(o.GetValueOrDefault("at", "0.5"), CultureInfo.InvariantCulture);
        float quitAfter = float.Parse(o.GetValueOrDefault("quit", "1.2"), CultureInfo.InvariantCulture);
        host.Scenes.AddToBuild(new SceneDefinition("Beep", _ =>
        {
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>();
            var go = new GameObject("Beeper");
            go.AddComponent<AudioSource>();
            go.AddComponent<OneShotAt>(b => b.At = at);
        }));
        host.Scenes.LoadScene(0);
        // Long frames just before the one-shot, as on a busy machine: the frame that plays it is a long one.
        bool stall = o.ContainsKey("stall");
        int code = WindowRunner.Run(host, new WindowOptions(640, 360, VSync: false, AudioCaptureFile: o["capture"]), (hst, _) =>
        {
            if (stall && hst.Clock.UnscaledTime >= at - 0.15 && hst.Clock.UnscaledTime < at) Thread.Sleep(120);
            if (hst.Clock.UnscaledTime >= quitAfter) hst.Quit();
        });
        Report("exit", code);
        Report("played", OneShotAt.PlayedAt.ToString("0.000", CultureInfo.InvariantCulture));
        DumpLog(host);
        return code;
    }

    /// <summary>
    /// The paint surface; the pointer is held at the screen's middle for frame <c>press</c> only. Reports the texture
    /// bytes each frame's draw sent, as "frame:bytes" for every frame that sent any.
    /// </summary>
    private static unsafe int RunPaint(Dictionary<string, string> o)
    {
        using var host = new GameHost(new GameHostOptions());
        host.Scenes.AddToBuild(TestScene.PaintSurface());
        host.Scenes.LoadScene(0);
        int press = int.Parse(o.GetValueOrDefault("press", "10"), CultureInfo.InvariantCulture);
        SceneRenderer? renderer = null;
        var sent = new List<string>();
        int code = WindowRunner.Run(host, new WindowOptions(640, 360, VSync: false, ScreenshotFile: o["shot"], ScreenshotFrame: press + 6), (hst, frame) =>
        {
            // The stats are those of the last frame drawn.
            if (renderer is { Stats.TextureBytesUploaded: > 0 and var bytes }) sent.Add($"{frame - 1}:{bytes}");
            var middle = hst.Input.ScreenSize * 0.5f;
            if (frame == press) hst.Input.SetPointer(middle, true);
            if (frame == press + 1) hst.Input.SetPointer(middle, false);
        }, r => renderer = r);
        Report("exit", code);
        Report("uploads", string.Join(",", sent));
        DumpLog(host);
        return code;
    }

    /// <summary>
    /// A row of still posts, each its own mesh, in one paint, and a gate among them that is switched off at
    /// frame <c>hide</c> (never when -1). Reports the draw calls of the frame before, and where the gate and a post are on screen.
    /// </summary>
    private static int RunMerge(Dictionary<string, string> o)
    {
        using var host = new GameHost(new GameHostOptions());
        int hide = int.Parse(o.GetValueOrDefault("hide", "-1"), CultureInfo.InvariantCulture);
        GameObject? gate = null, post = null;
        host.Scenes.AddToBuild(new SceneDefinition("Posts", _ =>
        {
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(50, 30, 0);
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>(c => { c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = Color.Black; });
            cam.Transform.Position = new Vector3(16, 1, -12); // all of it inside one 64 m square of merged meshes
            var paint = new Material(new Color(0.9f, 0.1f, 0.1f)) { Unlit = true };
            for (int i = 0; i < 12; i++)
            {
                var go = new GameObject("Post" + i);
                go.Transform.Position = new Vector3(5 + i * 2f, 1, 0);
                go.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cube(1f + i * 0.02f); r.Material = paint; });
                if (i == 2) post = go;
            }
            gate = new GameObject("Gate");
            gate.Transform.Position = new Vector3(16, 3.5f, 0);
            gate.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cube(1.5f); r.Material = paint; });
        }));
        host.Scenes.LoadScene(0);
        SceneRenderer? renderer = null;
        RenderStats before = default;
        Vector2 gateAt = default, postAt = default;
        int code = WindowRunner.Run(host, new WindowOptions(640, 360, VSync: false, ScreenshotFile: o["shot"], ScreenshotFrame: 40, Quality: RenderQuality.Low), (hst, frame) =>
        {
            if (gate is null || post is null || Camera.Main is null) return;
            // The stats are those of the frame drawn last.
            if (frame == hide || (hide < 0 && frame == 30)) before = renderer!.Stats;
            if (frame == hide) gate.SetActive(false);
            var screen = hst.Input.ScreenSize;
            gateAt = Camera.Main.WorldToScreenPoint(gate.Transform.Position, screen).Point;
            postAt = Camera.Main.WorldToScreenPoint(post.Transform.Position, screen).Point;
        }, r => renderer = r);
        Report("exit", code);
        Report("calls", before.DrawCalls);
        Report("merged", before.MergedDraws);
        Report("gate", $"{gateAt.X:0},{gateAt.Y:0}");
        Report("post", $"{postAt.X:0},{postAt.Y:0}");
        DumpLog(host);
        return code;
    }

    /// <summary>The excavator seen from above its left track, its tracks' texture offset set to <c>offset</c> from the first frame.</summary>
    private static int RunTracks(Dictionary<string, string> o)
    {
        using var host = new GameHost(new GameHostOptions());
        float offset = float.Parse(o.GetValueOrDefault("offset", "0"), CultureInfo.InvariantCulture);
        host.Scenes.AddToBuild(new SceneDefinition("Tracks", _ =>
        {
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(50, 60, 0);
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>(c => { c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = new Color(0.8f, 0.85f, 0.9f); });
            cam.Transform.Position = new Vector3(-5.5f, 4.5f, -1.5f); // above and to the left, as the chase camera sees the tracks
            cam.Transform.LookAt(new Vector3(-1.25f, 0.6f, 0));
            var ex = Snowyard.Game.MachineModels.Excavator();
            foreach (var track in ex.Machine.TrackRenderers) track.Material.TextureOffset = new Vector2(0, offset);
        }));
        host.Scenes.LoadScene(0);
        int code = WindowRunner.Run(host, new WindowOptions(640, 360, VSync: false, ScreenshotFile: o["shot"], ScreenshotFrame: 4));
        Report("exit", code);
        DumpLog(host);
        return code;
    }

    /// <summary>Unlit red cube at +x, blue at -x, green above, in front of a camera at the origin looking along +z.</summary>
    private static int RunAxes(Dictionary<string, string> o)
    {
        using var host = new GameHost(new GameHostOptions());
        host.Scenes.AddToBuild(new SceneDefinition("Axes", _ =>
        {
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>(c => { c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = Color.Black; });
            void Marker(string name, Vector3 at, Color color)
            {
                var go = Primitives.CreateObject(PrimitiveType.Cube, name, color: color);
                go.GetComponent<MeshRenderer>()!.Material.Unlit = true;
                go.Transform.Position = at;
            }
            Marker("Right", new Vector3(3, 0, 10), Color.Red);
            Marker("Left", new Vector3(-3, 0, 10), Color.Blue);
            Marker("Up", new Vector3(0, 3, 10), Color.Green);
            Marker("Behind", new Vector3(0, 0, -10), Color.White);
        }));
        host.Scenes.LoadScene(0);
        int code = WindowRunner.Run(host, new WindowOptions(640, 360, VSync: false, ScreenshotFile: o["shot"], ScreenshotFrame: 3));
        Report("exit", code);
        DumpLog(host);
        return code;
    }

    /// <summary>
    /// An empty scene that counts the key and pointer presses the game sees, while the X server is sent
    /// taps that begin and end between two polls of the window: Return at frame 10, a click that arrives
    /// with the pointer's first move at frame 20, and a plain click at frame 30.
    /// </summary>
    private static int RunTaps(Dictionary<string, string> o)
    {
        using var host = new GameHost(new GameHostOptions());
        host.Scenes.AddToBuild(new SceneDefinition("Taps", _ =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            new GameObject("Counter").AddComponent<PressCounter>();
        }));
        host.Scenes.LoadScene(0);
        using var x = XTest.Open();
        if (x is null) { Report("exit", "no-xtest"); return 5; }
        int code = WindowRunner.Run(host, new WindowOptions(640, 360, VSync: false), (hst, frame) =>
        {
            var at = Raylib_cs.Raylib.GetWindowPosition();
            if (frame == 10) x.TapKey(XTest.KeysymReturn);
            if (frame == 20) x.TapButton((int)at.X + 320, (int)at.Y + 180, move: true);
            if (frame == 30) x.TapButton((int)at.X + 320, (int)at.Y + 180, move: false);
            if (frame == 45) hst.Quit();
        });
        Report("exit", code);
        Report("keys", PressCounter.Keys);
        Report("keyReleases", PressCounter.KeyReleases);
        Report("pointer", PressCounter.Pointer);
        Report("pointerReleases", PressCounter.PointerReleases);
        Report("at", $"{PressCounter.At.X:0},{PressCounter.At.Y:0}");
        DumpLog(host);
        return code;
    }

    /// <summary>The game's start-up scene from an empty data folder; the decodes are waited for between frames.</summary>
    private static int RunStartup(Dictionary<string, string> o)
    {
        using var host = new GameHost(new GameHostOptions { DataFolder = o["data"] });
        var work = new Snowyard.Game.AwaitedWork();
        host.SetService<Snowyard.Game.IBackgroundWork>(work);
        Snowyard.Game.GameScenes.Register(host);
        host.Scenes.LoadScene(0);
        int tickFrame = int.Parse(o.GetValueOrDefault("tick-frame", "-1"), CultureInfo.InvariantCulture);
        int code = WindowRunner.Run(host, WindowOptionsFrom(o), (hst, frame) =>
        {
            work.WaitAll();
            if (frame == tickFrame) UiEvents.Click(hst.Scenes.ActiveScene.Find("tickbutton")!);
        });
        Report("exit", code);
        DumpLog(host);
        return code;
    }

    /// <summary>A menu with the privacy panel opened, the store buttons and, on request, a house interstitial over it.</summary>
    /// <summary>
    /// The game's four scenes loaded one after the other, round and round, in the window: reports how many meshes
    /// and textures the renderer holds after the second round and after the last, and whether the splash picture
    /// of the first round is still held by anything after a forced collection.
    /// </summary>
    private static int RunReloads(Dictionary<string, string> o)
    {
        int rounds = int.Parse(o.GetValueOrDefault("rounds", "6"), CultureInfo.InvariantCulture);
        const int FramesPerScene = 8;
        using var host = new GameHost(new GameHostOptions());
        var work = new Snowyard.Game.AwaitedWork();
        host.SetService<Snowyard.Game.IBackgroundWork>(work);
        host.Settings.SetInt(Snowyard.Game.SavedKeys.ConsentAd, 1);
        Snowyard.Game.GameScenes.Register(host);
        host.Scenes.LoadScene(0);
        SceneRenderer? renderer = null;
        WeakReference? firstSplash = null;
        string early = "", late = "", splashState = "never";
        int loads = 0;
        int code = WindowRunner.Run(host, WindowOptionsFrom(o), (hst, frame) =>
        {
            work.WaitAll();
            if (frame % FramesPerScene != 0) return;
            if (firstSplash is null && hst.Scenes.ActiveScene.BuildIndex == 0
                && hst.Scenes.ActiveScene.Find("UserSplash")?.GetComponent<Image>()?.Texture is { } splash)
                firstSplash = new WeakReference(splash);
            loads++;
            if (loads == 8) early = $"{renderer!.CachedMeshes},{renderer.CachedTextures}";
            if (loads > rounds * 4)
            {
                late = $"{renderer!.CachedMeshes},{renderer.CachedTextures}";
                // While the window and its renderer still run: is the first round's picture held by anything?
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                if (firstSplash is not null) splashState = firstSplash.IsAlive ? "alive" : "gone";
                hst.Quit();
                return;
            }
            Snowyard.Game.GlobalScripts.CurrLevelIndex = loads % 40;
            hst.Scenes.LoadScene(loads % 4);
        }, r => renderer = r);
        Report("exit", code);
        Report("early", early);
        Report("late", late);
        Report("splash", splashState);
        return code;
    }

    private static int RunPrivacy(Dictionary<string, string> o)
    {
        using var host = new GameHost(new GameHostOptions());
        var work = new Snowyard.Game.AwaitedWork();
        host.SetService<Snowyard.Game.IBackgroundWork>(work);
        bool interstitial = o.GetValueOrDefault("interstitial") == "1";
        host.Scenes.AddToBuild(new SceneDefinition("Menu", _ =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            new GameObject("AdsInitialize").AddComponent<Snowyard.Game.AdsInitialize>();
            var canvas = Ui.Canvas("Menu").Transform;
            Snowyard.Game.StoreButtons.Build(canvas, new Vector2(0.5f, 0), new Vector2(0, 70));
            Snowyard.Game.PrivacyPanel.Build(canvas);
        }));
        host.Scenes.LoadScene(0);
        int code = WindowRunner.Run(host, WindowOptionsFrom(o), (hst, frame) =>
        {
            work.WaitAll();
            if (frame == 5) UiEvents.Click(hst.Scenes.ActiveScene.Find("privacyButton")!);
            if (interstitial && hst.Clock.UnscaledTime > 1.6 && hst.Scenes.ActiveScene.Find("AdInterstitial") is null)
                Snowyard.Game.AdsInitialize.Instance.ShowInterstitialAd(Snowyard.Game.AdPlacements.MainMenu);
        });
        Report("exit", code);
        Report("text", Snowyard.Game.Privacy_PolicyUIText.result.Length);
        DumpLog(host);
        return code;
    }

    /// <summary>The yard with a data folder where saving fails (a folder where the settings lock belongs): the save notice shows.</summary>
    private static int RunNotice(Dictionary<string, string> o)
    {
        string data = o["data"];
        Directory.CreateDirectory(Path.Combine(data, SettingsStore.LockFileName));
        using var host = new GameHost(new GameHostOptions { DataFolder = data });
        host.Settings.SetInt("Tank1", 4);
        Report("flushed", host.Settings.Flush());
        host.Scenes.AddToBuild(TestScene.Yard(() => { }));
        host.Scenes.LoadScene(0);
        var controls = new List<Rect>();
        Rect? notice = null;
        int code = WindowRunner.Run(host, new WindowOptions(
            Width: int.Parse(o.GetValueOrDefault("width", "1280"), CultureInfo.InvariantCulture),
            Height: int.Parse(o.GetValueOrDefault("height", "720"), CultureInfo.InvariantCulture),
            VSync: false, ScreenshotFile: o["shot"], ScreenshotFrame: 5), (hst, frame) =>
        {
            notice = SaveNotice.LastDrawn ?? notice;
            if (frame != 4) return;
            var screen = hst.Input.ScreenSize;
            foreach (var name in new[] { TestScene.ButtonName, TestScene.PanelName })
                if (hst.Scenes.ActiveScene.Find(name)?.GetComponent<RectTransform>() is { } rt) controls.Add(rt.GetScreenRect(screen));
        });
        Report("exit", code);
        Report("notice", SavedSettings.SaveProblem ?? "");
        Report("box", notice is { } b ? $"{b.X:0},{b.Y:0},{b.Width:0},{b.Height:0}" : "none");
        Report("controls", string.Join(";", controls.Select(c => $"{c.X:0},{c.Y:0},{c.Width:0},{c.Height:0}")));
        DumpLog(host);
        return code;
    }

    /// <summary>The game itself in the window, with the command line given after "game".</summary>
    private static int RunGame(string[] args)
    {
        int code = Snowyard.Desktop.Cli.Launcher.Run(args, Console.Out, Console.Error, Snowyard.Desktop.Window.WindowEntry.Run);
        Report("exit", code);
        Report("flash", SaveNotice.LastFlashDrawn ?? "");
        return code;
    }

    private sealed class PressCounter : Behaviour
    {
        public static int Keys, KeyReleases, Pointer, PointerReleases;
        public static System.Numerics.Vector2 At;

        protected override void Update()
        {
            if (Snowyard.Engine.Input.GetKeyDown(KeyCode.Return)) Keys++;
            if (Snowyard.Engine.Input.GetKeyUp(KeyCode.Return)) KeyReleases++;
            if (Snowyard.Engine.Input.GetMouseButtonDown(0)) { Pointer++; At = Snowyard.Engine.Input.PointerPosition; }
            if (Snowyard.Engine.Input.GetMouseButtonUp(0)) PointerReleases++;
        }
    }

    private static WindowOptions WindowOptionsFrom(Dictionary<string, string> o) => new(
        Width: int.Parse(o.GetValueOrDefault("width", "1280"), CultureInfo.InvariantCulture),
        Height: int.Parse(o.GetValueOrDefault("height", "720"), CultureInfo.InvariantCulture),
        VSync: false,
        ScreenshotFile: o.GetValueOrDefault("shot"),
        ScreenshotFrame: int.Parse(o.GetValueOrDefault("frame", "30"), CultureInfo.InvariantCulture));

    private static void Report(string key, object value) => Console.WriteLine($"RESULT {key}={value}");

    private static void DumpLog(GameHost host)
    {
        foreach (var line in host.Log.Lines) Console.WriteLine($"LOG {line.Level}: {line.Text}");
    }

    private sealed class OneShotAt : Behaviour
    {
        public static float PlayedAt = -1;
        public float At { get; set; }
        private bool _played;

        protected override void Update()
        {
            if (!_played && Time.UnscaledSinceStart >= At)
            {
                _played = true;
                PlayedAt = Time.UnscaledSinceStart;
                GetComponent<AudioSource>()!.PlayOneShot(AudioClip.Tone("beep", 660, 0.3f, 0.6f));
            }
        }
    }
}
