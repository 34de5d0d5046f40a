using System.Collections;

namespace Snowyard.Engine;

/// <summary>A running routine. Yield one from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour Owner;
    internal double WakeAt;
    internal bool Realtime;
    internal Func<bool>? Until;
    internal Coroutine? Awaiting;
    internal long YieldFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
