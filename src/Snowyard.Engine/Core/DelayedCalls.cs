using System.Reflection;

namespace Snowyard.Engine;

/// <summary>
/// Delayed calls of a component's own operation by name. They fall due in scaled time, run once, in due
/// order (ties in request order), never before the next frame, and keep running while their object is
/// inactive. Nothing cancels them; they end with their scene.
/// </summary>
internal sealed class DelayedCalls
{
    private static readonly Dictionary<(Type, string), Action<Behaviour>> Resolved = new();

    private readonly GameHost _host;
    private readonly List<Entry> _entries = new();
    private long _sequence;

    public DelayedCalls(GameHost host) => _host = host;

    private readonly record struct Entry(double Due, long Sequence, long Frame, Behaviour Target, string Name, Action<Behaviour> Call);

    public int PendingCount => _entries.Count;

    public static Action<Behaviour> Resolve(Behaviour target, string methodName)
    {
        var key = (target.GetType(), methodName);
        lock (Resolved)
        {
            if (Resolved.TryGetValue(key, out var cached)) return cached;
            MethodInfo? method = null;
            for (var t = target.GetType(); t is not null && method is null; t = t.BaseType)
                method = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is null)
                throw new MissingMethodException($"{target.GetType().Name} has no parameterless operation named \"{methodName}\" to call later.");
            Action<Behaviour> call = b => method.Invoke(b, null);
            Resolved[key] = call;
            return call;
        }
    }

    public void Schedule(Behaviour target, string name, Action<Behaviour> call, float delay)
    {
        var entry = new Entry(_host.Clock.Time + Math.Max(0f, delay), ++_sequence, _host.Clock.FrameCount, target, name, call);
        // Keep sorted by (due, sequence); new entries usually go near the end.
        int i = _entries.Count;
        while (i > 0 && (_entries[i - 1].Due > entry.Due)) i--;
        _entries.Insert(i, entry);
    }

    /// <summary>Step 5: runs every call that is due, including ones that fall due by calls made now.</summary>
    public void RunDue()
    {
        double now = _host.Clock.Time;
        long frame = _host.Clock.FrameCount;
        int i = 0;
        while (i < _entries.Count)
        {
            var e = _entries[i];
            if (e.Due > now) break;
            if (e.Frame >= frame) { i++; continue; } // requested this frame: runs from the next one
            _entries.RemoveAt(i);
            if (e.Target.IsDestroyed) continue;
            try { e.Call(e.Target); }
            catch (TargetInvocationException tie) when (tie.InnerException is not null)
            {
                _host.Lifecycle.ReportException(e.Target, $"Delayed call \"{e.Name}\"", tie.InnerException);
            }
            catch (Exception ex)
            {
                _host.Lifecycle.ReportException(e.Target, $"Delayed call \"{e.Name}\"", ex);
            }
        }
    }

    public void DropScene(Scene scene) => _entries.RemoveAll(e => e.Target.GameObject.Scene == scene);
}
