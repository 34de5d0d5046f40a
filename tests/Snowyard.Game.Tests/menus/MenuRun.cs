using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.Menus;

/// <summary>
/// The game's real build list on a headless host with the saved settings in memory, opened on one scene.
/// Buttons are pressed as a player presses them: the pointer goes down and up over the button's centre.
/// Background builds are waited for by the test, frame by frame, never raced.
/// </summary>
internal sealed class MenuRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameHost Host { get; }
    public RecordingAudio Audio { get; }

    public MenuRun(int scene, Action<GameHost>? before = null, Vector2? screen = null, Action<GameHost>? register = null)
    {
        VehicleSceneManager.RegisterPlayerVehicle(null);
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        Audio = new RecordingAudio(Host.Clock);
        Host.SetService<IAudioBackend>(Audio);
        if (screen is { } s) Host.Input.ScreenSize = s;
        before?.Invoke(Host);
        (register ?? GameScenes.Register)(Host);
        Host.Scenes.LoadScene(scene);
        Step();
    }

    public Scene Scene => Host.Scenes.ActiveScene;
    public string SceneName => Scene.Name;

    /// <summary>One frame; a background build under way is finished first, so the frame sees what a slow frame would.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (WaitForBuilds && Host.Scenes.IsBuildingInBackground) Host.Scenes.WaitForBackgroundBuild(TimeSpan.FromMinutes(1));
            Host.Step(Frame);
        }
    }

    /// <summary>False lets a test hold a build back (it releases the build itself).</summary>
    public bool WaitForBuilds { get; set; } = true;

    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-4f);
        Step(frames);
    }

    public GameObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no active '{name}' in {SceneName}");

    public T Component<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public GameObject? Find(string name) => Scene.FindIncludingInactive(name);

    /// <summary>Pointer down and up over an object's centre, one frame each, then the pointer goes away.</summary>
    public void Tap(string name)
    {
        var centre = Ui.Rect(Object(name)).GetScreenRect(Host.Input.ScreenSize).Center;
        Host.Input.SetPointer(centre, true);
        Step();
        Host.Input.SetPointer(centre, false);
        Step();
        Host.Input.SetPointer(new Vector2(-100, -100), false);
    }

    /// <summary>A key pressed for one frame and let go the next.</summary>
    public void Press(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Step();
        Host.Input.SetKey(key, false);
        Step();
    }

    public int Clicks => Audio.Count(GameSounds.Get(GameSounds.UiClick)!);

    /// <summary>How often a scene went live, from the log.</summary>
    public int Loads(string scene) => Host.Log.Lines.Count(l => l.Text == $"Scene \"{scene}\" loaded");

    public IEnumerable<string> Warnings => Host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>Every object of the scene with its own activation, in hierarchy order.</summary>
    public List<(string Path, bool Active)> Activation()
    {
        var list = new List<(string, bool)>();
        void Walk(GameObject go, string path)
        {
            string p = path.Length == 0 ? go.Name : path + "/" + go.Name;
            list.Add((p, go.ActiveSelf));
            for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject, p);
        }
        foreach (var r in Scene.RootObjects) Walk(r, "");
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
        VehicleSceneManager.RegisterPlayerVehicle(null);
    }
}
