using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Kits.Tests.Controls;

/// <summary>A host whose scene the test builds, loaded and started; input is set as a player would.</summary>
internal sealed class ControlsTestScene : IDisposable
{
    public ControlsTestScene(Action<Transform> buildOnCanvas)
    {
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        // The tests say which keys do what; the shipped file is checked on its own.
        Host.SetService(ControlBindings.Defaults());
        Host.Scenes.AddToBuild(new SceneDefinition("Controls", _ =>
        {
            // The probe wakes first, so only the controls' early execution order puts them before it.
            Probe = new GameObject("Probe").AddComponent<InputProbe>();
            var canvas = Ui.Canvas("Canvas");
            buildOnCanvas(canvas.Transform);
        }));
        Host.Scenes.LoadScene(0);
        Host.Step(1f / 60f);
    }

    public GameHost Host { get; }
    public InputState Input => Host.Input;
    public InputProbe Probe { get; private set; } = null!;

    public void Frame() => Host.Step(1f / 60f);

    public void Pointer(Vector2 at, bool held)
    {
        Input.SetPointer(at, held);
        Frame();
    }

    public void Key(KeyCode key, bool held)
    {
        Input.SetKey(key, held);
        Frame();
    }

    public float Axis(string name) => Input.GetAxisRaw(name);

    public void Dispose() => Host.Dispose();
}

/// <summary>A game component reading the input in its own FixedUpdate and Update, as the machines do.</summary>
internal sealed class InputProbe : Behaviour
{
    public readonly Dictionary<string, float> UpdateAxes = new();
    public readonly Dictionary<string, float> FixedAxes = new();
    public bool PageUpHeld, PageUpDown;

    private static readonly string[] Names =
        [ControlAxes.MouseX, ControlAxes.MouseY, ControlAxes.JoystickMoveX, ControlAxes.JoystickMoveY, ControlAxes.Horizontal];

    protected override void FixedUpdate()
    {
        foreach (var n in Names) FixedAxes[n] = Engine.Input.GetAxisRaw(n);
    }

    protected override void Update()
    {
        foreach (var n in Names) UpdateAxes[n] = Engine.Input.GetAxisRaw(n);
        PageUpHeld = Engine.Input.GetKey(KeyCode.PageUp);
        PageUpDown = Engine.Input.GetKeyDown(KeyCode.PageUp);
    }
}
