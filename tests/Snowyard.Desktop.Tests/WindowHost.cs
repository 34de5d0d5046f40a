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
        int code = WindowRunner.Run(host, new WindowOptions(640, 360, VSync: false, AudioCaptureFile: o["capture"]), (hst, _) =>
        {
            if (hst.Clock.UnscaledTime >= quitAfter) hst.Quit();
        });
        Report("exit", code);
        Report("played", OneShotAt.PlayedAt.ToString("0.000", CultureInfo.InvariantCulture));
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
