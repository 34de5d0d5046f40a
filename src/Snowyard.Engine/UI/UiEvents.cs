using System.Numerics;

namespace Snowyard.Engine;

/// <summary>
/// The scene's event system: hit-tests the pointer front to back over the canvases each frame, keeps
/// hover and pressed states, fires clicks on release inside, and routes custom pointer handlers.
/// </summary>
public sealed class UiEvents : ISceneSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _hitOrder = new();
    private readonly PointerEventData _event = new();
    private Selectable? _hover;
    private Selectable? _pressed;
    private IPointerHandler? _pressedHandler;

    /// <summary>The widget under the pointer last frame, if any.</summary>
    public GameObject? Hovered => _hover?.GameObject;

    /// <summary>True when the pointer went down on a widget this frame or is dragging one (game input should ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    public void BeginFrame()
    {
        var host = GameHost.CurrentOrNull;
        if (host is null) return;
        var input = host.Input;
        var scene = host.Scenes.ActiveScene;
        var screen = input.ScreenSize;
        var pos = input.PointerPosition;

        _event.ScreenSize = screen;
        _event.Delta = pos - _event.Position;
        _event.Position = pos;

        var hitGraphic = HitTest(scene, pos, screen);
        var hitSelectable = hitGraphic is null ? null : FindUp<Selectable>(hitGraphic.GameObject);
        var hitHandler = hitGraphic is null ? null : FindUp<IPointerHandler>(hitGraphic.GameObject);

        if (_hover is not null && _hover != hitSelectable && _hover.State == SelectableState.Highlighted) _hover.State = SelectableState.Normal;
        if (hitSelectable is not null && hitSelectable.State == SelectableState.Normal && _pressed is null) hitSelectable.State = SelectableState.Highlighted;
        _hover = hitSelectable;

        if (input.PointerPressed)
        {
            _event.PressPosition = pos;
            if (hitSelectable is not null && hitSelectable.Interactable && hitSelectable.IsActiveAndEnabled)
            {
                _pressed = hitSelectable;
                _pressed.State = SelectableState.Pressed;
                _pressed.PointerDown(_event);
            }
            if (hitHandler is not null && (hitHandler as Behaviour)?.IsActiveAndEnabled != false)
            {
                _pressedHandler = hitHandler;
                hitHandler.OnPointerDown(_event);
            }
        }
        else if (input.PointerHeld)
        {
            if (_pressed is not null && _pressed.IsActiveAndEnabled) _pressed.PointerDrag(_event);
            if (_pressedHandler is not null && (_pressedHandler as Behaviour)?.IsActiveAndEnabled != false) _pressedHandler.OnDrag(_event);
        }
        else if (input.PointerReleased)
        {
            var pressed = _pressed;
            var handler = _pressedHandler;
            _pressed = null;
            _pressedHandler = null;
            if (pressed is not null)
            {
                pressed.State = pressed == hitSelectable ? SelectableState.Highlighted : SelectableState.Normal;
                if (pressed.IsActiveAndEnabled) pressed.PointerUp(_event, inside: pressed == hitSelectable);
            }
            handler?.OnPointerUp(_event);
        }
        PointerOverUi = hitGraphic is not null || _pressed is not null || _pressedHandler is not null;
    }

    /// <summary>The top-most raycast-target graphic under a screen point.</summary>
    public Graphic? HitTest(Scene scene, Vector2 pos, Vector2 screen)
    {
        _canvases.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) UiDraw.FindCanvases(roots[i], _canvases);
        UiDraw.SortCanvases(_canvases);
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            _hitOrder.Clear();
            CollectTargets(_canvases[c].GameObject, _hitOrder, isRoot: true);
            for (int i = _hitOrder.Count - 1; i >= 0; i--)
            {
                var g = _hitOrder[i];
                if (UiLayout.ScreenRect(g.GameObject, screen).Contains(pos)) return g;
            }
        }
        return null;
    }

    private static void CollectTargets(GameObject go, List<Graphic> into, bool isRoot)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (!isRoot && go.GetComponent<Canvas>() is { Enabled: true }) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { RaycastTarget: true, Enabled: true } g) into.Add(g);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTargets(t.GetChild(i).GameObject, into, isRoot: false);
    }

    private static T? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && comps[i] is Behaviour { Enabled: true } && !comps[i].IsDestroyed) return found;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>Clicks a button object as a player would (used by input scripts); false if it cannot be clicked.</summary>
    public static bool Click(GameObject target)
    {
        if (!target.ActiveInHierarchy) return false;
        var button = target.GetComponent<Button>();
        return button is not null && button.Click();
    }
}
