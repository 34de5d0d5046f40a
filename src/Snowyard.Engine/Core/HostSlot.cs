namespace Snowyard.Engine;

/// <summary>
/// One object of type <typeparamref name="T"/> per game host, made for each host on first use: the way the kits
/// and the game keep state that was once static (the game's blackboard, its singletons, the active player
/// vehicle) without two hosts sharing it. A look-up is an array read on the host, so hot paths can use it.
/// Declare each slot once, as a static readonly field.
/// </summary>
public sealed class HostSlot<T> where T : class
{
    private readonly int _index = GameHost.AllocateSlot();
    private readonly Func<GameHost, T> _create;

    public HostSlot(Func<GameHost, T> create) => _create = create;

    /// <summary>The object of <paramref name="host"/>.</summary>
    public T Of(GameHost host) => host.Slot(_index) as T ?? host.FillSlot(_index, _create);

    /// <summary>The object of the host running on this thread.</summary>
    public T Current => Of(GameHost.Current);
}
