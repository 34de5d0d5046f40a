using System.Collections;

namespace Snowyard.Engine;

/// <summary>Runs routines in steps between frames; they stop when their object is deactivated or destroyed.</summary>
internal sealed class Routines
{
    private readonly GameHost _host;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();

    public Routines(GameHost host) => _host = host;

    public int Count => _running.Count + _added.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            co.IsRunning = false;
            _host.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            return co;
        }
        Advance(co);
        if (co.IsRunning) _added.Add(co);
        return co;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (c.Owner == owner) c.IsRunning = false;
        foreach (var c in _added) if (c.Owner == owner) c.IsRunning = false;
    }

    /// <summary>Step 5: resumes every routine whose wait is over.</summary>
    public void Resume()
    {
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy) { co.IsRunning = false; continue; }
            if (!Ready(co)) continue;
            Advance(co);
        }
        _running.RemoveAll(c => !c.IsRunning);
    }

    private bool Ready(Coroutine co)
    {
        if (co.YieldFrame >= _host.Clock.FrameCount) return false; // never twice in the frame it yielded
        if (co.Awaiting is not null)
        {
            if (co.Awaiting.IsRunning) return false;
            co.Awaiting = null;
            return true;
        }
        if (co.Until is not null)
        {
            if (!co.Until()) return false;
            co.Until = null;
            return true;
        }
        double now = co.Realtime ? _host.Clock.UnscaledTime : _host.Clock.Time;
        return now >= co.WakeAt;
    }

    private void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                co.IsRunning = false;
                _host.Lifecycle.ReportException(co.Owner, "Routine", e);
                return;
            }
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsRunning = false; return; }
                continue;
            }
            co.Realtime = false;
            co.YieldFrame = _host.Clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    co.WakeAt = _host.Clock.Time; // next frame
                    return;
                case WaitForSeconds w:
                    co.WakeAt = _host.Clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Realtime = true;
                    co.WakeAt = _host.Clock.UnscaledTime + r.Seconds;
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    co.Until = u.Condition;
                    return;
                case WaitWhile ww:
                    if (!ww.Condition()) continue;
                    co.Until = () => !ww.Condition();
                    return;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    co.Awaiting = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.WakeAt = _host.Clock.Time;
                    return;
            }
        }
    }

    public void DropScene(Scene scene)
    {
        foreach (var c in _running) if (c.Owner.GameObject.Scene == scene) c.IsRunning = false;
        foreach (var c in _added) if (c.Owner.GameObject.Scene == scene) c.IsRunning = false;
        _running.RemoveAll(c => !c.IsRunning);
        _added.RemoveAll(c => !c.IsRunning);
    }
}
