using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Core;

/// <summary>A host with one scene whose content the test builds; frames of 1/60 s.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestWorld(Action<Scene>? build = null, params (string Name, Action<Scene> Build)[] more)
    {
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        Host.Scenes.AddToBuild(new SceneDefinition("Main", build ?? (_ => { })));
        foreach (var (name, b) in more) Host.Scenes.AddToBuild(new SceneDefinition(name, b));
        Host.Scenes.LoadScene(0);
    }

    public GameHost Host { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(Dt);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every callback it gets into a shared journal, as "name:Callback".</summary>
internal class Probe : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";

    private void Note(string what) => Journal.Add($"{(Label.Length > 0 ? Label : GameObject.Name)}:{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
}
