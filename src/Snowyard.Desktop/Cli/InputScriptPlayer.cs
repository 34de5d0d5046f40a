using Snowyard.Engine;

namespace Snowyard.Desktop.Cli;

/// <summary>Feeds a parsed script into a host, frame by frame, as a player's devices would.</summary>
public sealed class InputScriptPlayer(IReadOnlyList<InputEvent> events)
{
    private int _next;

    /// <summary>Told of each button a click event pressed (a recording of the replay).</summary>
    public Action<GameObject>? Clicked { get; init; }

    public bool Finished => _next >= events.Count;

    /// <summary>Applies every event due by the host's unscaled time; call before each Step.</summary>
    public void ApplyDue(GameHost host)
    {
        double now = host.Clock.UnscaledTime + 1e-9;
        while (_next < events.Count && events[_next].Time <= now)
        {
            var e = events[_next++];
            var input = host.Input;
            switch (e.Verb)
            {
                case InputVerb.Axis: input.SetAxis(e.Name, e.Value); break;
                case InputVerb.Key: input.SetKey(e.Key, e.Down); break;
                case InputVerb.Pointer:
                    if (e.Name == "move") input.SetPointerPosition(e.Position);
                    else input.SetPointer(e.Position, e.Down);
                    break;
                case InputVerb.Click:
                    // Allowed name lookup: an input script names the button it clicks, as a player reads it.
#pragma warning disable RS0030
                    var target = host.Scenes.ActiveScene.Find(e.Name);
#pragma warning restore RS0030
                    if (target is null) host.Log.Warning($"Input script line {e.Line}: no active object \"{e.Name}\" to click.");
                    else if (!UiEvents.Click(target)) host.Log.Warning($"Input script line {e.Line}: \"{e.Name}\" is not a clickable button.");
                    else Clicked?.Invoke(target);
                    break;
            }
        }
    }
}
